/*
 * Exercises the payload and read commands as a pair: payload turns a task into text to share, and
 * read prints such text as labelled lines. Two tests feed the output of the first into the second,
 * so a change to the written form must be matched on the reading side. The others pin the
 * failures: exit code 1 and one line on standard error for unreadable input, 2 for wrong usage.
 */
using Kolvane.Core.Localization;

namespace Kolvane.Core.Tests.Cli;

public class PayloadAndReadCommandTests
{
    private const string Plain = "{\"t\":[[2, 0, -2]],\"s\":[[4, 2, 1], [3, 2, -1]],\"sol\":[[3, 1, 0]],\"msg\":\"hi\"}";

    [Theory]
    [InlineData("classic", "task")]
    [InlineData("classic", "solution")]
    [InlineData("base64url", "solution")]
    [InlineData("base64url", "task")]
    public void ReadGivesBackWhatPayloadWrote(string format, string kind)
    {
        using var site = Exchange.ProductSite.Use();
        var (code, written, _) = CliRunner.Run(Plain, "payload", "--kind", kind, "--format", format, "-");
        Assert.Equal(0, code);
        // The classic format writes a JSON object, base64url a play link with the payload in its g
        // parameter.
        Assert.StartsWith(format == "classic" ? "{\"schema\":\"kolvane.payload\"" : Exchange.ProductSite.Base + "/kolvane/play?g=", written);

        var (readCode, text, error) = CliRunner.Run(written, "read");
        Assert.Equal(0, readCode);
        Assert.Equal("", error);
        var lines = text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("{TARGET:[{x:2,y:0,v:-2}], SOURCE:[{x:4,y:2,v:1},{x:3,y:2,v:-1}]}", lines[0]);
        // The task kind leaves out the solution although the input has one, and read then prints a
        // dash in its place.
        Assert.Equal(kind == "solution" ? "SOLUTION:[{x:3,y:1,v:0}]" : "SOLUTION:-", lines[1]);
        Assert.Equal("MSG:hi", lines[^1]);
    }

    [Fact]
    public void PayloadKeepsTheKindOfItsInputWhenNoneIsGiven()
    {
        // With no --kind given, the st entry in the input is what makes payload write a state. The
        // missing path means standard input, as "-" does for read below.
        var (_, withState, _) = CliRunner.Run("{\"game\":{\"t\":[[1,1,1]],\"s\":[]},\"st\":[[2,2,2]]}", "payload");
        Assert.Contains("\"state\":{\"st\":[[2,2,2]]}", withState);
        var (_, text, _) = CliRunner.Run(withState, "read", "-");
        Assert.Contains("STATE:[{x:2,y:2,v:2}]", text);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData(" \n\t\n", null)]
    [InlineData("https://kolvane.example/", "clipboard.no_kolvane")]
    [InlineData("{\"t\":[]", "clipboard.invalid_json")]
    public void UnreadableTextPrintsTheReasonAndFails(string input, string? key)
    {
        // Empty standard input is said as such, not as the game's words for an empty clipboard.
        var message = key is null ? "no input on stdin" : HexLocalization.Get(key);
        foreach (var command in new[] { "read", "payload" })
        {
            var (code, output, error) = CliRunner.Run(input, command);
            Assert.Equal(1, code);
            Assert.Equal("", output);
            Assert.Equal("kolvane-cli: " + message + Environment.NewLine, error);
        }
    }

    /// <summary>
    /// The kind "all" is not accepted, --format lacks its value, and the last two cases name two
    /// inputs where one is allowed.
    /// </summary>
    [Theory]
    [InlineData("payload", "--kind", "all")]
    [InlineData("payload", "--format")]
    [InlineData("payload", "a", "b")]
    [InlineData("read", "a", "b")]
    public void WrongUsageExitsWith2(params string[] args)
    {
        Assert.Equal(2, CliRunner.Run("", args).Code);
    }
}
