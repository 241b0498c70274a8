using Kolvane.Core.Store;

namespace Kolvane.Core.GamesTree;

/// <summary>
/// What the games list shows, without widgets: the flat rows, the expanded folders, the highlighted row and
/// the scroll offset. A selection keeps the offset and only scrolls as far as needed to show the chosen row;
/// the list goes back to its top only when the panel opens.
/// </summary>
public sealed class UserGamesTreeListModel
{
    public const int DepthIndent = 16;

    private readonly HashSet<string> expandedFolders = new(StringComparer.Ordinal) { StringStoreOps.PROTECTED_ROOT };
    private List<TreeFlatRow> rows = new();
    private StringStore? store;

    public IReadOnlyList<TreeFlatRow> Rows => rows;

    public IReadOnlySet<string> ExpandedFolders => expandedFolders;

    /// <summary>Full path of the highlighted row; null when none is.</summary>
    public string? SelectedPath { get; private set; }

    public float RowHeight { get; private set; } = 48;

    public float ViewportHeight { get; private set; }

    /// <summary>Distance from the top of the content to the top of the visible part.</summary>
    public float ScrollOffset { get; private set; }

    public float ContentHeight => RowHeight * Math.Max(1, rows.Count);

    public float MaxScrollOffset => Math.Max(0, ContentHeight - ViewportHeight);

    /// <summary>A row was chosen by click or key.</summary>
    public event Action<NodeInfo>? SelectionChanged;

    /// <summary>A folder was opened or closed by its button or a key.</summary>
    public event Action<NodeInfo>? ExpandToggled;

    public StringStore? Store => store;

    public void Rebuild(StringStore? source)
    {
        store = source;
        rows = UserGamesTreeFlatRows.Build(source, expandedFolders);
        ScrollOffset = Clamp(ScrollOffset);
    }

    public void EnsureRootExpanded() => expandedFolders.Add(StringStoreOps.PROTECTED_ROOT);

    /// <summary>Opens every folder above the path, so its row is in the list (a file just moved or imported).</summary>
    public void ExpandAncestorsOf(string? path)
    {
        var names = StringStorePath.Split(path);
        var prefix = string.Empty;
        for (var i = 0; i < names.Length - 1; i++)
        {
            prefix = StringStoreOps.CombinePath(prefix, names[i]);
            expandedFolders.Add(prefix);
        }
    }

    public void SetSelectedPath(string? path) => SelectedPath = path;

    public void SetViewport(float rowHeight, float viewportHeight)
    {
        RowHeight = rowHeight > 0 ? rowHeight : RowHeight;
        ViewportHeight = Math.Max(0, viewportHeight);
        ScrollOffset = Clamp(ScrollOffset);
    }

    public void ScrollToTop() => ScrollOffset = 0;

    public void ScrollBy(float delta) => ScrollOffset = Clamp(ScrollOffset + delta);

    public void ScrollTo(float offset) => ScrollOffset = Clamp(offset);

    public int IndexOf(string? path)
    {
        if (path is null)
        {
            return -1;
        }

        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].Node.FullPath == path)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The rows at least partly inside the viewport: first index and count (the rows to draw).</summary>
    public (int First, int Count) VisibleRange()
    {
        if (rows.Count == 0)
        {
            return (0, 0);
        }

        var first = Math.Clamp((int)(ScrollOffset / RowHeight), 0, rows.Count - 1);
        var last = Math.Clamp((int)Math.Ceiling((ScrollOffset + ViewportHeight) / RowHeight) - 1, first, rows.Count - 1);
        return (first, last - first + 1);
    }

    /// <summary>Scrolls as little as needed to show the whole row.</summary>
    public void ScrollIntoView(int index)
    {
        if (index < 0 || index >= rows.Count)
        {
            return;
        }

        var top = index * RowHeight;
        var bottom = top + RowHeight;
        if (top < ScrollOffset)
        {
            ScrollOffset = Clamp(top);
        }
        else if (bottom > ScrollOffset + ViewportHeight)
        {
            ScrollOffset = Clamp(bottom - ViewportHeight);
        }
    }

    /// <summary>A click on a row: it becomes the highlighted row and the panel hears of it.</summary>
    public void Click(int index)
    {
        if (index < 0 || index >= rows.Count)
        {
            return;
        }

        var node = rows[index].Node;
        SelectedPath = node.FullPath;
        SelectionChanged?.Invoke(node);

        // The rows do not depend on the highlight; the panel's answer to the selection may have rebuilt them.
        ScrollIntoView(IndexOf(node.FullPath));
    }

    /// <summary>A click on a folder's open/close button.</summary>
    public void ToggleExpand(int index)
    {
        if (index < 0 || index >= rows.Count || !rows[index].CanExpand)
        {
            return;
        }

        var node = rows[index].Node;
        if (!expandedFolders.Remove(node.FullPath))
        {
            expandedFolders.Add(node.FullPath);
        }

        ExpandToggled?.Invoke(node);
        Rebuild(store);
    }

    /// <summary>Arrow and paging keys on the list; false when the key had nothing to do here.</summary>
    public bool TryHandleKey(TreeListKey key)
    {
        if (rows.Count == 0)
        {
            return false;
        }

        var found = IndexOf(SelectedPath);
        var current = found < 0 ? 0 : found;
        var page = Math.Max(1, (int)(ViewportHeight / RowHeight) - 1);
        switch (key)
        {
            case TreeListKey.Up:
                return found > 0 && Select(found - 1);
            case TreeListKey.Down:
                return current < rows.Count - 1 && Select(current + 1);
            case TreeListKey.PageUp:
                return found > 0 && Select(Math.Max(0, found - page));
            case TreeListKey.PageDown:
                return current < rows.Count - 1 && Select(Math.Min(rows.Count - 1, current + page));
            case TreeListKey.Home:
                return found != 0 && Select(0);
            case TreeListKey.End:
                return found != rows.Count - 1 && Select(rows.Count - 1);
            case TreeListKey.Right:
                if (rows[current] is { CanExpand: true, IsExpanded: false })
                {
                    ToggleExpand(current);
                    return true;
                }
                return false;
            case TreeListKey.Left:
                if (rows[current] is { CanExpand: true, IsExpanded: true })
                {
                    ToggleExpand(current);
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private bool Select(int index)
    {
        Click(index);
        return true;
    }

    private float Clamp(float offset) => Math.Clamp(offset, 0, MaxScrollOffset);
}
