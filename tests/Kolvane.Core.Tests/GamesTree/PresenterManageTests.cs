/*
 * Checks the changes made in manage mode: new folder, delete, rename and move. A test seeds and
 * persists a tree, opens the panel, picks nodes with Select and calls the presenter; a change must
 * then appear in both the live tree and the stored text, and a refused one in neither. Two things
 * are tracked side by side: the selected file and the current folder, which a later pick of a
 * folder changes. Which of them an action takes is what several tests are about.
 */
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.GamesTree;

public class PresenterManageTests
{
    [Fact]
    public void A_new_folder_is_stored_and_becomes_the_current_folder()
    {
        using var p = new PanelDouble();
        p.Presenter.OpenForManage();
        // The blanks around the name are trimmed, so the folder is called "New".
        p.NameField = " New ";

        p.Presenter.OnNewFolder();

        Assert.True(StringStoreOps.IsFolder(p.Store, "Rededudude/New"));
        // The live tree and the stored text agree, so the folder was persisted and not only added
        // in memory.
        Assert.Equal(StringStoreJson.ToJson(p.Store), p.StoredJson);
        Assert.Equal("Rededudude/New", p.Presenter.CurrentParentPath);
        Assert.Equal(PanelDouble.Text("msg.created_folder", "path", "Rededudude/New"), p.LastMessage);
        Assert.True(p.Refreshes > 0);
        Assert.True(p.Log.Contains("UserGames: folder created Rededudude/New"));
    }

    /// <summary>
    /// Name typed, message key, and the key and value pairs for its placeholders. "g" is a seeded
    /// file and "a" a seeded folder, so a name is taken whichever kind holds it. The name of 81
    /// characters is one over the limit of 80.
    /// </summary>
    public static TheoryData<string, string, object?[]> FolderRefusals => new()
    {
        { "", "msg.type_folder_name", [] },
        { "x/y", "msg.folder_no_slash", [] },
        { "g", "msg.node_exists", ["path", "Rededudude/g"] },
        { "a", "msg.node_exists", ["path", "Rededudude/a"] },
        { new string('n', 81), "msg.name_too_long", ["max", 80] },
        { "cr\rlf", "msg.name_control_chars", [] },
    };

    [Theory]
    [MemberData(nameof(FolderRefusals))]
    public void A_refused_new_folder_changes_nothing(string name, string key, object?[] pairs)
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/g", "Rededudude/a/");
        p.Presenter.OpenForManage();
        // The snapshot is compared with the live tree further down, so a change that was made but
        // never saved would show as well.
        var before = p.StoredJson;
        p.NameField = name;

        p.Presenter.OnNewFolder();

        Assert.Equal(PanelDouble.Text(key, pairs), p.LastMessage);
        Assert.Equal(before, StringStoreJson.ToJson(p.Store));
    }

    [Fact]
    public void Deleting_a_file_asks_first_and_no_keeps_it()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/a/g");
        p.Presenter.OpenForManage();
        p.Select("Rededudude/a/g");

        p.Presenter.OnDelete();

        // Assert.Single also proves that the question was put exactly once. Until it is answered
        // the file must still be there.
        Assert.Equal(PanelDouble.Text("msg.confirm_delete_file", "path", "Rededudude/a/g"), Assert.Single(p.Confirms).Text);
        Assert.NotNull(p.Store.Load("Rededudude/a/g"));

        p.AnswerYes();
        Assert.Null(p.Store.Load("Rededudude/a/g"));
        Assert.Equal(StringStoreJson.ToJson(p.Store), p.StoredJson);
        // With the file gone its parent folder becomes current and highlighted, so the next action
        // has a target that exists.
        Assert.Equal("Rededudude/a", p.Presenter.CurrentParentPath);
        Assert.Equal("Rededudude/a", p.Presenter.HighlightedPath);
        Assert.Null(p.Presenter.SelectedFilePath);
        Assert.Equal(PanelDouble.Text("msg.deleted", "path", "Rededudude/a/g"), p.LastMessage);
        Assert.True(p.Log.Contains("UserGames: deleted Rededudude/a/g"));
    }

    /// <summary>
    /// Null means the field still holds "g", filled in by the selection, and it must be emptied.
    /// Text the player typed is not the deleted game's name and stays.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("kept for later", "kept for later")]
    public void A_deleted_games_name_leaves_the_name_field_so_rename_cannot_reuse_it(string? typed, string after)
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/a/g");
        p.Presenter.OpenForManage();
        p.Select("Rededudude/a/g");
        Assert.Equal("g", p.NameField);
        if (typed is not null)
        {
            p.NameField = typed;
        }

        p.Presenter.OnDelete();
        p.AnswerYes();

        Assert.Equal(after, p.NameField);
        if (typed is null)
        {
            // Rename now acts on the folder "a": with the gone game's name still there it renamed it "g".
            p.Presenter.OnRename();
            Assert.Equal(PanelDouble.Text("msg.type_new_name"), p.LastMessage);
            Assert.True(StringStoreOps.IsFolder(p.Store, "Rededudude/a"));
        }
    }

    [Fact]
    public void In_manage_mode_delete_acts_on_the_folder_picked_after_the_file()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/a/g", "Rededudude/b/h");
        p.Presenter.OpenForManage();
        p.Select("Rededudude/a/g");
        // The file picked first remains a candidate, but in manage mode the latest pick decides:
        // the folder b goes and the game in a stays.
        p.Select("Rededudude/b");

        p.Presenter.OnDelete();

        Assert.Equal(PanelDouble.Text("msg.confirm_delete_folder", "path", "Rededudude/b"), Assert.Single(p.Confirms).Text);
        p.AnswerYes();
        Assert.False(StringStoreOps.Exists(p.Store, "Rededudude/b"));
        Assert.NotNull(p.Store.Load("Rededudude/a/g"));
        Assert.Equal("Rededudude", p.Presenter.CurrentParentPath);
    }

    [Fact]
    public void An_empty_folder_is_deleted_without_a_question_and_a_top_folder_leaves_the_games_folder_current()
    {
        using var p = new PanelDouble();
        // The two folders differ in depth: the first lies inside the games folder, the second
        // stands beside it at the top.
        p.Seed("Rededudude/empty/", "other/");
        p.Presenter.OpenForManage();
        p.Select("Rededudude/empty");
        p.Presenter.OnDelete();
        // Only a folder with something in it is worth a question; here the delete happens at once.
        Assert.Empty(p.Confirms);
        Assert.False(StringStoreOps.Exists(p.Store, "Rededudude/empty"));

        p.Select("other");
        p.Presenter.OnDelete();
        Assert.False(StringStoreOps.Exists(p.Store, "other"));
        // A top folder has no parent to fall back to, so the games folder becomes current.
        Assert.Equal("Rededudude", p.Presenter.CurrentParentPath);
    }

    [Fact]
    public void The_games_folder_can_be_neither_deleted_nor_renamed()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/g");
        p.Presenter.OpenForManage();
        var before = p.StoredJson;

        // Nothing has been selected since opening, so both actions fall on the current folder,
        // which is the games folder itself.
        p.Presenter.OnDelete();
        Assert.Equal(PanelDouble.Text("msg.protected_folder_no_delete", "folder", "Rededudude"), p.LastMessage);
        p.NameField = "x";
        p.Presenter.OnRename();
        Assert.Equal(PanelDouble.Text("msg.protected_folder_no_rename", "folder", "Rededudude"), p.LastMessage);
        Assert.Equal(before, StringStoreJson.ToJson(p.Store));
        Assert.Empty(p.Confirms);
    }

    [Fact]
    public void Renaming_a_file_keeps_it_selected_under_its_new_name()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/a/g");
        p.Presenter.OpenForManage();
        p.Select("Rededudude/a/g");
        // Only the last part of the path is typed: Rededudude/a/g becomes Rededudude/a/h and stays
        // in its folder.
        p.NameField = "h";

        p.Presenter.OnRename();

        Assert.NotNull(p.Store.Load("Rededudude/a/h"));
        Assert.Equal("Rededudude/a/h", p.Presenter.SelectedFilePath);
        Assert.Equal("Rededudude/a", p.Presenter.CurrentParentPath);
        Assert.Equal(PanelDouble.Text("msg.renamed_to", "path", "Rededudude/a/h"), p.LastMessage);
        Assert.True(p.Log.Contains("UserGames: renamed Rededudude/a/g to Rededudude/a/h"));
        Assert.Equal(StringStoreJson.ToJson(p.Store), p.StoredJson);
    }

    [Fact]
    public void In_manage_mode_rename_acts_on_the_folder_picked_after_the_file()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/a/g", "Rededudude/b/");
        p.Presenter.OpenForManage();
        p.Select("Rededudude/a/g");
        p.Select("Rededudude/b");
        p.NameField = "c";

        p.Presenter.OnRename();

        Assert.NotNull(p.Store.Load("Rededudude/a/g"));
        Assert.True(StringStoreOps.IsFolder(p.Store, "Rededudude/c"));
        // Renaming the folder drops the earlier file selection, and the current folder follows to
        // the new name.
        Assert.Null(p.Presenter.SelectedFilePath);
        Assert.Equal("Rededudude/c", p.Presenter.CurrentParentPath);
    }

    /// <summary>
    /// "h" is the name of a seeded folder, so a file cannot take it either. The message for a taken
    /// name gives the old path and the new name, while the others describe the text itself. The
    /// last row is a single null character.
    /// </summary>
    public static TheoryData<string, string, object?[]> RenameRefusals => new()
    {
        { "", "msg.type_new_name", [] },
        { "x/y", "msg.names_no_slash", [] },
        { "h", "msg.could_not_rename", ["oldPath", "Rededudude/g", "newName", "h"] },
        { new string('r', 81), "msg.name_too_long", ["max", 80] },
        { "\u0000", "msg.name_control_chars", [] },
    };

    [Theory]
    [MemberData(nameof(RenameRefusals))]
    public void A_refused_rename_changes_nothing(string name, string key, object?[] pairs)
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/g", "Rededudude/h/");
        p.Presenter.OpenForManage();
        p.Select("Rededudude/g");
        // Taken after the selection and before the rename, so a difference at the end can only
        // come from the rename.
        var before = p.StoredJson;
        p.NameField = name;

        p.Presenter.OnRename();

        Assert.Equal(PanelDouble.Text(key, pairs), p.LastMessage);
        Assert.Equal(before, StringStoreJson.ToJson(p.Store));
    }

    [Fact]
    public void Move_here_moves_the_selected_file_into_the_picked_folder()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/a/g", "Rededudude/b/");
        p.Presenter.OpenForManage();
        p.Select("Rededudude/a/g");

        // Selecting the file has made its own folder current, so source and target are the same
        // and the move is refused with a message.
        p.Presenter.OnMoveHere();
        Assert.Equal(PanelDouble.Text("msg.file_already_in_folder"), p.LastMessage);

        // Picking a folder changes the target but keeps the file as the one to move. Rename and
        // delete differ here: they act on the folder.
        p.Select("Rededudude/b");
        p.Presenter.OnMoveHere();

        Assert.NotNull(p.Store.Load("Rededudude/b/g"));
        Assert.Null(p.Store.Load("Rededudude/a/g"));
        Assert.Equal("Rededudude/b/g", p.Presenter.SelectedFilePath);
        Assert.Equal(PanelDouble.Text("msg.moved_to", "path", "Rededudude/b/g"), p.LastMessage);
        Assert.True(p.Log.Contains("UserGames: moved Rededudude/a/g to Rededudude/b/g"));
        Assert.Equal(StringStoreJson.ToJson(p.Store), p.StoredJson);
    }

    [Fact]
    public void Move_here_without_a_file_or_onto_a_taken_name_is_refused()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/a/g", "Rededudude/b/g");
        p.Presenter.OpenForManage();
        // Nothing is selected yet, so there is no file to move.
        p.Presenter.OnMoveHere();
        Assert.Equal(PanelDouble.Text("msg.select_file_move"), p.LastMessage);

        p.Select("Rededudude/a/g");
        p.Select("Rededudude/b");
        var before = p.StoredJson;
        // The folder b already holds a "g". The move is refused whole: neither game is overwritten
        // or renamed.
        p.Presenter.OnMoveHere();
        Assert.Equal(PanelDouble.Text("msg.could_not_move", "source", "Rededudude/a/g", "dest", "Rededudude/b"), p.LastMessage);
        Assert.Equal(before, StringStoreJson.ToJson(p.Store));
    }

    /// <summary>
    /// Goes through new folder, rename, move, deleting a folder and deleting a file while the
    /// preferences refuse writes. The presenter changes the tree in memory first, so after each
    /// failed save it must put the change back, or the panel would show games that are not stored.
    /// </summary>
    [Fact]
    public void A_refused_write_puts_every_kind_of_change_back()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/a/g", "Rededudude/b/x");
        var stored = p.StoredJson;
        p.Presenter.OpenForManage();
        // Set only after Seed, which asserts that its own write succeeds.
        p.Prefs.RefuseWrites = true;

        p.NameField = "n";
        p.Presenter.OnNewFolder();
        p.Select("Rededudude/a/g");
        p.NameField = "renamed";
        p.Presenter.OnRename();
        p.Select("Rededudude/b");
        // Moves a/g, still the selected file, into b; the delete on the next line acts on the
        // folder b.
        p.Presenter.OnMoveHere();
        p.Presenter.OnDelete();
        // The folder b holds x, so deleting it asks first and the write is tried only on yes. The
        // question goes to Confirms and not to Messages.
        p.AnswerYes();
        p.Select("Rededudude/a/g");
        p.Presenter.OnDelete();
        p.AnswerYes();

        // The live tree is checked first and the stored text after it: the first shows that the
        // changes were undone, the second that nothing was written.
        Assert.Equal(stored, StringStoreJson.ToJson(p.Store));
        Assert.Equal(stored, p.StoredJson);
        Assert.All(p.Messages, m => Assert.Equal(PanelDouble.Text("msg.games_not_stored_storage"), m));
        // One message for each of the five attempts, so none failed silently and none was reported
        // twice.
        Assert.Equal(5, p.Messages.Count);
        Assert.False(p.Log.Contains("UserGames: deleted"));
        // The file came back with its selection, so the player can try the delete again.
        Assert.Equal("Rededudude/a/g", p.Presenter.SelectedFilePath);
    }
}
