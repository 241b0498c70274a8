/*
 * Checks how the key help is reached from the menu, that its texts exist in six languages, and
 * what the upper bar says about level, mode and user. The help tests open the menu with M, then
 * use its keys item or F1, and expect the menu to stay shown beneath the overlay. The text tests
 * call the static CellRows, Row and BarText directly, while the last one sends the dispatcher
 * through mode changes and reads the bar itself.
 */
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Screens.UpperMenu;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Ui.Widgets;

namespace Kolvane.Game.Tests.Screens;

[Collection(ScreenHostCollection.Name)]
public sealed class PlayerHelpTests(OffscreenScreenHost host)
{
    private static string Text(Myra.Graphics2D.UI.Button b) => Kolvane.Ui.Styles.VantUgUiStyles.FirstLabel(b)!.Text;

    [Theory]
    [InlineData("en", "Keys (F1)")]
    [InlineData("de", "Tasten (F1)")]
    [InlineData("ru", "Клавиши (F1)")]
    public void The_menus_keys_item_names_F1_and_opens_the_help_over_the_menu_by_mouse(string language, string label)
    {
        using var f = new ScreenFixture(host);
        f.Disp.ApplyLanguage(language, persistSettings: false);
        f.Press(KeyCode.M);
        var menu = f.Disp.MenuControllerSCR!.Panel!;
        Assert.True(MyraWidgetTree.IsShownInHierarchy(menu.KeysButton!));
        Assert.Equal(label, Text(menu.KeysButton!));
        // The language is part of the name, so the three cases do not overwrite each other's
        // picture.
        f.SavePng($"menu-keys-{language}-540x960.png");
        f.Click(menu.KeysButton!);
        var help = f.Disp.KeyHelpOverlaySCR!;
        Assert.True(help.IsShown);
        Assert.True(f.Disp.MenuControllerSCR.IsShown);
        f.Press(KeyCode.F1); // F1 closes it again, back to the menu
        Assert.False(help.IsShown);
        Assert.True(f.Disp.MenuControllerSCR.IsShown);
    }

    [Fact]
    public void Over_the_menu_F1_opens_the_help_and_the_keys_item_is_reached_with_the_keyboard_alone()
    {
        using var f = new ScreenFixture(host);
        f.Press(KeyCode.M);
        f.Press(KeyCode.F1);
        var help = f.Disp.KeyHelpOverlaySCR!;
        Assert.True(help.IsShown);
        f.Press(KeyCode.Escape);
        Assert.False(help.IsShown);
        Assert.True(f.Disp.MenuControllerSCR!.IsShown);

        var keys = f.Disp.MenuControllerSCR.Panel!.KeysButton!;
        // The limit of 20 presses ends the search when Tab never reaches the item; the assertion
        // after the loop then fails instead of the test hanging.
        for (var i = 0; i < 20 && !keys.IsKeyboardFocused; i++)
        {
            f.Press(KeyCode.Tab);
        }

        Assert.True(keys.IsKeyboardFocused);
        f.Press(KeyCode.Return);
        Assert.True(help.IsShown);
    }

    [Fact]
    public void The_help_explains_every_look_a_cell_can_have_in_every_language()
    {
        using var f = new ScreenFixture(host);
        foreach (var language in new[] { "en", "de", "es", "fr", "it", "ru" })
        {
            f.Disp.ApplyLanguage(language, persistSettings: false);
            foreach (var key in Kolvane.Game.Overlays.KeyHelp.KeyHelpOverlayController.CellRows)
            {
                // Row gives its texts in the language applied last, so ApplyLanguage has to come
                // before this loop.
                var (look, meaning) = Kolvane.Game.Overlays.KeyHelp.KeyHelpOverlayController.Row(key);
                Assert.True(look.Length > 0 && meaning.Length > 0, $"{language} {key}");
            }

            Assert.Contains("F1", HexLocalization.Get("tutorial.step5"), StringComparison.Ordinal);
        }

        // The loop ends on "ru", and HexLocalization is read statically, so English is put back
        // for whatever reads texts next.
        f.Disp.ApplyLanguage("en", persistSettings: false);
    }

    /// <summary>
    /// In player mode the parts are the level and the name, joined by two spaces; a missing part
    /// takes the spaces with it, and an empty name counts as none. Creator mode ignores the level:
    /// 4 with "anna" gives "Creator  anna".
    /// </summary>
    public static TheoryData<GameModeType, int?, string?, string> Bars => new()
    {
        { GameModeType.Dazazovid, 3, null, "Level 3" },
        { GameModeType.Dazazovid, 3, "", "Level 3" },
        { GameModeType.Dazazovid, 7, "anna", "Level 7  anna" },
        { GameModeType.Dazazovid, null, null, "" }, // a loaded task carries no level
        { GameModeType.Dazazovid, null, "anna", "anna" },
        { GameModeType.Rededudude, null, null, "Creator" },
        { GameModeType.Rededudude, 4, "anna", "Creator  anna" },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void The_bar_names_the_level_of_the_task_on_the_board_and_a_name_only_when_logged_in(GameModeType mode, int? level, string? user, string expected)
    {
        using var f = new ScreenFixture(host);
        Assert.Equal(expected, UpperMenuControllerScript.BarText(mode, level, user));
    }

    [Fact]
    public void The_bar_follows_the_board_into_creator_mode_and_back()
    {
        using var f = new ScreenFixture(host);
        var bar = f.Disp.UpperMenuControllerSCR!;
        Assert.Equal("Level 1", bar.LevelText);
        f.Disp.SetMainStateGameMode(MainStateType.NewGame, GameModeType.Rededudude);
        f.Steps(2);
        Assert.Equal("Creator", bar.LevelText);
        // Set before the new game is started, since the bar names the level of the task on the
        // board and that task is made in the next step.
        f.Settings.CurrentGameLevel = 4;
        f.Disp.SetMainStateGameMode(MainStateType.NewGame, GameModeType.Dazazovid);
        f.Steps(2);
        Assert.Equal("Level 4", bar.LevelText);
    }
}
