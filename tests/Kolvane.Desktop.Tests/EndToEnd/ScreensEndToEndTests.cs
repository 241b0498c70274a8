/*
 * Walks through the menu, the settings, creator mode and the key help, once by mouse and once by
 * keyboard, on a BoardDriver with a fixed seed. The state of d.Disp tells which screen or mode is
 * up, and the keyboard test also reads the log lines that the screens and the game source write.
 * Both tests run at each size in Sizes. After a step that brings a new game, RunUntil waits for
 * InGame before the board is read.
 */
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using Kolvane.Platform.Testing;
using Kolvane.Ui.Widgets;

namespace Kolvane.Desktop.Tests.EndToEnd;

/// <summary>The screens in the real host offscreen, driven as a player would: with the mouse, and with the keyboard alone.</summary>
[Collection(WindowCollection.Name)]
public class ScreensEndToEndTests
{
    /// <summary>
    /// One tall window and one low one: the low one makes the settings scroll, so a control that
    /// cannot be reached there fails only in that row.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void With_the_mouse_the_menu_starts_a_new_task_and_switches_to_creator_mode_and_back(int width, int height)
    {
        using var d = new BoardDriver("screens-mouse", width, height, seed: 3);
        var first = d.CurrentGame.ToJson();
        d.Save("00-board");
        var bar = d.Disp.UpperMenuControllerSCR!.Bar!;
        d.Click(bar.MenuButton!);
        var menu = d.Disp.MenuControllerSCR!;
        Assert.True(menu.IsShown);
        d.Save("01-menu");

        d.Click(menu.Panel!.NewGameButton!);
        Assert.True(d.Host.RunUntil(() => d.Disp.MainState == MainStateType.InGame && d.Disp.GameControllerGO!.ActiveSelf, 10));
        // The whole JSON is compared, so this shows that New game replaced the game and did not
        // just close the menu.
        Assert.NotEqual(first, d.CurrentGame.ToJson());

        d.Click(bar.MenuButton!);
        d.Click(menu.Panel.CreatorPlayerButton!);
        Assert.True(d.Host.RunUntil(() => d.Disp.GameMode == GameModeType.Rededudude && d.Disp.MainState == MainStateType.InGame, 10));
        // A fresh creator board has no target, while the player game after the switch back has one
        // again. This tells the two apart by content as well as by mode.
        Assert.False(d.CurrentGame.TargetExists());
        d.Host.RunFrames(2);
        d.Save("02-creator");
        d.Click(bar.MenuButton!);
        d.Click(menu.Panel.CreatorPlayerButton!); // an empty creator board: nothing to ask
        Assert.True(d.Host.RunUntil(() => d.Disp.GameMode == GameModeType.Dazazovid && d.Disp.MainState == MainStateType.InGame, 10));
        Assert.True(d.CurrentGame.TargetExists());

        d.Click(bar.SettingsButton!);
        Assert.True(d.Disp.SettingsControllerSCR!.IsShown);
        d.Save("03-settings");
        // In a low window the settings scroll: the back button is the last row.
        d.Wheel(-20);
        d.Click(d.Disp.SettingsControllerSCR.Panel!.BackButton!);
        Assert.True(d.Disp.GameControllerGO!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void With_the_keyboard_alone_level_five_is_chosen_and_the_next_new_game_has_it_and_f1_shows_the_keys(int width, int height)
    {
        using var log = new RecordingLogSink();
        using var d = new BoardDriver("screens-keyboard", width, height, seed: 4);

        // A screen opens in the frame of its key.
        d.Host.Input.Key(KeyCode.F2);
        d.Host.RunFrames(1);
        Assert.True(d.Disp.SettingsControllerSCR!.IsShown);
        Assert.Contains(log.Lines, l => l.Message == "Screen: Settings shown");
        d.Host.RunFrames(1);
        d.Press(KeyCode.Tab); // from the language to the level
        d.Press(KeyCode.Return);
        // Four steps down from level 1, where the list opens, reach level 5.
        foreach (var _ in Enumerable.Range(0, 4))
        {
            d.Press(KeyCode.DownArrow);
        }

        d.Save("01-level-list");
        d.Press(KeyCode.Return);
        Assert.Equal(5, d.Disp.MyGameSettings.CurrentGameLevel);
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Settings: saved {", StringComparison.Ordinal));
        d.Save("02-settings-level-5");
        d.Press(KeyCode.Escape);
        Assert.True(d.Disp.GameControllerGO!.ActiveSelf);

        d.Press(KeyCode.M);
        Assert.True(d.Disp.MenuControllerSCR!.IsShown);
        d.Save("03-menu");
        d.Press(KeyCode.Return); // New game has the first focus
        // The level chosen in the settings takes effect with this new game, which the log line
        // about a level 5 task confirms.
        Assert.True(d.Host.RunUntil(() => d.Disp.MainState == MainStateType.InGame && d.Disp.GameControllerGO.ActiveSelf, 10));
        Assert.Contains(log.Lines, l => l.Message.StartsWith("GameSource: generated level 5 task", StringComparison.Ordinal));
        Assert.Equal("Level 5", d.Disp.UpperMenuControllerSCR!.LevelText); // nobody logged in: no name, no dash
        d.Host.RunFrames(2);
        d.Save("04-level-5-board");

        d.Press(KeyCode.F1);
        var help = d.Disp.KeyHelpOverlaySCR!;
        Assert.True(help.IsShown);
        Assert.True(MyraWidgetTree.IsShownInHierarchy(help.Panel!.CloseButton!));
        d.Save("05-key-help");
        d.Press(KeyCode.Escape);
        Assert.False(help.IsShown);
        // Taking the last screen line shows that closing the help is logged as a return to the
        // board, not merely that the board was shown at some time.
        Assert.Equal("Screen: Board shown", log.Lines.Last(l => l.Message.StartsWith("Screen: ", StringComparison.Ordinal)).Message);
    }
}
