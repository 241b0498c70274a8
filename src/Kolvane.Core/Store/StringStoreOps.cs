/*
 * Resolves slash-separated paths against a store's tree, and lists, creates, deletes, renames or
 * moves the nodes they name. Queries go through Find, while Delete, Rename and Move go through
 * TryFindForChange, which also yields the parent whose child list is edited. Those three finish
 * their checks before they touch the tree, so a refusal needs no undo. Names compare exactly, and
 * no operation here gives a node a name that a sibling, folder or file, already has.
 */
namespace Kolvane.Core.Store;

/// <summary>
/// Path operations of the games panel and the file import. They refuse by returning false (only
/// <see cref="CreateFolder"/> raises) and leave a refused tree exactly as it was.
/// </summary>
public static class StringStoreOps
{
    public const string PROTECTED_ROOT = "Rededudude";
    public const string IMPORT_FOLDER = "import";

    public static string GetImportFolderPath() => PROTECTED_ROOT + "/" + IMPORT_FOLDER;

    /// <summary>
    /// Matches the top folder alone, in any spelling that Split reduces to it: "/Rededudude/"
    /// matches, "Rededudude/import" does not.
    /// </summary>
    public static bool IsProtectedRoot(string? path)
    {
        var names = StringStorePath.Split(path);
        return names.Length == 1 && names[0] == PROTECTED_ROOT;
    }

    /// <summary>
    /// Folders come first, then files, each group by name without regard to case. A missing path or
    /// a file gives an empty list, not null.
    /// </summary>
    public static List<NodeInfo> List(StringStore? store, string? path)
    {
        var node = Find(store, path);
        if (node is null || !node.IsFolder)
        {
            return new List<NodeInfo>();
        }
        // OrderBy is stable: names equal but for letter case keep their stored order.
        return node.Children
            .OrderBy(c => c.IsFolder ? 0 : 1)
            .ThenBy(c => c.Name ?? string.Empty, StringComparer.OrdinalIgnoreCase)
            .Select(c => new NodeInfo(c.Name ?? string.Empty, c.IsFolder, CombinePath(path, c.Name ?? string.Empty)))
            .ToList();
    }

    public static void CreateFolder(StringStore? store, string? path)
    {
        ArgumentNullException.ThrowIfNull(store);
        var names = StringStorePath.Split(path);
        if (names.Length == 0)
        {
            throw new ArgumentException("path is empty", nameof(path));
        }
        // Must come before the loop, which adds nodes as it goes; a refusal halfway would leave
        // part of the path behind.
        StringStoreValidator.EnsureWithinDepthLimit(path);

        var current = store.Root;
        for (var i = 0; i < names.Length; i++)
        {
            var child = current.FindChild(names[i]);
            if (child is null)
            {
                child = new StringStoreNode(names[i], isFolder: true);
                current.Children.Add(child);
            }
            else if (!child.IsFolder)
            {
                // Nothing has been added when this is reached: once one folder is new, everything
                // below it is new too, so a file can only be met among nodes that already existed.
                throw new InvalidOperationException(
                    "Cannot create folder; a file already exists at: " + string.Join("/", names, 0, i + 1));
            }
            current = child;
        }
    }

    public static bool Delete(StringStore? store, string? path)
    {
        if (!TryFindForChange(store, path, out var parent, out var node))
        {
            return false;
        }
        // Removal goes by reference, as the node class defines no equality of its own, so a
        // sibling of the same name stays.
        parent.Children.Remove(node);
        return true;
    }

    public static bool Rename(StringStore? store, string? oldPath, string? newName)
    {
        // A slash would make the one name read as two path pieces, and no path could reach the
        // node again.
        if (string.IsNullOrEmpty(newName) || newName.Contains('/'))
        {
            return false;
        }
        if (!TryFindForChange(store, oldPath, out var parent, out var node))
        {
            return false;
        }
        // Must precede the sibling check, which would find the node itself and refuse. A change of
        // case only, "a" to "A", is a real rename and goes on.
        if (node.Name == newName)
        {
            return true;
        }
        if (parent.FindChild(newName) is not null)
        {
            return false;
        }
        node.Name = newName;
        return true;
    }

    public static bool Move(StringStore? store, string? srcPath, string? destFolderPath)
    {
        if (!TryFindForChange(store, srcPath, out var parent, out var source))
        {
            return false;
        }
        // The store cannot be null here, because TryFindForChange succeeds only with one.
        var destination = string.IsNullOrEmpty(destFolderPath) ? store!.Root : Find(store, destFolderPath);
        if (destination is null || !destination.IsFolder)
        {
            return false;
        }
        // Already in place counts as success; further down, the name check would meet the source
        // itself and refuse.
        if (ReferenceEquals(destination, parent))
        {
            return true;
        }
        // A folder put into itself or its own subtree would be cut off from the root and form a
        // loop.
        if (source.IsFolder && Contains(source, destination))
        {
            return false;
        }
        // Names in the destination path plus levels of the moved subtree: 18 and 3 make 21, over
        // the limit of 20, so the move is refused; 17 and 3 pass.
        if (StringStoreValidator.WouldExceedDepthAfterMove(destFolderPath, source, StringStoreLimits.MaxPathDepth))
        {
            return false;
        }
        if (source.Name is not null && destination.FindChild(source.Name) is not null)
        {
            return false;
        }
        parent.Children.Remove(source);
        destination.Children.Add(source);
        return true;
    }

    public static bool Exists(StringStore? store, string? path) => Find(store, path) is not null;

    public static bool IsFolder(StringStore? store, string? path) => Find(store, path) is { IsFolder: true };

    public static bool IsFile(StringStore? store, string? path) => Find(store, path) is { IsFolder: false };

    /// <summary>
    /// Trailing slashes are dropped first, so "a/" and "b" give "a/b"; an empty parent adds no
    /// leading slash.
    /// </summary>
    public static string CombinePath(string? parent, string name) =>
        string.IsNullOrEmpty(parent) ? name : parent.TrimEnd('/') + "/" + name;

    /// <summary>The node at the path, descending into the first child of each name; empty path is the root.</summary>
    private static StringStoreNode? Find(StringStore? store, string? path)
    {
        if (store is null)
        {
            return null;
        }
        var node = store.Root;
        foreach (var name in StringStorePath.Split(path))
        {
            var next = node.FindChild(name);
            if (next is null)
            {
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>Locates a node that Delete, Rename and Move may change: never the root or the protected folder.</summary>
    private static bool TryFindForChange(
        StringStore? store, string? path, out StringStoreNode parent, out StringStoreNode node)
    {
        // Placeholders for the false returns; callers may read either one only after true.
        parent = null!;
        node = null!;
        var names = StringStorePath.Split(path);
        if (store is null || names.Length == 0 || IsProtectedRoot(path))
        {
            return false;
        }
        var current = store.Root;
        for (var i = 0; i < names.Length - 1; i++)
        {
            // Only folders are entered, so a file of the same name stored earlier does not block
            // the way, as it would in Find.
            var folder = current.FindChild(names[i], isFolder: true);
            if (folder is null)
            {
                return false;
            }
            current = folder;
        }
        var found = current.FindChild(names[^1]);
        if (found is null)
        {
            return false;
        }
        parent = current;
        node = found;
        return true;
    }

    /// <summary>
    /// True also when the candidate is the ancestor itself; nodes are compared by reference, not by
    /// name.
    /// </summary>
    private static bool Contains(StringStoreNode ancestor, StringStoreNode candidate)
    {
        var visited = new HashSet<StringStoreNode>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<StringStoreNode>();
        stack.Push(ancestor);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (ReferenceEquals(node, candidate))
            {
                return true;
            }
            // Expanding a node only once lets the search end even if the tree loops.
            if (!visited.Add(node))
            {
                continue;
            }
            foreach (var child in node.Children)
            {
                stack.Push(child);
            }
        }
        return false;
    }
}
