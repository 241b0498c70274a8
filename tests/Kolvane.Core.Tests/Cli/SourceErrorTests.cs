/*
 * Gives each command that reads a source a path it cannot open, and expects exit code 1, no output
 * and an error naming that path.
 */
namespace Kolvane.Core.Tests.Cli;

/// <summary>A source that cannot be read is a message and exit code 1, never an unhandled error.</summary>
public sealed class SourceErrorTests : IDisposable
{
    /// <summary>
    /// The test framework creates an instance per test case, so each case gets its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kolvane-cli-source-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string[]> Commands => new()
    {
        new[] { "read" },
        new[] { "payload" },
        new[] { "payload", "--format", "base64url" },
        new[] { "store", "check" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void MissingFileOrFolderIsReportedAndFails(string[] command)
    {
        // The second source exists but is a folder, which fails differently from a missing file.
        foreach (var source in new[] { Path.Combine(folder, "missing.json"), folder })
        {
            var (code, output, error) = CliRunner.Run("", command.Append(source).ToArray());
            Assert.Equal(1, code);
            Assert.Equal("", output);
            Assert.Contains(source, error);
        }
    }
}
