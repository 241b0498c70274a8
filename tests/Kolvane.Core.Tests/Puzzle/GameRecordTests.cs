/*
 * Pins the text form of a Game, its copy, its bounds and the cleaning of its message. Most tests
 * feed JSON to Game.FromJson and compare ToJson with a literal string, so key order and the space
 * after commas inside a triple count as behaviour. Failing input splits into two groups: a missing
 * key or a wrong top-level kind gives a fixed InvalidOperationException text, while a bad entry
 * surfaces as a conversion error.
 */
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Puzzle;

public class GameRecordTests
{
    [Fact]
    public void Writer_produces_the_exact_text_form()
    {
        // The nested initialisers call Add on the lists a new Game already holds, so t and s must
        // not start as null.
        var g = new Game { t = { new[] { 2, 0, -2 } }, s = { new[] { 4, 2, 1 }, new[] { 3, 2, -1 } } };
        Assert.Equal("{\"t\":[[2, 0, -2]],\"s\":[[4, 2, 1], [3, 2, -1]]}", g.ToJson());

        // An empty sol is written as [], whereas a null one leaves the key out; st does not reach
        // the text at all.
        g.sol = new List<int[]>();
        g.msg = "hi \"you\"\n";
        g.st = new List<int[]> { new[] { 1, 1, 1 } };
        Assert.Equal("{\"t\":[[2, 0, -2]],\"s\":[[4, 2, 1], [3, 2, -1]],\"sol\":[],\"msg\":\"hi \\\"you\\\"\\n\"}", g.ToJson());
    }

    /// <summary>
    /// Tolerated input is normalised: a fourth entry and the unknown key x vanish, "4" and 4.0
    /// become 4, and a blank or null message drops its key.
    /// </summary>
    [Theory]
    [InlineData("{\"t\":[[2,0,-2]],\"s\":[]}", "{\"t\":[[2, 0, -2]],\"s\":[]}")]
    [InlineData("{\"t\":[[2,0,-2]],\"s\":[],\"sol\":[]}", "{\"t\":[[2, 0, -2]],\"s\":[],\"sol\":[]}")]
    [InlineData("{\"t\":[[2,0,-2,9]],\"s\":[[\"4\",2,1]],\"x\":5}", "{\"t\":[[2, 0, -2]],\"s\":[[4, 2, 1]]}")]
    [InlineData("{\"t\":[[1,1,1]],\"s\":[],\"msg\":\"   \"}", "{\"t\":[[1, 1, 1]],\"s\":[]}")]
    [InlineData("{\"t\":[[1,1,1]],\"s\":[],\"msg\":\"  hey  \"}", "{\"t\":[[1, 1, 1]],\"s\":[],\"msg\":\"hey\"}")]
    [InlineData("{\"t\":[[1,1,1]],\"s\":[],\"sol\":null,\"msg\":null}", "{\"t\":[[1, 1, 1]],\"s\":[]}")]
    [InlineData("{\"t\":[[1,1,4.0]],\"s\":[]}", "{\"t\":[[1, 1, 4]],\"s\":[]}")]
    public void Reader_and_writer_agree(string text, string written)
    {
        var g = Game.FromJson(text);
        Assert.Equal(written, g.ToJson());
        Assert.Null(g.st);
    }

    /// <summary>
    /// A null counts as missing, keys are case-sensitive, and t is checked before s, so
    /// {"T":[],"S":[]} complains about t.
    /// </summary>
    [Theory]
    [InlineData("{\"s\":[]}", "There is no key \"t\" (=target) in the String:{\"s\":[]}")]
    [InlineData("{\"t\":null,\"s\":[]}", "There is no key \"t\" (=target) in the String:{\"t\":null,\"s\":[]}")]
    [InlineData("{\"t\":[]}", "There is no key \"s\" (=source) in the String:{\"t\":[]}")]
    [InlineData("{\"T\":[],\"S\":[]}", "There is no key \"t\" (=target) in the String:{\"T\":[],\"S\":[]}")]
    [InlineData("[1,2]", "String [1,2] cannot be parsed to the game")]
    public void Reader_fails_with_fixed_messages(string text, string message)
    {
        var ex = Assert.Throws<InvalidOperationException>(() => Game.FromJson(text));
        Assert.Equal(message, ex.Message);
    }

    [Theory]
    [InlineData("{\"t\":[2,0,-2],\"s\":[]}")]
    [InlineData("{\"t\":[[2,0]],\"s\":[]}")]
    [InlineData("{\"t\":[[2,0,2.5]],\"s\":[]}")]
    [InlineData("{\"t\":[[2,0,4294967296]],\"s\":[]}")]
    [InlineData("{\"t\":[[2,0,\"x\"]],\"s\":[]}")]
    [InlineData("{\"t\":[[2,0,null]],\"s\":[]}")]
    [InlineData("{\"t\":{},\"s\":[]}")]
    [InlineData("{\"t\":[[1,1,1]],\"s\":[],\"sol\":5}")]
    public void Malformed_entries_surface_as_conversion_errors(string text)
    {
        var ex = Record.Exception(() => Game.FromJson(text));
        // If nothing was thrown, ex is null and the type test fails, so silent acceptance fails
        // too.
        Assert.True(ex is InvalidCastException or FormatException or OverflowException or ArgumentOutOfRangeException, ex?.GetType().Name);
    }

    [Fact]
    public void Copy_keeps_only_the_first_target_and_three_entries()
    {
        var src = Game.FromJson("{\"t\":[[1,2,3],[4,5,6]],\"s\":[[7,8,9]],\"sol\":[[1,1,1]],\"msg\":\"m\"}");
        src.st = new List<int[]> { new[] { 0, 0, 0 } };
        var copy = new Game(src);

        Assert.Equal("{\"t\":[[1, 2, 3]],\"s\":[[7, 8, 9]],\"sol\":[[1, 1, 1]]}", copy.ToJson());
        Assert.Null(copy.st);
        // Overwriting the copied triple must leave 9 in the source game, which shows that the
        // inner arrays are not shared.
        copy.s[0][2] = 0;
        Assert.Equal(9, src.getSourceValue(0));
    }

    [Fact]
    public void Bounds_break_row_ties_by_half_row_position()
    {
        var g = Game.FromJson("{\"t\":[[3,5,0]],\"s\":[[2,5,0],[4,5,0]]}");
        var b = g.GetIdxBoundCoords();
        // The pairs are the leftmost, lowest, rightmost and highest cell. Height is twice the row
        // plus one in odd columns, so (3,5) gives 11 and beats the 10 of (4,5).
        Assert.Equal((2, 5, 4, 5, 4, 5, 3, 5), b);

        g = Game.FromJson("{\"t\":[[5,5,0]],\"s\":[[1,2,0],[1,9,0],[8,3,0]],\"sol\":[[0,4,0],[9,9,0]]}");
        // Solution cells count as well: (0,4) and (9,9) come from sol.
        Assert.Equal((0, 4, 1, 2, 9, 9, 9, 9), g.GetIdxBoundCoords());
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData(" \t\n ", null)]
    [InlineData("  a b  ", "a b")]
    public void Clamp_trims_and_drops_blank_messages(string? input, string? expected)
    {
        Assert.Equal(expected, GameMessage.Clamp(input));
    }

    [Fact]
    public void Clamp_cuts_long_messages_without_splitting_a_character()
    {
        Assert.Equal(new string('x', 255), GameMessage.Clamp(" " + new string('x', 300)));
        // The emoji takes two chars at indexes 254 and 255, so a cut at 255 would halve it; the
        // whole pair goes and 254 remain.
        var withPair = new string('x', 254) + "😀" + "tail";
        Assert.Equal(new string('x', 254), GameMessage.Clamp(withPair));
        // Cutting at 255 leaves 55 trailing spaces, so trimming must happen again after the cut.
        var blankAtCut = new string('x', 200) + new string(' ', 60) + "y";
        Assert.Equal(new string('x', 200), GameMessage.Clamp(blankAtCut));
    }

    [Fact]
    public void Text_form_lists_targets_and_sources()
    {
        var g = Game.FromJson("{\"t\":[[1,2,3]],\"s\":[[4,5,-6]]}");
        Assert.Equal("{TARGET:[{x:1,y:2,v:3}], SOURCE:[{x:4,y:5,v:-6}]}", g.ToString());
        g.s = null!;
        Assert.Equal("{TARGET:[{x:1,y:2,v:3}], SOURCE:-arr-error-}", g.ToString());
    }
}
