using Kolvane.Core.Localization;

namespace Kolvane.Core.Tests.Localization;

public class PlaceholderTextTests
{
    public static TheoryData<string, object?[]?, string> Cases => new()
    {
        // the level line of the upper bar
        { "Level {level}", ["level", 3], "Level 3" },
        // no pairs: braces stay as they are
        { "Level {level}", [], "Level {level}" },
        { "Level {level}", null, "Level {level}" },
        // a name the text does not hold changes nothing; a missing value leaves its placeholder
        { "Level {level}", ["count", 5], "Level {level}" },
        { "Moved {source} to {dest}", ["source", "a/b"], "Moved a/b to {dest}" },
        // a trailing name without a value is ignored
        { "Level {level}", ["level"], "Level {level}" },
        { "{a} {b}", ["a", "1", "b"], "1 {b}" },
        // every occurrence is replaced
        { "{name}, {name} and {name}", ["name", "x"], "x, x and x" },
        // several names, in any order in the text
        { "Could not rename {oldPath} to {newName}.", ["newName", "B", "oldPath", "Rededudude/A"], "Could not rename Rededudude/A to B." },
        // braces that are no placeholder of the given names stay, also JSON and markup
        { "{\"t\":[[1,2,3]]} {level} { level } {{level}}", ["level", 7], "{\"t\":[[1,2,3]]} 7 { level } {7}" },
        { "<color=#88CCFF>{path}</color>", ["path", "/"], "<color=#88CCFF>/</color>" },
        // names are case-sensitive
        { "{Path} {path}", ["path", "p"], "{Path} p" },
        // null values and names are empty texts
        { "[{detail}]", ["detail", null], "[]" },
        { "[{}]", [null, "x"], "[x]" },
        // one pass: a placeholder inside a value stays as it is, whichever pair comes first
        { "{a}", ["a", "{b}", "b", "B"], "{b}" },
        { "{b}", ["b", "B", "a", "{b}"], "B" },
        { "{a} {b}", ["b", "{a}", "a", "x"], "x {a}" },
        // the first pair of a name wins
        { "{a}", ["a", "{a}!", "a", "x"], "{a}!" },
        // a name typed by the user that holds another placeholder (overwrite question: name, then path)
        { "“{name}” at {path}?", ["name", "my{path}", "path", "Rededudude/my{path}"], "“my{path}” at Rededudude/my{path}?" },
        // a brace without its end, and a brace before a placeholder
        { "{path", ["path", "p"], "{path" },
        { "{ {path}", ["path", "p"], "{ p" },
        // numbers are written without culture
        { "{v}", ["v", 1.5], "1.5" },
        { "{v}", ["v", -12], "-12" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fill_replaces_named_placeholders_in_one_pass(string text, object?[]? pairs, string expected)
    {
        Assert.Equal(expected, PlaceholderText.Fill(text, pairs));
    }

    [Fact]
    public void Numbers_ignore_the_current_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.5 / 1000", PlaceholderText.Fill("{a} / {b}", ["a", 1.5, "b", 1000]));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
