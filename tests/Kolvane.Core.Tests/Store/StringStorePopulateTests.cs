/*
 * Checks how JSON text is loaded into a StringStore that already holds data. The helper supplies a
 * store with one saved game, and whether that game is still there afterwards shows if the old tree
 * was replaced. Success swaps the tree inside the same store object, blank text counts as success
 * but changes nothing, and a failure returns false with a message and keeps the old tree. The
 * throwing variant is held to the same message as the Try variant.
 */
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Store;

public class StringStorePopulateTests
{
    private static StringStore StoreWithOneGame()
    {
        var store = new StringStore();
        store.Save("keep/me", "game");
        return store;
    }

    [Fact]
    public void SuccessReplacesTheTreeButKeepsTheStoreObject()
    {
        var store = StoreWithOneGame();
        var other = new StringStore();
        other.Save("new", "n");

        Assert.True(StringStoreJson.TryPopulateFromJson(StringStoreJson.ToJson(other), store, out var error));
        Assert.Null(error);
        Assert.Equal("n", store.Load("new"));
        Assert.Null(store.Load("keep/me"));
    }

    [Fact]
    public void EmptyObjectPopulatesAnEmptyRootNamedRoot()
    {
        var store = StoreWithOneGame();
        Assert.True(StringStoreJson.TryPopulateFromJson("{}", store, out _));
        Assert.Equal("root", store.Root.Name);
        Assert.Empty(store.Root.Children);
    }

    /// <summary>
    /// Null, empty and whitespace-only text mean "nothing to load", unlike "{}", which does replace
    /// the tree with an empty root.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \n ")]
    public void BlankTextSucceedsWithoutChange(string? json)
    {
        var store = StoreWithOneGame();
        Assert.True(StringStoreJson.TryPopulateFromJson(json, store, out var error));
        Assert.Null(error);
        Assert.Equal("game", store.Load("keep/me"));
    }

    /// <summary>
    /// Position 8 is the zero-based index of the last opening brace in {"Root":{, the innermost one
    /// left unclosed.
    /// </summary>
    [Theory]
    [InlineData("[1]", "USER_GAMES JSON is not a JSON object.")]
    [InlineData("{\"Root\":{", "USER_GAMES JSON is not valid JSON: unbalanced brackets near position 8.")]
    [InlineData("{\"Root\":{\"Children\":[{\"Name\":\"a\",}]}}", "USER_GAMES JSON syntax error:")]
    [InlineData("{\"Root\":{\"IsFolder\":1}}", "USER_GAMES JSON expected true or false")]
    public void FailureLeavesTheTreeAndNamesTheReason(string json, string messageStart)
    {
        var store = StoreWithOneGame();
        // Taken before the call, so that Assert.Same proves the very same node object is still in
        // place, not an equal rebuilt one.
        var root = store.Root;
        Assert.False(StringStoreJson.TryPopulateFromJson(json, store, out var error));
        Assert.StartsWith(messageStart, error);
        Assert.Same(root, store.Root);
        Assert.Equal("game", store.Load("keep/me"));
    }

    [Fact]
    public void NullStoreIsRefused()
    {
        Assert.False(StringStoreJson.TryPopulateFromJson("{}", null, out var error));
        Assert.Equal("Target store is null.", error);
    }

    [Fact]
    public void PopulateRaisesTheSameMessage()
    {
        // A lone "[" is also unbalanced, yet the message is about the missing object, so that
        // check decides first.
        var ex = Assert.Throws<StringStoreLoadException>(() => StringStoreJson.PopulateFromJson("[", new StringStore()));
        Assert.Equal("USER_GAMES JSON is not a JSON object.", ex.Message);
        var store = new StringStore();
        StringStoreJson.PopulateFromJson("{\"Root\":{\"Name\":\"r\",\"IsFolder\":true}}", store);
        Assert.Equal("r", store.Root.Name);
    }
}
