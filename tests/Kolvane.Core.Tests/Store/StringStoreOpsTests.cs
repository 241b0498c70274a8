/*
 * Exercises the folder operations of StringStoreOps on small trees written as one line of text.
 * Build turns such a line into a store and Dump turns a store back into the same notation, so a
 * change is checked by comparing whole trees, including their order. The main table runs delete,
 * rename and move from the same starting tree and expects refused operations to return false and
 * leave it untouched. Other tests cover listing, depth limits, folder creation, and null or empty
 * arguments.
 */
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Store;

public class StringStoreOpsTests
{
    /// <summary>
    /// The file name f occurs both in x and at the top level so that moves can collide, and x holds
    /// a file and a folder so that renames can collide across kinds.
    /// </summary>
    private const string BaseTree = "Rededudude/ Rededudude/import/ Rededudude/import/g1 x/ x/y/ x/f top f";

    /// <summary>Folders end with "/", files are plain paths; built in the order given.</summary>
    private static StringStore Build(string tree)
    {
        var store = new StringStore();
        foreach (var entry in tree.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (entry.EndsWith('/'))
            {
                StringStoreOps.CreateFolder(store, entry);
            }
            else
            {
                store.Save(entry, "c:" + entry);
            }
        }
        return store;
    }

    /// <summary>
    /// Lists nodes depth first in stored order, each parent before its children, without sorting,
    /// so that a changed position shows in the text. The root itself and the file contents are left
    /// out.
    /// </summary>
    private static string Dump(StringStore store)
    {
        var parts = new List<string>();
        void Walk(StringStoreNode node, string path)
        {
            foreach (var child in node.Children)
            {
                var childPath = path.Length == 0 ? child.Name! : path + "/" + child.Name;
                parts.Add(child.IsFolder ? childPath + "/" : childPath);
                Walk(child, childPath);
            }
        }
        Walk(store.Root, "");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Renaming to the current name counts as success, but a name already used by a sibling is
    /// refused even when one is a file and the other a folder. Names are stored untrimmed, hence
    /// the doubled spaces after " g ". Moved nodes go to the end of the destination, which may be
    /// "" or null for the root. A destination must be an existing folder outside the moved subtree.
    /// The protected root can't be deleted, renamed or moved, though its import folder can be
    /// deleted.
    /// </summary>
    public static TheoryData<string, string, string?, bool, string> Changes => new()
    {
        // operation, first argument, second argument, result, tree afterwards
        { "delete", "Rededudude", null, false, BaseTree },
        { "delete", "/Rededudude/", null, false, BaseTree },
        { "delete", "", null, false, BaseTree },
        { "delete", "x/nope", null, false, BaseTree },
        { "delete", "top/z", null, false, BaseTree },
        { "delete", "Rededudude/import", null, true, "Rededudude/ x/ x/y/ x/f top f" },
        { "delete", "x", null, true, "Rededudude/ Rededudude/import/ Rededudude/import/g1 top f" },
        { "rename", "x/f", "f", true, BaseTree },
        { "rename", "x/f", "g", true, "Rededudude/ Rededudude/import/ Rededudude/import/g1 x/ x/y/ x/g top f" },
        { "rename", "x/f", " g ", true, "Rededudude/ Rededudude/import/ Rededudude/import/g1 x/ x/y/ x/ g  top f" },
        { "rename", "x/y", "f", false, BaseTree },
        { "rename", "x/f", "y", false, BaseTree },
        { "rename", "x/f", "a/b", false, BaseTree },
        { "rename", "x/f", "", false, BaseTree },
        { "rename", "Rededudude", "R", false, BaseTree },
        { "rename", "", "R", false, BaseTree },
        { "rename", "x/missing", "R", false, BaseTree },
        { "move", "x", "x/y", false, BaseTree },
        { "move", "x", "x", false, BaseTree },
        { "move", "x/f", "x", true, BaseTree },
        { "move", "top", "x", true, "Rededudude/ Rededudude/import/ Rededudude/import/g1 x/ x/y/ x/f x/top f" },
        { "move", "x/y", "", true, "Rededudude/ Rededudude/import/ Rededudude/import/g1 x/ x/f top f y/" },
        { "move", "x/y", null, true, "Rededudude/ Rededudude/import/ Rededudude/import/g1 x/ x/f top f y/" },
        { "move", "x/f", "", false, BaseTree },
        { "move", "x/f", "Rededudude/import", true, "Rededudude/ Rededudude/import/ Rededudude/import/g1 Rededudude/import/f x/ x/y/ top f" },
        { "move", "Rededudude", "x", false, BaseTree },
        { "move", "top", "nope", false, BaseTree },
        { "move", "top", "x/f", false, BaseTree },
        { "move", "", "x", false, BaseTree },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesFollowTheTreeRules(string op, string path, string? arg, bool expected, string after)
    {
        var store = Build(BaseTree);
        var result = op switch
        {
            "delete" => StringStoreOps.Delete(store, path),
            "rename" => StringStoreOps.Rename(store, path, arg),
            "move" => StringStoreOps.Move(store, path, arg),
            _ => throw new ArgumentException(op),
        };
        // Both checks are needed: a false result alone would not show that a refused change left
        // the tree as it was.
        Assert.Equal(expected, result);
        Assert.Equal(after, Dump(store));
    }

    /// <summary>
    /// Names are compared without regard to case, and ties keep their stored order: delta was
    /// created before Delta and stays first, whereas an ordinal sort would swap them.
    /// </summary>
    [Fact]
    public void ListPutsFoldersFirstAndKeepsStoredOrderForCaseTwins()
    {
        var store = new StringStore();
        store.Save("box/Alpha", "a");
        StringStoreOps.CreateFolder(store, "box/delta");
        StringStoreOps.CreateFolder(store, "box/Delta");
        store.Save("box/beta", "b");

        var listing = StringStoreOps.List(store, "box/");
        Assert.Equal(
            new[]
            {
                new NodeInfo("delta", true, "box/delta"),
                new NodeInfo("Delta", true, "box/Delta"),
                new NodeInfo("Alpha", false, "box/Alpha"),
                new NodeInfo("beta", false, "box/beta"),
            },
            listing);
        // Alpha is still the first stored child, so sorting the listing must not reorder the tree.
        Assert.Equal("Alpha", store.Root.Children[0].Children[0].Name);
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("box/Alpha")]
    public void ListOfMissingPathOrFileIsEmpty(string path)
    {
        var store = new StringStore();
        store.Save("box/Alpha", "a");
        Assert.Empty(StringStoreOps.List(store, path));
    }

    /// <summary>
    /// Outer slashes are ignored, but letter case counts, and a path below the protected folder is
    /// not itself protected.
    /// </summary>
    [Theory]
    [InlineData("Rededudude", true)]
    [InlineData("//Rededudude/", true)]
    [InlineData("Rededudude/import", false)]
    [InlineData("rededudude", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ProtectedRootIsTheSingleExactName(string? path, bool expected)
    {
        Assert.Equal(expected, StringStoreOps.IsProtectedRoot(path));
    }

    /// <summary>
    /// The subtree s1/s2/s3 adds three levels to the destination: 17 + 3 = 20 is still allowed, 18
    /// + 3 = 21 is not.
    /// </summary>
    [Theory]
    [InlineData(17, true)]
    [InlineData(18, false)]
    public void MoveRespectsTheDepthOfDestinationPlusSubtree(int destinationDepth, bool expected)
    {
        // The chain is one name longer than the destination path, so the destination has a child
        // and is certain to be a folder.
        var store = TreeTexts.Chain(destinationDepth + 1);
        store.Save("s1/s2/s3", "x");
        var destination = TreeTexts.ChainPath(destinationDepth);
        Assert.Equal(expected, StringStoreOps.Move(store, "s1", destination));
        Assert.Equal(expected, store.Load(destination + "/s1/s2/s3") == "x");
    }

    [Fact]
    public void CreateFolderMakesEveryMissingFolderOnce()
    {
        var store = new StringStore();
        StringStoreOps.CreateFolder(store, "a/b/c");
        // The same path with outer slashes must find the existing folders and add nothing.
        StringStoreOps.CreateFolder(store, "/a/b/c/");
        Assert.Equal("a/ a/b/ a/b/c/", Dump(store));
    }

    [Fact]
    public void CreateFolderStopsAtAFileAndNamesIt()
    {
        var store = Build("a/ a/b");
        var ex = Assert.Throws<InvalidOperationException>(() => StringStoreOps.CreateFolder(store, "a/b/c"));
        // The message names the blocking file a/b, not the requested path a/b/c.
        Assert.Equal("Cannot create folder; a file already exists at: a/b", ex.Message);
        Assert.Equal("a/ a/b", Dump(store));
    }

    [Fact]
    public void CreateFolderRejectsBadArguments()
    {
        var empty = Assert.Throws<ArgumentException>(() => StringStoreOps.CreateFolder(new StringStore(), "//"));
        Assert.Equal("path", empty.ParamName);
        // Only the start is compared because .NET appends the parameter name to the message of an
        // ArgumentException.
        Assert.StartsWith("path is empty", empty.Message);
        var missing = Assert.Throws<ArgumentNullException>(() => StringStoreOps.CreateFolder(null, "a"));
        Assert.Equal("store", missing.ParamName);
        // Folder creation keeps the same limit of 20 names, so a path of 21 is refused.
        Assert.Throws<InvalidOperationException>(() => StringStoreOps.CreateFolder(new StringStore(), TreeTexts.ChainPath(21)));
    }

    [Fact]
    public void LookupsTreatTheEmptyPathAsTheRootFolder()
    {
        var store = Build("a/ a/f");
        Assert.True(StringStoreOps.Exists(store, ""));
        Assert.True(StringStoreOps.IsFolder(store, ""));
        Assert.True(StringStoreOps.IsFolder(store, "a"));
        Assert.True(StringStoreOps.IsFile(store, "a/f"));
        Assert.False(StringStoreOps.IsFile(store, "a"));
        Assert.False(StringStoreOps.Exists(store, "a/g"));
    }

    /// <summary>
    /// Unlike CreateFolder, which throws on a null store, these operations report an empty list or
    /// false. Even the root path, which exists in a real store, is then absent.
    /// </summary>
    [Fact]
    public void NullStoreAnswersNothing()
    {
        Assert.Empty(StringStoreOps.List(null, ""));
        Assert.False(StringStoreOps.Exists(null, ""));
        Assert.False(StringStoreOps.Delete(null, "a"));
        Assert.False(StringStoreOps.Rename(null, "a", "b"));
        Assert.False(StringStoreOps.Move(null, "a", ""));
    }

    /// <summary>
    /// Trailing slashes of the parent are dropped before joining, and a null or empty parent gives
    /// the bare name without a leading slash.
    /// </summary>
    [Theory]
    [InlineData(null, "n", "n")]
    [InlineData("", "n", "n")]
    [InlineData("a/b//", "n", "a/b/n")]
    public void CombinePathJoinsWithOneSlash(string? parent, string name, string expected)
    {
        Assert.Equal(expected, StringStoreOps.CombinePath(parent, name));
        Assert.Equal("Rededudude/import", StringStoreOps.GetImportFolderPath());
    }
}
