using System.CommandLine;
using System.Text.RegularExpressions;
using Kolvane.Server.Operations;
using Kolvane.Server.Storage;

namespace Kolvane.Server.Hosting;

/// <summary>
/// The program's command line: the server itself, and the "backup" verb. Settings of the configuration may be
/// given as "--Section:Key=value"; every other word must be a known option, so a mistyped flag stops the start
/// with its name instead of taking the next argument as its value.
/// </summary>
public static partial class ServerCommandLine
{
    /// <summary>Exit code of a command line that does not parse.</summary>
    public const int UsageError = 2;

    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null, Action<string[]>? serve = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var settings = args.Where(IsSetting).ToArray();
        var words = args.Where(a => !IsSetting(a)).ToArray();

        var urls = new Option<string>("--urls") { Description = "Listening addresses, separated by ';' (default " + ServerApp.DefaultUrls + ")", HelpName = "URLS" };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder of the SQLite database and the mail outbox", HelpName = "DIR", Recursive = true };
        var to = new Option<string>("--to") { Description = "File the copy is written to (replaced when it exists)", HelpName = "FILE", Required = true };

        var backup = new Command("backup", "Write a consistent copy of the SQLite database while the server runs (PostgreSQL: use pg_dump)");
        backup.Options.Add(to);
        var root = new RootCommand("Kolvane game server. Settings may also be given as --Section:Key=value (see docs/server.md).");
        root.Options.Add(urls);
        root.Options.Add(dataDir);
        root.Subcommands.Add(backup);

        var exit = 0;
        root.SetAction(parsed =>
        {
            var serverArgs = new List<string>();
            if (parsed.GetValue(urls) is { } u)
            {
                serverArgs.AddRange(["--urls", u]);
            }

            if (parsed.GetValue(dataDir) is { } d)
            {
                serverArgs.AddRange(["--data-dir", d]);
            }

            serverArgs.AddRange(settings);
            (serve ?? Serve)([.. serverArgs]);
        });
        backup.SetAction(parsed => exit = Backup(parsed.GetValue(dataDir), parsed.GetValue(to)!, settings, output, error));

        var result = root.Parse(words);
        if (result.Errors.Count > 0)
        {
            foreach (var problem in result.Errors)
            {
                error.WriteLine("kolvane-server: " + problem.Message);
            }

            error.WriteLine("Try 'kolvane-server --help'.");
            return UsageError;
        }

        // Failures of the server itself end the process as they always did; the host's tooling (EF's design-time
        // host lookup) stops the program by an exception of its own, which must reach it unhandled.
        var invocation = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        var code = result.Invoke(invocation);
        return code != 0 ? code : exit;
    }

    private static void Serve(string[] args) => ServerApp.Build(args).Run();

    private static int Backup(string? dataDir, string target, string[] settings, TextWriter output, TextWriter error)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(settings)
            .Build();
        if (!string.IsNullOrWhiteSpace(configuration.GetConnectionString(StorageSetup.PostgresConnectionName)))
        {
            error.WriteLine("kolvane-server: the database is PostgreSQL; back it up with pg_dump (see docs/server.md)");
            return 1;
        }

        var folder = dataDir ?? configuration["Server:DataDir"];
        var database = Path.Combine(Path.GetFullPath(string.IsNullOrWhiteSpace(folder) ? DataFolder.Default() : folder), "kolvane.db");
        try
        {
            SqliteBackup.Write(database, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            error.WriteLine("kolvane-server: backup failed: " + ex.Message);
            return 1;
        }

        output.WriteLine("kolvane-server: backup of " + database + " written to " + Path.GetFullPath(target));
        return 0;
    }

    /// <summary>"--Section:Key=value": a configuration setting, passed to the server as it is.</summary>
    internal static bool IsSetting(string word) => SettingPattern().IsMatch(word);

    [GeneratedRegex(@"^--[A-Za-z][A-Za-z0-9_.]*(:[A-Za-z0-9_.]+)+=", RegexOptions.CultureInvariant)]
    private static partial Regex SettingPattern();
}
