/*
 * Checks that GameTextBound.MaxChars holds alike for the direct reader, the share folder import,
 * the single file import and the command line. The same padded text goes through each of them, at
 * the limit and one character past it. Further tests cover an endless file, a byte order mark, and
 * the line-by-line check command, where the bound applies to each line.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.Store;
using Kolvane.Core.Tests.Cli;

namespace Kolvane.Core.Tests.Exchange;

/// <summary>Every source of game texts takes at most one bound's worth, and reads no further.</summary>
public class GameTextBoundTests
{
    private const string Game = "{\"t\":[[4,3,5]],\"s\":[[4,1,2],[4,2,3]],\"sol\":[[4,3,5]]}";

    /// <summary>
    /// The limit is inclusive: a text of exactly MaxChars is read, and one more character is
    /// refused.
    /// </summary>
    public static TheoryData<int, bool> Lengths => new()
    {
        { GameTextBound.MaxChars, true },
        { GameTextBound.MaxChars + 1, false },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_text_past_the_bound_is_no_game_wherever_it_comes_from(int length, bool accepted)
    {
        // Trailing spaces keep the JSON valid, so nothing but the length can decide the outcome.
        var text = Game + new string(' ', length - Game.Length);
        using var data = new TempDataFolder();
        var file = data.WriteShared("padded.kolvane.json", text);
        var store = new StringStore();

        Assert.Equal(accepted, GameRecordIo.TryDeserialize(text, out _, out _));
        // The folder import skips an overlong file and returns a count of 0, whereas the single
        // file import below throws.
        Assert.Equal(accepted ? 1 : 0, GamePayloadFile.ImportAllFromShareFolder(store, null, out _, data.Path));
        var single = Record.Exception(() => GamePayloadFile.ImportGameFromFile(file));
        Assert.Equal(accepted, single is null);
        var read = CliRunner.Run(text, "read", "-");
        Assert.Equal(accepted ? 0 : 1, read.Code);
        // The command is run on standard input and on the file, as the bound must hold for both.
        Assert.Equal(accepted ? 0 : 1, CliRunner.Run("", "read", file).Code);
        if (!accepted)
        {
            Assert.Contains("longer than " + GameTextBound.MaxChars + " characters", read.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_file_that_never_ends_is_read_only_up_to_the_bound()
    {
        // The test needs /dev/zero and a symbolic link to it, which Windows does not offer in this
        // form.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var data = new TempDataFolder();
        Directory.CreateDirectory(data.ShareFolder);
        var endless = Path.Combine(data.ShareFolder, "zero.kolvane.json");
        File.CreateSymbolicLink(endless, "/dev/zero");
        var store = new StringStore();

        // Runs on another thread so that a read without end shows up as a timeout instead of
        // blocking the test run. The expected pair is no imported game and exit code 1.
        var task = Task.Run(() => (GamePayloadFile.ImportAllFromShareFolder(store, null, out _, data.Path), CliRunner.Run("", "read", endless).Code));

        // Reading stops at the bound, or this times out.
        Assert.Equal((0, 1), await task.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void The_cli_takes_a_byte_order_mark_on_standard_input_as_in_a_file()
    {
        // The mark is not part of the JSON and would break parsing if it were not skipped. The
        // triple 4,3,5 is printed as x, y and v.
        var r = CliRunner.Run(GameTextBound.ByteOrderMark + Game, "read");

        Assert.Equal(0, r.Code);
        Assert.StartsWith("{TARGET:[{x:4,y:3,v:5}]", r.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_reads_every_form_that_read_accepts_line_by_line_and_refuses_an_overlong_line_alone()
    {
        var payload = CliRunner.Run(Game, "payload", "--kind", "solution", "--format", "classic").Output.Trim();
        var link = CliRunner.Run(Game, "payload", "--kind", "solution", "--format", "base64url").Output.Trim();
        var compact = "{\"game\":{\"t\":[[4,3,5]],\"s\":[[4,1,2],[4,2,3]]},\"sol\":[[4,3,5]]}";
        // One line for each form, with the mark on the first only. The valid game after the
        // overlong line shows that the rest of that line is skipped and reading resumes at the
        // next one.
        var input = string.Join("\n", GameTextBound.ByteOrderMark + Game, payload, link, compact, new string('x', GameTextBound.MaxChars + 10), Game) + "\n";

        var r = CliRunner.Run(input, "check", "-");

        // One bad line is enough for exit code 2, although the other five are valid.
        Assert.Equal(2, r.Code);
        Assert.Equal(
            ["valid 1 1", "valid 1 1", "valid 1 1", "valid 1 1", "error: the line is longer than " + GameTextBound.MaxChars + " characters, more than a game text can be", "valid 1 1"],
            r.Output.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
