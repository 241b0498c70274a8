/*
 * Checks what travels with a game through the games panel and the board: its author's message, its
 * name and its shared file. Games are serialized from the running board, then come back by
 * clipboard, by launch argument or from the panel's store, and the message bar or the name field
 * is read afterwards. The share case swaps in a recording shell, so that the file to be revealed
 * can be read from a list.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;
using Kolvane.Game.MessageBar;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;

namespace Kolvane.Game.Tests.Screens.GamesPanel;

[Collection(ScreenHostCollection.Name)]
public sealed class AuthorMessageTests(OffscreenScreenHost host)
{
    /// <summary>
    /// Packs the board's current game as a task with the given message, so the text is a valid game
    /// in either share format.
    /// </summary>
    private static string SharedText(ScreenFixture f, string msg, Kolvane.Core.Config.GameShareFormat format) =>
        GameRecordIo.Serialize(f.Ctr.MyGameLogic!.CurrentGame, GameSaveKind.TaskOnly, null, msg, format);

    /// <summary>
    /// Looks up the bar that already hangs on the dispatcher's object, without calling EnsureOn,
    /// which would set it up again and end a running notice.
    /// </summary>
    private static GameMessageBarController Bar(ScreenFixture f) =>
        f.Disp.GameObject.FindChild(GameMessageBarController.BarName)!.GetComponent<GameMessageBarController>()!;

    [Theory]
    [InlineData(Kolvane.Core.Config.GameShareFormat.Base64Url)]
    [InlineData(Kolvane.Core.Config.GameShareFormat.Classic)]
    public void A_pasted_game_shows_its_authors_message_once_the_notice_is_over(Kolvane.Core.Config.GameShareFormat format)
    {
        using var p = new PanelFixture(host);
        p.F.Press(KeyCode.M);
        p.F.Disp.MenuControllerSCR!.LoadGame();
        p.F.Frames();
        PlatformServices.Clipboard.SetText(SharedText(p.F, "Try the left edge first - anna", format));
        p.F.Press(KeyCode.V, KeyModifiers.Control);
        p.F.Frames(3);
        // The message is in the game straight after the paste, but the bar gives way to the notice
        // until that has run out.
        Assert.Equal("Try the left edge first - anna", p.F.Ctr.MyGameLogic!.CurrentGame.msg);
        // Lets the notice run out; Notice is then null and the bar falls back to the author's
        // message.
        p.F.Advance(5);
        Assert.Null(Bar(p.F).Notice);
        Assert.Equal("Try the left edge first - anna", Bar(p.F).ShownText);
    }

    [Fact]
    public void A_game_opened_from_a_link_while_the_game_runs_shows_its_authors_message()
    {
        using var f = new ScreenFixture(host);
        var link = SharedText(f, "A gift for Boris", Kolvane.Core.Config.GameShareFormat.Base64Url);
        // True means the text was taken as a game; the running board is then replaced without a
        // visit to the panel.
        Assert.True(f.Disp.OpenLaunchArgument(link));
        f.Advance(5);
        Assert.Equal(MainStateType.InGame, f.Disp.MainState);
        Assert.Equal("A gift for Boris", Bar(f).ShownText);
    }
}

[Collection(ScreenHostCollection.Name)]
public sealed class SaveNameTests(OffscreenScreenHost host)
{
    /// <summary>
    /// The offered name is the part after the last slash: "puzzles/evening" gives "evening", and
    /// "morning", which has no slash, stays whole.
    /// </summary>
    [Theory]
    [InlineData("puzzles/evening", "evening")]
    [InlineData("morning", "morning")]
    public void Saving_a_loaded_game_offers_its_own_name_and_a_new_task_the_time(string path, string offered)
    {
        using var p = new PanelFixture(host, 540, 960, "puzzles/", path);
        Assert.True(GameRecordIo.TryDeserialize(p.Store.Load(path), out var game, out _));
        var menu = p.F.Disp.MenuControllerSCR!;
        // Passing the path along with the game is what gives the later save a name to offer.
        menu.OnGameLoadedFromPanel(game, path);
        p.F.Frames(3);
        p.F.Press(KeyCode.M);
        menu.SaveGame();
        p.F.Frames();
        Assert.Equal(offered, p.View.NameField!.Text);
        p.Panel.ClosePanel();

        // A new game drops the loaded name, so the field falls back to a time stamp: eight digits,
        // an underscore, six digits, as in 20260708_091502.
        menu.NewGame();
        p.F.Frames(3);
        p.F.Press(KeyCode.M);
        menu.SaveGame();
        p.F.Frames();
        Assert.Matches("^[0-9]{8}_[0-9]{6}$", p.View.NameField!.Text);
    }

    [Fact]
    public void A_pasted_game_has_no_name_of_its_own_and_offers_the_time()
    {
        using var p = new PanelFixture(host);
        var menu = p.F.Disp.MenuControllerSCR!;
        // The clipboard's source path stands where a store path would, and must not be offered as
        // a name.
        menu.OnGameLoadedFromPanel(p.F.Ctr.MyGameLogic!.CurrentGame, Kolvane.Core.GamesTree.UserGamesTreePresenter.ClipboardSourcePath);
        p.F.Frames(3);
        p.F.Press(KeyCode.M);
        menu.SaveGame();
        p.F.Frames();
        Assert.Matches("^[0-9]{8}_[0-9]{6}$", p.View.NameField!.Text);
    }
}

[Collection(ScreenHostCollection.Name)]
public sealed class ShowFileTests(OffscreenScreenHost host)
{
    [Theory]
    [InlineData("en", "Show file")]
    [InlineData("de", "Datei zeigen")]
    public void Show_file_appears_after_a_share_and_is_reached_with_the_keyboard_alone(string language, string label)
    {
        using var p = new PanelFixture(host);
        p.F.Disp.ApplyLanguage(language, persistSettings: false);
        try
        {
            var shell = new Kolvane.Platform.Testing.RecordingShell();
            // Must be in place before the share and the key press, since the revealed files are
            // read from this object.
            PlatformServices.Shell = shell;
            p.Panel.OpenForSave("to show", (_, _) => "{\"t\":[[1,1,1]],\"s\":[]}", null, null, null, null);
            p.F.Frames();
            var v = p.View;
            Assert.False(v.ShowFileButton!.Visible);
            p.F.Click(v.ShareButton!);
            Assert.True(v.ShowFileButton.Visible);
            Assert.Equal(label, Kolvane.Ui.Styles.VantUgUiStyles.FirstLabel(v.ShowFileButton)!.Text);
            // Sharing by itself reveals nothing; the file is shown when the button is used.
            Assert.Empty(shell.RevealedFiles);
            p.F.Picture($"games-show-file-{language}-540x960");

            // The bound of 30 turns an unreachable button into a failed assertion below instead of
            // an endless loop.
            for (var i = 0; i < 30 && !v.ShowFileButton.IsKeyboardFocused; i++)
            {
                p.F.Press(KeyCode.Tab);
            }

            Assert.True(v.ShowFileButton.IsKeyboardFocused);
            p.F.Press(KeyCode.Return);
            Assert.Single(shell.RevealedFiles);
            Assert.EndsWith("to show.kolvane.json", shell.RevealedFiles[0], StringComparison.Ordinal);
        }
        finally
        {
            // Localized texts are looked up statically, so a language left on German would reach
            // the tests that run afterwards.
            p.F.Disp.ApplyLanguage("en", persistSettings: false);
        }
    }
}
