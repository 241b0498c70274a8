/*
 * Pins the JSON writer and reader of MyJsonUtil: compact output with its own escaping rules, and
 * parsing into dictionaries, lists and plain values. The closing test joins both sides.
 */
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Puzzle;

public class MyJsonUtilTests
{
    /// <summary>
    /// Escaping of high characters starts just above U+0080, so U+0080 itself stays raw and U+0081
    /// is escaped. A character outside the basic plane becomes two escapes, one for each surrogate.
    /// </summary>
    [Theory]
    [InlineData("a\"b\\c", "\"a\\\"b\\\\c\"")]
    [InlineData("\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001F\"")]
    [InlineData("\u007f\u0080", "\"\u007f\u0080\"")]
    [InlineData("\u0081é€", "\"\\u0081\\u00E9\\u20AC\"")]
    [InlineData("\u2028\u2029", "\"\\u2028\\u2029\"")]
    [InlineData("😀", "\"\\uD83D\\uDE00\"")]
    [InlineData("plain / text <>&'", "\"plain / text <>&'\"")]
    public void Strings_use_the_two_character_escapes_and_upper_case_u_escapes(string value, string expected)
    {
        Assert.Equal(expected, MyJsonUtil.ToJson(value));
    }

    [Fact]
    public void Objects_are_compact_with_keys_in_insertion_order()
    {
        var value = new Dictionary<string, object?>
        {
            ["z"] = 1,
            ["a"] = new List<object?> { -2L, "x", null, true, false },
            ["m"] = new Dictionary<string, object?>(),
        };

        Assert.Equal("{\"z\":1,\"a\":[-2,\"x\",null,true,false],\"m\":{}}", MyJsonUtil.ToJson(value));
    }

    [Fact]
    public void Reading_gives_dictionaries_lists_longs_doubles_and_nulls()
    {
        // The first number is 2^53 + 1, which a double cannot hold, so it proves that whole
        // numbers are read as long. An exponent gives a double even for a whole value such as 1e2.
        var d = MyJsonUtil.FromJson("{\"i\":9007199254740993,\"f\":2.5,\"e\":1e2,\"s\":\"\\u00e9\",\"l\":[1,[2]],\"b\":true,\"n\":null}")!;

        Assert.Equal(9007199254740993L, d["i"]);
        Assert.Equal(2.5, d["f"]);
        Assert.IsType<double>(d["e"]);
        Assert.Equal("é", d["s"]);
        var l = Assert.IsType<List<object?>>(d["l"]);
        Assert.Equal(1L, l[0]);
        Assert.Equal(new List<object?> { 2L }, l[1]);
        // A boolean is read as null, yet its key stays in the dictionary.
        Assert.Null(d["b"]);
        Assert.True(d.ContainsKey("n"));
        Assert.Equal(new[] { "i", "f", "e", "s", "l", "b", "n" }, d.Keys);
    }

    /// <summary>
    /// A top-level scalar is valid JSON, so both readers return null for it without throwing.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", false, true)]
    [InlineData("{\"a\":1}", true, false)]
    [InlineData("\"text\"", false, false)]
    [InlineData("42", false, false)]
    public void Top_level_kind_decides_between_dictionary_and_list(string text, bool isDict, bool isList)
    {
        Assert.Equal(isDict, MyJsonUtil.Json2Dict(text) is not null);
        Assert.Equal(isList, MyJsonUtil.Json2Lst(text) is not null);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{\"a\":1,}")]
    [InlineData("")]
    [InlineData("{'a':1}")]
    public void Invalid_json_fails_with_the_readers_error(string text)
    {
        // ThrowsAny also accepts subclasses of JsonException, which the parser may throw; Throws
        // would demand the exact type.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => MyJsonUtil.FromJson(text));
    }

    [Fact]
    public void Written_strings_read_back_unchanged()
    {
        // Covers the control characters, the border at U+0080 and the separators U+2028 and U+2029
        // in one string.
        var all = new string(Enumerable.Range(0, 0x3000).Where(c => c is < 0xD800 or > 0xDFFF).Select(c => (char)c).ToArray());
        var d = MyJsonUtil.FromJson(MyJsonUtil.ToJson(new Dictionary<string, object?> { ["k"] = all }))!;
        Assert.Equal(all, d["k"]);
    }
}
