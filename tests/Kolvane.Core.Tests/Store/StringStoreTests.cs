/*
 * Checks saving and loading by slash-separated path in a StringStore. Save creates the folders it
 * needs and replaces the content of an existing file, while Load gives null for whatever is not a
 * file. The tests also look at Root.Children directly, because a path lookup cannot show
 * duplicates or nodes hidden behind a sibling of the same name.
 */
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Store;

public class StringStoreTests
{
    [Fact]
    public void NewStoreHasAnEmptyRootFolderNamedRoot()
    {
        var store = new StringStore();
        Assert.Equal("root", store.Root.Name);
        Assert.True(store.Root.IsFolder);
        Assert.Empty(store.Root.Children);
    }

    /// <summary>
    /// Empty segments are dropped, so "/a//b/" comes down to the names a and b and is found as
    /// "a/b".
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b/c", "a/b/c")]
    [InlineData("/a//b/", "a/b")]
    public void SaveThenLoadFindsTheContentUnderEquivalentPaths(string savePath, string loadPath)
    {
        var store = new StringStore();
        store.Save(savePath, "text");
        Assert.Equal("text", store.Load(loadPath));
        Assert.True(store.Exists(loadPath));
    }

    [Fact]
    public void SaveReplacesContentOfAnExistingFile()
    {
        var store = new StringStore();
        store.Save("a/b", "one");
        store.Save("a/b", "two");
        Assert.Equal("two", store.Load("a/b"));
        // Children[0] is the folder a; one child in it shows that the second save overwrote the
        // file and did not add a twin.
        Assert.Single(store.Root.Children[0].Children);
    }

    [Fact]
    public void SaveBesideAFileOfTheSameNameCreatesAFolderNextToIt()
    {
        var store = new StringStore();
        store.Save("a", "file a");
        store.Save("a/b", "file b");

        // A file cannot hold children, so saving "a/b" adds a folder a behind the file a. The
        // order matters for the lookup at the end.
        Assert.Equal(2, store.Root.Children.Count);
        Assert.False(store.Root.Children[0].IsFolder);
        Assert.True(store.Root.Children[1].IsFolder);
        Assert.Equal("file b", store.Root.Children[1].Children[0].Content);
        Assert.Equal("file a", store.Root.Children[0].Content);
        // Lookups take the first child of a name, here the file, so the new file is not reachable by path.
        Assert.Null(store.Load("a/b"));
    }

    [Fact]
    public void LoadOfAFolderOrMissingPathIsNull()
    {
        var store = new StringStore();
        store.Save("a/b", "x");
        Assert.Null(store.Load("a"));
        Assert.False(store.Exists("a"));
        Assert.Null(store.Load("a/c"));
        Assert.Null(store.Load(""));
    }

    [Fact]
    public void EmptyPathSaveDoesNothing()
    {
        var store = new StringStore();
        store.Save("", "x");
        // A path of slashes alone has no names, so it is treated like the empty path and is not an
        // error.
        store.Save("///", "x");
        Assert.Empty(store.Root.Children);
    }

    /// <summary>
    /// The limit counts names including the file's own, not the root: d1/.../d20 passes and
    /// d1/.../d21 throws. The root is still empty after the refusal, so no folders are left half
    /// made.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void SaveHonoursThePathDepthLimit(int names, bool accepted)
    {
        var store = new StringStore();
        var path = TreeTexts.ChainPath(names);
        if (accepted)
        {
            store.Save(path, "x");
            Assert.Equal("x", store.Load(path));
        }
        else
        {
            var ex = Assert.Throws<InvalidOperationException>(() => store.Save(path, "x"));
            Assert.Equal("Path exceeds maximum nesting depth of 20: " + path, ex.Message);
            Assert.Empty(store.Root.Children);
        }
    }
}
