/*
 * Checks the store check command, which reads a stored tree as JSON and reports its node and file
 * counts or the reason for refusing it. Input comes from a file, from "-" or, with no path, from
 * standard input. A good tree exits with 0, a rejected one with 1 and wrong usage with 2.
 */
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Cli;

public class StoreCheckCommandTests
{
    [Fact]
    public void ReportsNodeAndFileCountsOfAGoodTree()
    {
        var store = new StringStore();
        store.Save("Rededudude/a", "x");
        store.Save("b", "y");
        var (code, output, _) = CliRunner.Run(StringStoreJson.ToJson(store), "store", "check", "-");
        Assert.Equal(0, code);
        // The four nodes are the root, one folder and the files a and b.
        Assert.Equal("ok: 4 nodes, 2 files" + Environment.NewLine, output);
    }

    [Fact]
    public void ReadsAFile()
    {
        var path = Path.Combine(Path.GetTempPath(), "kolvane-store-check-" + Guid.NewGuid() + ".json");
        // An empty object is still a tree: its root counts as the one node. Standard input is left
        // empty below, so the count must come from the file.
        File.WriteAllText(path, "{}");
        try
        {
            var (code, output, _) = CliRunner.Run("", "store", "check", path);
            Assert.Equal(0, code);
            Assert.StartsWith("ok: 1 nodes, 0 files", output);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The second text is 10 characters long, so position 9 is the zero-based index of its last
    /// character, where the outer brace is still open.
    /// </summary>
    [Theory]
    [InlineData("[", "USER_GAMES JSON is not a JSON object.")]
    [InlineData("{\"Root\":{}", "USER_GAMES JSON is not valid JSON: unbalanced brackets near position 9.")]
    public void PrintsTheRejectionAndFails(string text, string message)
    {
        var (code, output, error) = CliRunner.Run(text, "store", "check");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal("kolvane-cli: " + message + Environment.NewLine, error);
    }

    [Theory]
    [InlineData("store")]
    [InlineData("store", "list")]
    public void WrongUsageExitsWith2(params string[] args)
    {
        Assert.Equal(2, CliRunner.Run("", args).Code);
    }
}
