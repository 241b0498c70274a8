/*
 * Checks how picking rows in the games tree panel steers the presenter: the selected file, the
 * parent folder, the name field and the actions that are possible. A test seeds a PanelDouble,
 * opens it in one mode, picks rows with Select and reads the presenter back. The same pick can
 * have different results in save, load and manage mode. The load tests go on to the primary
 * button, which hands over the parsed game or reports why there is none.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.GamesTree;

namespace Kolvane.Core.Tests.GamesTree;

public class PresenterSelectionTests
{
    /// <summary>
    /// Each row gives the mode, then the selected file and the name field expected after a folder
    /// is picked. Saving drops the file but keeps "g", so the same name can be saved into the other
    /// folder; loading clears both.
    /// </summary>
    public static TheoryData<UserGamesTreeMode, string?, string> FolderAfterFile => new()
    {
        // Manage keeps the file for Move here; the name field keeps its text
        { UserGamesTreeMode.Manage, "Rededudude/a/g", "g" },
        { UserGamesTreeMode.Save, null, "g" },
        { UserGamesTreeMode.Load, null, "" },
    };

    [Theory]
    [MemberData(nameof(FolderAfterFile))]
    public void Picking_a_folder_after_a_file_follows_the_mode(UserGamesTreeMode mode, string? selectedFile, string nameField)
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/a/g", "Rededudude/b/");
        switch (mode)
        {
            case UserGamesTreeMode.Save: p.OpenSave(); break;
            case UserGamesTreeMode.Load: p.OpenLoad(); break;
            default: p.Presenter.OpenForManage(); break;
        }

        p.Select("Rededudude/a/g");
        Assert.Equal("Rededudude/a/g", p.Presenter.SelectedFilePath);
        Assert.Equal("Rededudude/a", p.Presenter.CurrentParentPath);
        Assert.Equal("g", p.NameField);
        // Managing has no primary action, so a picked file enables the button only for saving and
        // loading.
        Assert.Equal(mode != UserGamesTreeMode.Manage, p.Presenter.CanPrimary());

        p.Select("Rededudude/b");
        Assert.Equal(selectedFile, p.Presenter.SelectedFilePath);
        Assert.Equal("Rededudude/b", p.Presenter.CurrentParentPath);
        Assert.Equal("Rededudude/b", p.Presenter.HighlightedPath);
        Assert.Equal(nameField, p.NameField);
        // With a folder picked, saving is still possible because the folder is the target, but
        // loading needs a file. Managing can now move the kept file into this folder.
        Assert.Equal(mode == UserGamesTreeMode.Save, p.Presenter.CanPrimary());
        Assert.Equal(mode == UserGamesTreeMode.Manage, p.Presenter.CanMove());
        // The argument is the message now showing. The hint appears only when that is empty, so it
        // does not cover a message.
        var hint = p.Presenter.GetMoveHintIfNeeded("");
        Assert.Equal(mode == UserGamesTreeMode.Manage ? PanelDouble.Text("panel.selected_move_hint", "path", "Rededudude/a/g") : null, hint);
        Assert.Null(p.Presenter.GetMoveHintIfNeeded("a message is showing"));
    }

    /// <summary>
    /// The columns are the picked row, whether it can be deleted and renamed, and whether it can be
    /// moved. Moving stays false throughout, even for the file, because no target folder has been
    /// picked after it.
    /// </summary>
    public static TheoryData<string?, bool, bool> Queries => new()
    {
        // nothing picked: the games folder is the target, which can be neither deleted nor renamed
        { null, false, false },
        { "Rededudude", false, false },
        { "Rededudude/a", true, false },
        { "Rededudude/a/g", true, false },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Delete_and_rename_are_possible_for_every_row_but_the_games_folder(string? picked, bool can, bool canMove)
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/a/g");
        p.Presenter.OpenForManage();
        if (picked is not null)
        {
            p.Select(picked);
        }

        Assert.Equal(can, p.Presenter.CanDelete());
        Assert.Equal(can, p.Presenter.CanRename());
        Assert.Equal(canMove, p.Presenter.CanMove());
        Assert.False(p.Presenter.CanPrimary());
    }

    [Fact]
    public void Loading_a_file_hands_its_game_over_and_a_folder_gives_nothing_to_load()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/a/g");
        var url = GameRecordIo.Serialize(Kolvane.Core.Tests.Exchange.SampleGames.WithSolutionAndMessage(), GameSaveKind.WithSolution, null, null, Kolvane.Core.Config.GameShareFormat.Base64Url);
        // Stored directly in the Base64Url form, to show that loading also reads a game saved as
        // share text.
        p.Store.Save("Rededudude/link", url);
        p.OpenLoad();

        // Nothing but the games folder is picked yet, so this press only gives a message. The
        // single hide counted at the end belongs to the second press.
        p.Presenter.OnPrimary();
        Assert.Equal(PanelDouble.Text("msg.pick_game_load"), p.LastMessage);

        p.Select("Rededudude/link");
        p.Presenter.OnPrimary();
        var (game, path) = Assert.Single(p.Loaded);
        Assert.Equal("Rededudude/link", path);
        Assert.Equal("hello", game.msg);
        Assert.NotNull(game.sol);
        Assert.Equal(1, p.Hides);
        Assert.True(p.Log.Contains("UserGames: loaded Rededudude/link"));
    }

    [Theory]
    [InlineData("", "msg.no_content")]
    [InlineData("not a game", "msg.cannot_parse_game")]
    public void A_file_that_holds_no_game_is_reported(string content, string key)
    {
        using var p = new PanelDouble();
        // The file exists even when its content is empty, so it can be picked and the failure
        // shows up only on loading.
        p.Store.Save("Rededudude/bad", content);
        p.OpenLoad();
        p.Select("Rededudude/bad");
        p.Presenter.OnPrimary();
        // An empty detail with the trailing space trimmed leaves the fixed start of the message,
        // so the check does not depend on the parser's own wording.
        Assert.StartsWith(PanelDouble.Text(key, "detail", "").TrimEnd(), p.LastMessage, StringComparison.Ordinal);
        Assert.Empty(p.Loaded);
        Assert.Equal(0, p.Hides);
    }
}
