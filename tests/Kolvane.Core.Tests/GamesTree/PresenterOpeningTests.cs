/*
 * Checks what opening the games tree panel for saving, loading or managing does to the tree, the
 * text fields and the selection. A test builds its own PanelDouble, opens it through Open or
 * directly, then compares the presenter's properties with the store, the stored JSON and the
 * recorded messages. Leftovers from an earlier opening are set up first, so that the opening under
 * test has something to reset. A games folder path taken by a file, and the lifetime of the closed
 * callback, are covered as well.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.GamesTree;
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.GamesTree;

public class PresenterOpeningTests
{
    public static TheoryData<UserGamesTreeMode> Modes => new() { UserGamesTreeMode.Save, UserGamesTreeMode.Load, UserGamesTreeMode.Manage };

    private static void Open(PanelDouble p, UserGamesTreeMode mode)
    {
        switch (mode)
        {
            case UserGamesTreeMode.Save:
                p.OpenSave();
                break;
            case UserGamesTreeMode.Load:
                p.OpenLoad();
                break;
            default:
                p.Presenter.OpenForManage();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Every_opening_creates_and_stores_the_games_folder_and_resets_the_selection(UserGamesTreeMode mode)
    {
        using var p = new PanelDouble();
        // Seeding and then emptying the tree leaves no games folder, so the OpenForManage below
        // has to create it. The selection and the typed name are then leftovers that the next
        // opening must clear.
        p.Seed("Rededudude/a/g");
        StringStoreOps.Delete(p.Store, "Rededudude");
        p.Store.Root.Children.Clear();
        p.Presenter.OpenForManage();
        p.Select("Rededudude");
        p.NameField = "typed";

        Open(p, mode);

        Assert.Equal(mode, p.Presenter.CurrentMode);
        Assert.True(StringStoreOps.IsFolder(p.Store, "Rededudude"));
        Assert.Contains("\"Name\":\"Rededudude\"", p.StoredJson);
        Assert.Null(p.Presenter.SelectedFilePath);
        Assert.Equal("Rededudude", p.Presenter.CurrentParentPath);
        Assert.Equal("Rededudude", p.Presenter.HighlightedPath);
        Assert.Null(p.Presenter.OpeningMessage);
        // Only a save opening puts a name in the field; load and manage replace "typed" with an
        // empty string.
        Assert.Equal(mode == UserGamesTreeMode.Save ? "game" : "", p.NameField);
        Assert.Equal(PanelDouble.Text("panel.folder_prefix", "path", "Rededudude"), p.Presenter.GetFolderLabelText());
    }

    [Fact]
    public void A_save_opening_fills_both_fields_and_defaults_to_task_only()
    {
        using var p = new PanelDouble();
        // With only a provider given, the name field still gets a fallback name, the message
        // becomes an empty string and the kind section stays hidden.
        p.Presenter.OpenForSave(null, p.Provide, null, null, null, null);
        Assert.Equal("20260708_091502", p.NameField);
        Assert.Equal("", p.MsgField);
        Assert.Equal(GameSaveKind.TaskOnly, p.Presenter.SelectedSaveKind);
        Assert.False(p.Presenter.GetSaveKindUiState().Visible);

        p.OpenSave();
        Assert.Equal("a message", p.MsgField);
        Assert.Equal("game", p.Presenter.DefaultShareBaseName);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_file_named_like_the_games_folder_is_reported_and_nothing_is_stored(UserGamesTreeMode mode)
    {
        using var p = new PanelDouble();
        p.Store.Save("Rededudude", "a file from outside");
        // Storing the blocking file first makes it part of the baseline, so a later difference can
        // only come from the presenter.
        Assert.True(p.MyUserConf.SaveUserGames());
        var before = p.StoredJson;

        Open(p, mode);

        Assert.Equal(PanelDouble.Text("msg.games_folder_blocked", "folder", "Rededudude"), p.Presenter.OpeningMessage);
        Assert.Equal(before, StringStoreJson.ToJson(p.Store));
        Assert.True(p.Log.Contains("UserGames: refused: the games folder is blocked: Cannot create folder; a file already exists at: Rededudude"));

        // A blocked opening must also disarm the actions: even with a usable name typed, they
        // leave the tree and the stored JSON alone and do not hide the panel.
        p.NameField = "x";
        p.Presenter.OnPrimary();
        p.Presenter.OnNewFolder();
        p.Presenter.OnImportAll();
        Assert.Equal(before, StringStoreJson.ToJson(p.Store));
        Assert.Equal(before, p.StoredJson);
        Assert.Equal(0, p.Hides);
        if (mode != UserGamesTreeMode.Load)
        {
            Assert.Equal(PanelDouble.Text("msg.games_folder_blocked", "folder", "Rededudude"), p.LastMessage);
        }
    }

    [Fact]
    public void The_closed_callback_runs_once_and_only_for_the_opening_that_gave_it()
    {
        using var p = new PanelDouble();
        p.OpenSave();
        p.Presenter.FireClosedCallback();
        p.Presenter.FireClosedCallback();
        Assert.Equal(1, p.Closed);

        p.OpenSave();
        // The load opening replaces the save opening before its callback has fired, so that
        // callback is dropped and the count stays at 1 instead of reaching 2.
        p.OpenLoad();
        p.Presenter.FireClosedCallback();
        Assert.Equal(1, p.Closed);
    }
}
