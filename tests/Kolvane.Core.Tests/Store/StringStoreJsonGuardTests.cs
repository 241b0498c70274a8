/*
 * Pins the limits that StringStoreJson applies to incoming text, mostly with one case at the limit
 * and one just past it. Text passes through several stages: a bracket scan without parsing, a
 * parse that counts depth and tokens, and a walk over the finished tree that limits visits and
 * path depth. Each stage has its own message, and the tests compare it exactly, so a change of
 * order or wording shows up here. TreeTexts supplies the nested, flat and chained inputs.
 */
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Store;

public class StringStoreJsonGuardTests
{
    /// <summary>
    /// The index stays -1 as long as the depth limit is not passed. Surplus closing brackets must
    /// not take the depth below zero: in "]]]{" the last bracket still counts as depth 1. In the
    /// last case the escaped quote does not end the string, so the brackets after it are ignored.
    /// </summary>
    [Theory]
    [InlineData("", 0, -1)]
    [InlineData("{}", 1, -1)]
    [InlineData("{\"a\":[[]]}", 3, -1)]
    [InlineData("]]]{", 1, -1)]
    [InlineData("{\"a\":\"[[[[\\\"[[\"}", 1, -1)]
    public void BracketScanMeasuresNestingOutsideStrings(string json, int depth, int index)
    {
        Assert.Equal(depth, StringStoreJson.MeasureMaxJsonBracketNestingDepth(json, out var first));
        Assert.Equal(index, first);
    }

    [Fact]
    public void BracketScanNotesTheFirstPositionOverTheLimit()
    {
        var json = TreeTexts.NestedArrays(80);
        // The scan goes on after passing the limit, so it returns the full depth of 81 along with
        // the first offending index.
        Assert.Equal(81, StringStoreJson.MeasureMaxJsonBracketNestingDepth(json, out var first));
        // "{" then "\"X\":" (4 units) then arrays: the 77th bracket is the 76th "[".
        Assert.Equal(5 + 75, first);
    }

    /// <summary>
    /// For unclosed brackets the position is the last index of the text, 8 in a text of 9 units.
    /// For a surplus closing bracket it is that bracket's own index, 2 in "{}}}". Leading blanks
    /// are skipped before the first character is judged.
    /// </summary>
    [Theory]
    [InlineData("{\"Root\":{", "USER_GAMES JSON is not valid JSON: unbalanced brackets near position 8.")]
    [InlineData("{}}}", "USER_GAMES JSON is not valid JSON: unbalanced brackets near position 2.")]
    [InlineData("  [{}]", "USER_GAMES JSON is not a JSON object.")]
    [InlineData("x", "USER_GAMES JSON is not a JSON object.")]
    public void StructureCheckRejectsWithItsMessage(string json, string message)
    {
        Assert.False(StringStoreJson.TryValidateJsonStructure(json, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// Only the balance of opening and closing brackets is compared, not their kinds, so "{[}]"
    /// passes. A true result therefore doesn't prove that the text is valid JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("  {\"a\":\"}}}\"}  ")]
    [InlineData("{[}]")]
    public void StructureCheckPassesBlankAndBalancedText(string json)
    {
        Assert.True(StringStoreJson.TryValidateJsonStructure(json, out var error));
        Assert.Null(error);
    }

    [Fact]
    public void NestingPrecheckPassesAt76AndRejects77WithTheFullMessage()
    {
        // The outer object counts as one level, so 75 arrays make exactly 76.
        Assert.True(StringStoreJson.TryPopulateFromJson(TreeTexts.NestedArrays(75), new StringStore(), out _));

        var json = TreeTexts.NestedArrays(76);
        var ex = Assert.Throws<StringStoreLoadException>(() => StringStoreJson.FromJson(json));
        // The excerpt starts 40 units before the position and here reaches the end, so no "...".
        Assert.Equal(
            "USER_GAMES JSON deserialize rejected bracket nesting depth 77 (limit 76) near char 80: '"
            + json[40..] + "'. JSON length=158. JSON preview: " + json,
            ex.Message);
    }

    [Fact]
    public void NestingPrecheckPreviewIsCutAt240Units()
    {
        var json = "{\"pad\":\"" + new string('p', 300) + "\",\"X\":" + new string('[', 100) + new string(']', 100) + "}";
        // The 300 padding letters put the first "[" at index 314, so the 77th bracket is at 389.
        // The excerpt then covers 120 units from 349, well before the end of the text, and so gets
        // its own "...".
        var position = json.IndexOf('[') + 75;
        var ex = Assert.Throws<StringStoreLoadException>(() => StringStoreJson.FromJson(json));
        Assert.EndsWith(" JSON preview: " + json[..240] + "...", ex.Message);
        Assert.Contains("nesting depth 101 (limit 76) near char " + (position) + ": '" + json.Substring(position - 40, 120) + "...'.", ex.Message);
    }

    [Fact]
    public void GuardedParseRefusesReaderDepthOf77()
    {
        // Without the pre-check the reader itself trips: a value inside 77 brackets is at depth 77.
        var json = "{\"X\":" + new string('[', 76) + "1" + new string(']', 76) + "}";
        var ex = Assert.Throws<StringStoreLoadException>(() => StringStoreJson.FromJsonWithoutNestingPrecheck(json));
        Assert.Equal(
            "USER_GAMES JSON nesting depth 77 exceeds limit 76 near path 'X" + string.Concat(Enumerable.Repeat("[0]", 76)) + "'.",
            ex.Message);
    }

    /// <summary>
    /// With 499986 numbers the read over the limit is the final "}", where the path is empty. With
    /// 499990 it falls inside the array: 13 tokens come before the first number, so read 500001 is
    /// number 499988, whose index is 499987.
    /// </summary>
    [Theory]
    [InlineData(499985, null)]
    [InlineData(499986, "")]
    [InlineData(499990, "X[499987]")]
    public void GuardedParseCountsEveryTokenIncludingSkippedOnes(int numbers, string? failPath)
    {
        // 15 tokens around the skipped array: 499985 numbers make exactly 500000 reads.
        var json = "{\"Root\":{\"Name\":\"root\",\"IsFolder\":true,\"Children\":[]},\"X\":["
            + string.Join(",", Enumerable.Repeat("0", numbers)) + "]}";
        var ok = StringStoreJson.TryPopulateFromJson(json, new StringStore(), out var error);
        Assert.Equal(failPath is null, ok);
        if (failPath is not null)
        {
            Assert.Equal("USER_GAMES JSON exceeded token read limit 500000 near path '" + failPath + "'.", error);
        }
    }

    /// <summary>
    /// The error names the first node beyond the limit.
    /// </summary>
    [Theory]
    [InlineData(10000, true)]
    [InlineData(10001, false)]
    public void TreesOverTheVisitLimitAreRefused(int nodes, bool accepted)
    {
        var ok = StringStoreJson.TryPopulateFromJson(TreeTexts.FlatTree(nodes), new StringStore(), out var error);
        Assert.Equal(accepted, ok);
        if (!accepted)
        {
            Assert.Equal("USER_GAMES tree walk exceeded visit limit 10000 at path 'f10000'.", error);
        }
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void TreesOverThePathDepthAreRefusedAfterParsing(int names, bool accepted)
    {
        // A chain of n names nests 3 + 2n brackets, so 21 names give 45. That stays under the
        // bracket limit of 76, which leaves the refusal to the check on the tree.
        var json = StringStoreJson.ToJson(TreeTexts.Chain(names));
        var ok = StringStoreJson.TryPopulateFromJson(json, new StringStore(), out var error);
        Assert.Equal(accepted, ok);
        if (!accepted)
        {
            Assert.Equal(
                "USER_GAMES tree nesting depth 21 exceeds limit 20 at path '" + TreeTexts.ChainPath(21) + "'.", error);
        }
    }
}
