/*
 * Calls ServerCommandLine.Run with text writers for its output and a callback in place of the real
 * server start. The local Run helper gathers the exit code, both texts and the arguments handed to
 * that callback, and the tests check them against each other. Only the backup test for a folder
 * without a database touches the disk.
 */
using Kolvane.Server.Hosting;

namespace Kolvane.Server.Tests;

/// <summary>The program's command line, parsed without starting a server.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Served stays null unless the command line asks for the server to start, which differs from
    /// an empty array: that is a start without arguments.
    /// </summary>
    private static (int Code, string[]? Served, string Output, string Error) Run(params string[] args)
    {
        string[]? served = null;
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ServerCommandLine.Run(args, output, error, a => served = a);
        return (code, served, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The first array is what the user types, the second what the server receives. "--urls=x" is
    /// split into two words, and --urls comes first, then --data-dir, then the settings, whatever
    /// the order typed. A setting is passed on whole, even when its value contains further equals
    /// signs.
    /// </summary>
    public static TheoryData<string[], string[]> Served => new()
    {
        { [], [] },
        { ["--urls", "http://127.0.0.1:9"], ["--urls", "http://127.0.0.1:9"] },
        { ["--urls=http://127.0.0.1:9"], ["--urls", "http://127.0.0.1:9"] },
        { ["--data-dir", "d", "--urls", "u"], ["--urls", "u", "--data-dir", "d"] },
        { ["--Tokens:AccessLifetime=00:01:00", "--urls", "u"], ["--urls", "u", "--Tokens:AccessLifetime=00:01:00"] },
        { ["--ConnectionStrings:Postgres=Host=h;Username=u", "--Logging:LogLevel:Default=Warning"], ["--ConnectionStrings:Postgres=Host=h;Username=u", "--Logging:LogLevel:Default=Warning"] },
    };

    [Theory]
    [MemberData(nameof(Served))]
    public void Known_options_and_settings_reach_the_server_as_given(string[] args, string[] expected)
    {
        var (code, served, _, error) = Run(args);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(expected, served);
    }

    /// <summary>
    /// A setting with a colon is known only in its one-word form with an equals sign, so
    /// "--Server:DataDir" followed by "d" is refused. The last row shows that words after the
    /// backup verb are checked too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--verbose", "--urls", "http://127.0.0.1:9" }, "--verbose")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:9", "--port", "80" }, "--port")]
    [InlineData(new[] { "--Server:DataDir", "d" }, "--Server:DataDir")]
    [InlineData(new[] { "serve" }, "serve")]
    [InlineData(new[] { "backup", "--to", "f", "--verbose" }, "--verbose")]
    public void An_unknown_word_stops_the_start_with_exit_2_naming_it(string[] args, string named)
    {
        var (code, served, _, error) = Run(args);

        Assert.Equal(ServerCommandLine.UsageError, code);
        Assert.Null(served);
        // The quotes are part of the match, so the word must be named by itself and not just occur
        // somewhere in the message.
        Assert.Contains("'" + named + "'", error);
    }

    [Fact]
    public void An_unknown_flag_does_not_take_the_next_option_as_its_value()
    {
        // Were "--urls" swallowed as the value of "--verbose", "http://..." would be reported as unknown too.
        var (_, _, _, error) = Run("--verbose", "--urls", "http://127.0.0.1:9");

        Assert.DoesNotContain("http://127.0.0.1:9", error);
        Assert.DoesNotContain("'--urls'", error);
    }

    [Fact]
    public void Help_lists_the_options_and_the_backup_verb_and_starts_nothing()
    {
        var (code, served, output, _) = Run("--help");

        Assert.Equal(0, code);
        Assert.Null(served);
        foreach (var word in new[] { "--urls", "--data-dir", "--version", "backup" })
        {
            Assert.Contains(word, output);
        }
    }

    [Fact]
    public void Version_prints_the_build_version_and_starts_nothing()
    {
        var (code, served, output, _) = Run("--version");

        Assert.Equal(0, code);
        Assert.Null(served);
        // Only the start is matched, two numbers with a dot between them, so a new version number
        // doesn't break the test.
        Assert.Matches(@"^\d+\.\d+", output.Trim());
    }

    [Fact]
    public void Backup_needs_a_target_file()
    {
        var (code, _, _, error) = Run("backup");

        Assert.Equal(ServerCommandLine.UsageError, code);
        Assert.Contains("--to", error);
    }

    [Fact]
    public void Backup_of_a_folder_without_a_database_fails_with_exit_1_and_writes_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("kolvane-backup-none-").FullName;
        try
        {
            var target = Path.Combine(dir, "copy.db");
            // The folder "empty" is never created, so the backup finds neither a database nor its
            // data folder.
            var (code, served, _, error) = Run("backup", "--to", target, "--data-dir", Path.Combine(dir, "empty"));

            Assert.Equal(1, code);
            Assert.Null(served);
            Assert.Contains("backup failed", error);
            // Covers both paths at once: neither the target nor the missing data folder may have
            // been created.
            Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Backup_on_postgresql_points_to_pg_dump()
    {
        var (code, _, _, error) = Run("backup", "--to", "x.db", "--ConnectionStrings:Postgres=Host=127.0.0.1");

        // The command line itself is valid, so the code is 1 for a backup that can't be done and
        // not UsageError.
        Assert.Equal(1, code);
        Assert.Contains("pg_dump", error);
    }
}
