/*
 * Pins the JSON text that StringStoreJson writes for a store and how leniently it reads such text
 * back. Writing is checked against exact strings, so key order, spacing and omitted keys are part
 * of the contract. Reading accepts missing, null, unknown and differently cased keys, but turns
 * wrong value types and broken syntax into StringStoreLoadException. Round trips through ToJson
 * and FromJson tie the two directions together.
 */
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Store;

public class StringStoreJsonFormTests
{
    /// <summary>
    /// Folders carry no Content key, whereas files still get an empty Children array. The stored
    /// game is itself JSON, so its quotes and newline must come out escaped inside the string.
    /// </summary>
    [Fact]
    public void WritesCompactFormWithKeysInOrderAndContentOnlyForFiles()
    {
        var store = new StringStore();
        store.Save("f/g", "{\"t\":[[1, 2, 3]]}\n");
        Assert.Equal(
            "{\"Root\":{\"Name\":\"root\",\"IsFolder\":true,\"Children\":[" +
            "{\"Name\":\"f\",\"IsFolder\":true,\"Children\":[" +
            "{\"Name\":\"g\",\"IsFolder\":false,\"Content\":\"{\\\"t\\\":[[1, 2, 3]]}\\n\",\"Children\":[]}]}]}}",
            StringStoreJson.ToJson(store));
    }

    [Fact]
    public void NullStoreWritesEmptyObjectAndNullNamesAreLeftOut()
    {
        Assert.Equal("{}", StringStoreJson.ToJson(null));
        var store = new StringStore();
        // This node has neither a name nor content, so both keys are missing from the expected
        // text, while IsFolder and Children are still written.
        store.Root.Children.Add(new StringStoreNode());
        Assert.Equal(
            "{\"Root\":{\"Name\":\"root\",\"IsFolder\":true,\"Children\":[{\"IsFolder\":false,\"Children\":[]}]}}",
            StringStoreJson.ToJson(store));
    }

    [Fact]
    public void WritingATreeWithAReferenceLoopIsRefused()
    {
        var store = new StringStore();
        var folder = new StringStoreNode("a", isFolder: true);
        store.Root.Children.Add(folder);
        // The folder contains itself, so a walk without loop detection would not end. The error
        // names the second visit, a/a, where the loop closes.
        folder.Children.Add(folder);
        var ex = Assert.Throws<StringStoreLoadException>(() => StringStoreJson.ToJson(store));
        Assert.Equal("USER_GAMES JSON writer found a reference loop at path 'a/a'.", ex.Message);
    }

    /// <summary>
    /// A missing or null Root gives the default root folder, and so does an empty Root object. The
    /// last case puts a nested unknown value before Root, which must be skipped whole for Root to
    /// be found.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("{\"Root\":null}")]
    [InlineData("{\"Other\":[1,{\"a\":[]}],\"Root\":{}}")]
    public void EmptyFormsReadAsANewEmptyStore(string json)
    {
        var store = StringStoreJson.FromJson(json);
        Assert.Equal("root", store.Root.Name);
        Assert.True(store.Root.IsFolder);
        Assert.Empty(store.Root.Children);
    }

    [Fact]
    public void AbsentAndNullKeysKeepTheDefaultsAndUnknownKeysAreIgnored()
    {
        var store = StringStoreJson.FromJson(
            "{\"Root\":{\"Children\":[{\"Name\":null,\"Extra\":{\"deep\":[1,2]},\"Content\":\"c\"},null]}}");
        // Single also proves that the null array entry was dropped rather than kept as an empty
        // node. Content is read correctly only if the skip over Extra ends exactly at its closing
        // brace.
        var child = Assert.Single(store.Root.Children);
        Assert.Null(child.Name);
        Assert.False(child.IsFolder);
        Assert.Equal("c", child.Content);
        Assert.Empty(child.Children);
    }

    [Fact]
    public void KeysMatchWhateverTheirLetterCase()
    {
        var store = StringStoreJson.FromJson("{\"root\":{\"NAME\":\"r\",\"isFolder\":true,\"children\":[{\"content\":\"c\",\"name\":\"f\"}]}}");
        Assert.Equal("r", store.Root.Name);
        // The root's own name, r here, is not part of a path, so the file is found as plain f.
        Assert.Equal("c", store.Load("f"));
    }

    [Fact]
    public void BracketsAndEscapesInsideContentSurviveAndAreIgnoredByTheScans()
    {
        var store = new StringStore();
        // The text holds unbalanced brackets, a quote and a backslash; if a scan took the escaped
        // quote for the string's end, it would start counting the brackets after it.
        store.Save("a", "[[ } \" \\ {{{");
        var json = StringStoreJson.ToJson(store);

        // store, root, root's children, file, file's children: the content's brackets add nothing.
        Assert.Equal(5, StringStoreJson.MeasureMaxJsonBracketNestingDepth(json, out _));
        Assert.True(StringStoreJson.TryValidateJsonStructure(json, out _));
        Assert.Equal("[[ } \" \\ {{{", StringStoreJson.FromJson(json).Load("a"));
    }

    [Fact]
    public void LargeTreesWithMultiByteTextReadBackWhole()
    {
        // Far larger than one read chunk, with pairs and escapes falling on every kind of boundary.
        var store = new StringStore();
        // The fixed seed keeps the generated text the same from run to run on a given runtime.
        var random = new Random(11);
        for (var i = 0; i < 300; i++)
        {
            var content = string.Concat(Enumerable.Range(0, random.Next(100, 2000))
                .Select(_ => random.Next(5) switch { 0 => "\U0001F600", 1 => "\"", 2 => "ü", 3 => "\\", _ => "a" }));
            store.Save("folder" + (i % 7) + "/game\u00e9" + i, content);
        }
        var json = StringStoreJson.ToJson(store);
        Assert.True(json.Length > 500_000);
        // Comparing the text written again checks names, order, flags and contents in one step.
        Assert.Equal(json, StringStoreJson.ToJson(StringStoreJson.FromJson(json)));
    }

    /// <summary>
    /// A null Root is accepted, but a Root of the wrong type is not. Text after the closing brace,
    /// an unpaired surrogate escape and input that ends early must also surface as the store's own
    /// exception type, so callers need to catch only that one.
    /// </summary>
    [Theory]
    [InlineData("{\"Root\":{\"IsFolder\":\"yes\"}}")]
    [InlineData("{\"Root\":{\"Children\":5}}")]
    [InlineData("{\"Root\":{\"Name\":[]}}")]
    [InlineData("{\"Root\":[]}")]
    [InlineData("[]")]
    [InlineData("{\"Root\":{}} trailing")]
    [InlineData("{\"Root\":{\"Name\":\"\\uD800\"}}")]
    [InlineData("{\"Root\":")]
    public void WrongShapesAndSyntaxErrorsAreLoadErrors(string json)
    {
        var ex = Assert.Throws<StringStoreLoadException>(() => StringStoreJson.FromJson(json));
        Assert.StartsWith("USER_GAMES", ex.Message);
    }
}
