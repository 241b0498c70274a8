using BenchmarkDotNet.Attributes;
using Kolvane.Core.GamesTree;
using Kolvane.Core.Store;

namespace Kolvane.Bench;

/// <summary>
/// The rows of the games list with 5000 saved games in one folder. Baseline: the rows built by looking each
/// row's folder up again by its path (a folder listing per row), next to the node walk the list uses, and
/// what one arrow key costs the list model.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GamesTreeRowsBenchmarks
{
    private StringStore store = null!;
    private HashSet<string> expanded = null!;
    private UserGamesTreeListModel model = null!;
    private bool down;

    [Params(5000)]
    public int Games { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        store = new StringStore();
        for (var i = 0; i < Games; i++)
        {
            store.Save("Rededudude/many/game " + i.ToString("D5"), "{\"t\":[[1,1,1]],\"s\":[]}");
        }
        expanded = new HashSet<string>(StringComparer.Ordinal) { "Rededudude", "Rededudude/many" };
        model = new UserGamesTreeListModel();
        model.SetViewport(48, 480);
        model.Rebuild(store);
        model.ToggleExpand(model.IndexOf("Rededudude/many"));
        model.Click(model.Rows.Count / 2);
        if (model.Rows.Count != Games + 2)
        {
            throw new InvalidOperationException("the folder of games is not open in the list");
        }
    }

    [Benchmark(Baseline = true)]
    public int RowsByPathListing() => ByPathListing(store, expanded).Count;

    [Benchmark]
    public int RowsByNodeWalk() => UserGamesTreeFlatRows.Build(store, expanded).Count;

    [Benchmark]
    public float ArrowKeyWithRebuild()
    {
        // What the panel does per arrow key: move the highlight, rebuild the rows, find the visible ones.
        down = !down;
        model.TryHandleKey(down ? TreeListKey.Down : TreeListKey.Up);
        model.Rebuild(store);
        return model.VisibleRange().Count + model.ScrollOffset;
    }

    private static List<TreeFlatRow> ByPathListing(StringStore s, HashSet<string> open)
    {
        var rows = new List<TreeFlatRow>();
        void Add(NodeInfo node, int depth)
        {
            var canExpand = node.IsFolder && StringStoreOps.List(s, node.FullPath).Count > 0;
            var isExpanded = open.Contains(node.FullPath);
            rows.Add(new TreeFlatRow(node, depth, canExpand, isExpanded));
            if (canExpand && isExpanded)
            {
                foreach (var child in StringStoreOps.List(s, node.FullPath))
                {
                    Add(child, depth + 1);
                }
            }
        }

        Add(new NodeInfo("Rededudude", true, "Rededudude"), 0);
        return rows;
    }
}
