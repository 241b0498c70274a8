using Kolvane.Core.Config;
using Kolvane.Core.Store;
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Tests;

public class GamesTreeMergeTests
{
    // A tree written as "folder/name=text" for files and "folder/" for (empty) folders, separated by blanks.
    private static string Tree(string layout)
    {
        var store = new StringStore();
        foreach (var item in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (item.EndsWith('/'))
            {
                var names = item.TrimEnd('/').Split('/');
                var at = store.Root;
                foreach (var name in names)
                {
                    var next = at.Children.FirstOrDefault(c => c.IsFolder && c.Name == name);
                    if (next is null)
                    {
                        next = new StringStoreNode(name, isFolder: true);
                        at.Children.Add(next);
                    }

                    at = next;
                }
            }
            else
            {
                var (path, text) = (item[..item.IndexOf('=')], item[(item.IndexOf('=') + 1)..]);
                store.Save(path, text);
            }
        }

        return StringStoreJson.ToJson(store);
    }

    private static string Layout(string json)
    {
        var items = new List<string>();
        void Walk(StringStoreNode folder, string at)
        {
            foreach (var child in folder.Children)
            {
                var path = at + child.Name;
                if (child.IsFolder)
                {
                    if (child.Children.Count == 0)
                    {
                        items.Add(path + "/");
                    }

                    Walk(child, path + "/");
                }
                else
                {
                    items.Add(path + "=" + child.Content);
                }
            }
        }

        Walk(StringStoreJson.FromJson(json).Root, "");
        return string.Join(" ", items.Order(StringComparer.Ordinal));
    }

    [Theory]
    // Added on either side: both kept.
    [InlineData("a=1", "a=1 b=2", "a=1 c=3", "a=1 b=2 c=3")]
    // Changed here, or there: the change is kept.
    [InlineData("a=1 b=2", "a=9 b=2", "a=1 b=2", "a=9 b=2")]
    [InlineData("a=1 b=2", "a=1 b=2 c=3", "a=1 b=8", "a=1 b=8 c=3")]
    // Changed on both sides: this session's text.
    [InlineData("a=1", "a=5", "a=6", "a=5")]
    // Removed here, untouched there: gone. Removed here, changed there: kept.
    [InlineData("a=1 b=2", "a=1", "a=1 b=2 c=3", "a=1 c=3")]
    [InlineData("a=1 b=2", "a=1", "a=1 b=7", "a=1 b=7")]
    // Removed there: stays removed unless changed here.
    [InlineData("a=1 b=2", "a=1 b=2 c=3", "a=1", "a=1 c=3")]
    [InlineData("a=1 b=2", "a=1 b=4", "a=1", "a=1 b=4")]
    // A folder removed here goes with its games, unless the other side put a game into it meanwhile.
    [InlineData("f/x=1 g=2", "g=2", "f/x=1 g=2", "g=2")]
    [InlineData("f/x=1 g=2", "g=2", "f/x=1 f/y=5 g=2", "f/y=5 g=2")]
    // A game moved here (removed and added) while another was added there.
    [InlineData("f/x=1", "h/x=1", "f/x=1 f/z=2", "f/z=2 h/x=1")]
    // Empty folders made on either side.
    [InlineData("a=1", "a=1 new/", "a=1 other/", "a=1 new/ other/")]
    // No base (the key was new to this session): everything of both.
    [InlineData("", "a=1", "b=2", "a=1 b=2")]
    public void Each_sides_changes_since_the_base_are_kept(string based, string mine, string theirs, string expected)
    {
        var merged = GamesTreeMerge.Merge(based.Length == 0 ? null : Tree(based), Tree(mine), Tree(theirs));

        Assert.NotNull(merged);
        Assert.Equal(expected, Layout(merged));
    }

    [Theory]
    [InlineData("not a tree")]
    [InlineData("[1, 2]")]
    public void A_side_that_does_not_read_as_a_tree_leaves_the_choice_to_the_caller(string broken)
    {
        Assert.Null(GamesTreeMerge.Merge(Tree("a=1"), Tree("a=2"), broken));
        Assert.Null(GamesTreeMerge.Merge(broken, Tree("a=2"), Tree("a=1")));
    }

    [Fact]
    public void Two_games_saving_through_one_file_keep_each_others_games()
    {
        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        var seed = new UserConf(new JsonFilePreferences(file));
        seed.MyUserGames.Save("Rededudude/first", "{\"t\":1}");
        Assert.True(seed.SaveUserGames());

        // The game and a tool that imports games, each with its own copy of the tree.
        var gamePrefs = new JsonFilePreferences(file);
        var game = new UserConf(gamePrefs);
        game.LoadUserGames();
        var tool = new UserConf(new JsonFilePreferences(file));
        tool.LoadUserGames();

        tool.MyUserGames.Save("Imported/from-tool", "{\"t\":2}");
        Assert.True(tool.SaveUserGames());
        game.MyUserGames.Save("Rededudude/second", "{\"t\":3}");
        Assert.True(game.SaveUserGames());
        game.MyUserGames.Save("Rededudude/first", "{\"t\":4}");
        Assert.True(game.SaveUserGames());

        var stored = new UserConf(new JsonFilePreferences(file)).LoadUserGames();
        Assert.Equal("{\"t\":4}", stored.Load("Rededudude/first"));
        Assert.Equal("{\"t\":3}", stored.Load("Rededudude/second"));
        Assert.Equal("{\"t\":2}", stored.Load("Imported/from-tool"));
        // The file's view is the game's after its flush; its own tree is the one it built.
        Assert.Contains("from-tool", gamePrefs.GetString(UserConf.UserGamesKey), StringComparison.Ordinal);
    }

    [Fact]
    public void A_merge_that_would_make_the_tree_too_large_to_load_keeps_this_sessions_tree()
    {
        static string Many(string prefix) => StringStoreJson.ToJson(Fill(prefix));
        static StringStore Fill(string prefix)
        {
            var s = new StringStore();
            for (var i = 0; i < 6000; i++)
            {
                s.Save($"{prefix}{i / 100}/g{i}", "x");
            }

            return s;
        }

        Assert.Null(GamesTreeMerge.Merge(null, Many("mine"), Many("theirs")));
    }
}
