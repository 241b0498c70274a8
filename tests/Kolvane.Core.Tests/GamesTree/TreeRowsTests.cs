using Kolvane.Core.GamesTree;
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.GamesTree;

public class TreeRowsTests
{
    private static StringStore Tree(params string[] paths)
    {
        var store = new StringStore();
        foreach (var path in paths)
        {
            if (path.EndsWith('/'))
            {
                StringStoreOps.CreateFolder(store, path);
            }
            else
            {
                store.Save(path, "g");
            }
        }
        return store;
    }

    private static string Shape(IEnumerable<TreeFlatRow> rows) =>
        string.Join(" ", rows.Select(r => new string('.', r.Depth) + r.Node.Name
            + (r.Node.IsFolder ? "/" : "") + (r.CanExpand ? (r.IsExpanded ? "-" : "+") : "")));

    public static TheoryData<string[], string[]?, string> Cases => new()
    {
        // an empty store shows the games folder alone, without an open/close button
        { [], null, "Rededudude/" },
        { [], [], "Rededudude/" },
        // folders first, then names ignoring case; equal names keep their stored order
        { ["Rededudude/beta", "Rededudude/Alpha", "Rededudude/zeta/", "Rededudude/Delta/x", "Rededudude/delta/"], ["Rededudude"],
            "Rededudude/- .Delta/+ .delta/ .zeta/ .Alpha .beta" },
        // expanded sub-folders show their children one deeper; collapsed ones only themselves
        { ["Rededudude/a/b/c", "Rededudude/a/f"], ["Rededudude", "Rededudude/a", "Rededudude/a/b"],
            "Rededudude/- .a/- ..b/- ...c ..f" },
        { ["Rededudude/a/b/c"], ["Rededudude", "Rededudude/a/b"], "Rededudude/- .a/+" },
        // a collapsed games folder shows only itself; nodes outside it are never listed
        { ["Rededudude/a", "elsewhere/b"], [], "Rededudude/+" },
        // a file where the games folder belongs lists nothing
        { ["Rededudude"], null, "Rededudude/" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rows_show_the_games_folder_and_its_expanded_folders(string[] paths, string[]? expanded, string shape)
    {
        var set = expanded is null ? null : new HashSet<string>(expanded, StringComparer.Ordinal);
        Assert.Equal(shape, Shape(UserGamesTreeFlatRows.Build(Tree(paths), set)));
    }

    [Fact]
    public void Rows_name_the_same_paths_as_the_folder_listing()
    {
        var store = Tree("Rededudude/b/x", "Rededudude/A", "Rededudude/c/");
        var rows = UserGamesTreeFlatRows.Build(store, new HashSet<string> { "Rededudude" });
        Assert.Equal(
            StringStoreOps.List(store, "Rededudude"),
            rows.Skip(1).Select(r => r.Node));
        Assert.Empty(UserGamesTreeFlatRows.Build(null, null));
    }

    private static UserGamesTreeListModel Model(int files, float rowHeight = 40, float viewport = 200)
    {
        var store = new StringStore();
        for (var i = 0; i < files; i++)
        {
            store.Save("Rededudude/g" + i.ToString("D4"), "x");
        }
        var model = new UserGamesTreeListModel();
        model.SetViewport(rowHeight, viewport);
        model.Rebuild(store);
        return model;
    }

    [Fact]
    public void A_row_chosen_by_keys_below_the_visible_rows_scrolls_into_view_and_the_offset_is_kept()
    {
        var model = Model(20);
        var chosen = new List<string>();
        model.SelectionChanged += n => chosen.Add(n.FullPath);

        for (var i = 0; i < 7; i++)
        {
            Assert.True(model.TryHandleKey(TreeListKey.Down));
        }

        // Row 7 spans 280..320; a 200 high view ends exactly at its bottom.
        Assert.Equal("Rededudude/g0006", model.SelectedPath);
        Assert.Equal(120, model.ScrollOffset);
        Assert.Equal(7, chosen.Count);

        // Moving up inside the view keeps the offset; a rebuild keeps it too.
        Assert.True(model.TryHandleKey(TreeListKey.Up));
        Assert.Equal(120, model.ScrollOffset);
        model.Rebuild(model.Store);
        Assert.Equal(120, model.ScrollOffset);

        // Above the view: scrolled just far enough to show the row's top.
        for (var i = 0; i < 4; i++)
        {
            model.TryHandleKey(TreeListKey.Up);
        }
        Assert.Equal("Rededudude/g0001", model.SelectedPath);
        Assert.Equal(80, model.ScrollOffset);

        model.ScrollToTop();
        Assert.Equal(0, model.ScrollOffset);
    }

    [Fact]
    public void Keys_follow_the_list_rules()
    {
        var store = Tree("Rededudude/a/x", "Rededudude/b");
        var model = new UserGamesTreeListModel();
        model.SetViewport(40, 400);
        model.Rebuild(store);
        var toggled = new List<string>();
        model.ExpandToggled += n => toggled.Add(n.FullPath);

        // no selection: Up is not handled, Down selects the second row
        Assert.False(model.TryHandleKey(TreeListKey.Up));
        Assert.True(model.TryHandleKey(TreeListKey.Down));
        Assert.Equal("Rededudude/a", model.SelectedPath);

        // Right opens a closed folder; Right again has nothing to do; Left closes it
        Assert.True(model.TryHandleKey(TreeListKey.Right));
        Assert.Equal("Rededudude/- .a/- ..x .b", Shape(model.Rows));
        Assert.False(model.TryHandleKey(TreeListKey.Right));
        Assert.True(model.TryHandleKey(TreeListKey.Left));
        Assert.Equal("Rededudude/- .a/+ .b", Shape(model.Rows));
        Assert.Equal(new[] { "Rededudude/a", "Rededudude/a" }, toggled);

        // the last row: Down is not handled; End and Home jump
        Assert.True(model.TryHandleKey(TreeListKey.End));
        Assert.Equal("Rededudude/b", model.SelectedPath);
        Assert.False(model.TryHandleKey(TreeListKey.Down));
        Assert.False(model.TryHandleKey(TreeListKey.Left));
        Assert.True(model.TryHandleKey(TreeListKey.Home));
        Assert.Equal("Rededudude", model.SelectedPath);
        Assert.False(model.TryHandleKey(TreeListKey.Up));

        // the games folder closes like any other, and its refresh opens it again
        Assert.True(model.TryHandleKey(TreeListKey.Left));
        Assert.Equal("Rededudude/+", Shape(model.Rows));
        model.EnsureRootExpanded();
        model.Rebuild(store);
        Assert.Equal("Rededudude/- .a/+ .b", Shape(model.Rows));
    }

    [Fact]
    public void Paging_moves_by_a_view_and_the_visible_range_follows_the_offset()
    {
        var model = Model(100);
        Assert.Equal((0, 5), model.VisibleRange());
        model.TryHandleKey(TreeListKey.PageDown);
        Assert.Equal(4, model.IndexOf(model.SelectedPath));
        model.TryHandleKey(TreeListKey.End);
        Assert.Equal(100, model.IndexOf(model.SelectedPath));
        Assert.Equal(model.MaxScrollOffset, model.ScrollOffset);
        Assert.Equal((96, 5), model.VisibleRange());
        model.TryHandleKey(TreeListKey.PageUp);
        Assert.Equal(96, model.IndexOf(model.SelectedPath));

        model.ScrollBy(-10_000);
        Assert.Equal(0, model.ScrollOffset);
        model.ScrollBy(10_000);
        Assert.Equal(101 * 40 - 200, model.ScrollOffset);

        // a viewport that grows past the content clamps the offset
        model.SetViewport(40, 10_000);
        Assert.Equal(0, model.ScrollOffset);
    }

    [Fact]
    public void Clicks_highlight_rows_and_toggle_only_folders_with_content()
    {
        var model = Model(3);
        NodeInfo? picked = null;
        model.SelectionChanged += n => picked = n;
        model.Click(2);
        Assert.Equal("Rededudude/g0001", picked!.FullPath);
        Assert.Equal("Rededudude/g0001", model.SelectedPath);
        model.Click(99);
        Assert.Equal("Rededudude/g0001", model.SelectedPath);

        var toggled = 0;
        model.ExpandToggled += _ => toggled++;
        model.ToggleExpand(1);
        Assert.Equal(0, toggled);
        model.ToggleExpand(0);
        Assert.Equal(1, toggled);
        Assert.Single(model.Rows);
    }
}
