using Kolvane.Core.Store;

namespace Kolvane.Core.GamesTree;

/// <summary>
/// The games folder and its expanded sub-folders as a flat list of indented rows. Only the games folder's
/// subtree is shown. Children come in the order of a folder listing (folders first, then by name ignoring
/// letter case, equal names in stored order).
/// </summary>
public static class UserGamesTreeFlatRows
{
    private static readonly StringComparer NameOrder = StringComparer.OrdinalIgnoreCase;

    public static List<TreeFlatRow> Build(StringStore? store, IReadOnlySet<string>? expandedFolders)
    {
        var rows = new List<TreeFlatRow>();
        if (store is null)
        {
            return rows;
        }

        const string top = StringStoreOps.PROTECTED_ROOT;
        var topExpanded = expandedFolders is null || expandedFolders.Contains(top);
        var topNode = FindTopFolder(store);
        var canExpand = topNode is { Children.Count: > 0 };
        rows.Add(new TreeFlatRow(new NodeInfo(top, true, top), 0, canExpand, topExpanded));
        if (canExpand && topExpanded)
        {
            // Walk the nodes themselves: looking each row up by its path again would cost a scan of its
            // siblings per row, which a folder of thousands of games cannot afford once per frame.
            AddChildren(rows, topNode!, top, 1, expandedFolders);
        }

        return rows;
    }

    private static StringStoreNode? FindTopFolder(StringStore store)
    {
        foreach (var child in store.Root.Children)
        {
            if (child.Name == StringStoreOps.PROTECTED_ROOT)
            {
                // The first child of that name, as every path lookup takes it; a file there lists nothing.
                return child.IsFolder ? child : null;
            }
        }

        return null;
    }

    private static void AddChildren(
        List<TreeFlatRow> rows, StringStoreNode folder, string path, int depth, IReadOnlySet<string>? expanded)
    {
        var ordered = folder.Children
            .OrderBy(c => c.IsFolder ? 0 : 1)
            .ThenBy(c => c.Name ?? string.Empty, NameOrder);
        foreach (var child in ordered)
        {
            var name = child.Name ?? string.Empty;
            var childPath = StringStoreOps.CombinePath(path, name);
            var canExpand = child.IsFolder && child.Children.Count > 0;
            var isExpanded = expanded is not null && expanded.Contains(childPath);
            rows.Add(new TreeFlatRow(new NodeInfo(name, child.IsFolder, childPath), depth, canExpand, isExpanded));
            if (canExpand && isExpanded && depth <= StringStoreLimits.MaxPathDepth)
            {
                AddChildren(rows, child, childPath, depth + 1, expanded);
            }
        }
    }
}
