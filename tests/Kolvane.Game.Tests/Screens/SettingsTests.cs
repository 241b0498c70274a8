/*
 * Operates the settings screen as a player does and checks what is shown, stored and saved. Open
 * clicks the upper bar's button and returns the view; a test then chooses from a dropdown or types
 * into a field, and compares the control, f.Settings and the number of save lines in the log.
 * Language, style and high contrast are static, so tests that change the language or the contrast
 * put them back.
 */
using Kolvane.Core.Puzzle;
using Kolvane.Game.Screens.Settings;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;

namespace Kolvane.Game.Tests.Screens;

[Collection(ScreenHostCollection.Name)]
public sealed class SettingsTests(OffscreenScreenHost host)
{
    /// <summary>
    /// Goes through the real bar button, so it needs a state in which that button is enabled, and
    /// it fails here rather than later if the screen did not open.
    /// </summary>
    private static SettingsView Open(ScreenFixture f)
    {
        f.Click(f.Disp.UpperMenuControllerSCR!.Bar!.SettingsButton!);
        Assert.True(f.Disp.SettingsControllerSCR!.IsShown);
        return f.Disp.SettingsControllerSCR.Panel!;
    }

    /// <summary>
    /// Saves are counted by the start of their log message, so rewording that message breaks the
    /// counts in these tests.
    /// </summary>
    private static int Saves(ScreenFixture f) => f.Log.Lines.Count(l => l.Message.StartsWith("Settings: saved {", StringComparison.Ordinal));

    [Fact]
    public void Opening_the_screen_shows_the_settings_and_saves_nothing()
    {
        using var f = new ScreenFixture(host, configure: s => s.CurrentGameLevel = 0);
        var view = Open(f);
        Assert.Equal("Screen: Settings shown", f.ShownLines[^1]);
        Assert.Equal("Settings", view.Title!.Text);
        Assert.Equal("1", view.Dropdowns["GameLevel"].ShownText); // a stored 0 shows as level 1
        Assert.Equal("English", view.Dropdowns["Language"].Model.SelectedText);
        Assert.Equal("Classic", view.Dropdowns["Theme"].Model.SelectedText);
        Assert.Equal("100", view.InputText("MaxTargetValue"));
        // Filling the boxes while opening must not pass for a choice by the player, or each visit
        // would write the settings.
        Assert.Equal(0, Saves(f));
        f.SavePng("settings-540x960.png");
    }

    [Fact]
    public void The_boxes_show_the_stored_settings_when_the_screen_opens()
    {
        using var f = new ScreenFixture(host, configure: s =>
        {
            s.CurrentGameLevel = 7;
            s.ShareFormat = Kolvane.Core.Config.GameShareFormat.Base64Url;
        });
        // Applied before the screen opens, so the boxes are filled with German texts from the
        // start.
        f.Disp.ApplyLanguage("de", persistSettings: false);
        var view = Open(f);
        Assert.Equal("Deutsch", view.Dropdowns["Language"].ShownText);
        Assert.Equal("7", view.Dropdowns["GameLevel"].ShownText);
        Assert.Equal("Link zum Teilen", view.Dropdowns["ShareFormat"].ShownText);
        f.Disp.ApplyLanguage("en", persistSettings: false);
    }

    [Fact]
    public void Level_five_is_chosen_with_the_keyboard_alone_saved_at_once_and_escape_leaves()
    {
        using var f = new ScreenFixture(host);
        Open(f);
        f.Press(KeyCode.Tab); // language has the first focus; the level is next
        f.Press(KeyCode.Return); // opens the list at the current level
        // The list opens at level 1, and four steps down reach level 5 (1 + 4), which Return
        // takes.
        f.Type(KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.Return);
        Assert.Equal(5, f.Settings.CurrentGameLevel);
        // One save for five key presses: moving through the list saves nothing, and only the final
        // choice does.
        Assert.Equal(1, Saves(f));
        Assert.Contains(f.Log.Lines, l => l.Message.StartsWith("Settings: saved {", StringComparison.Ordinal) && l.Message.Contains("5", StringComparison.Ordinal));
        // The bar names the task on the board, still the level-1 one; nobody is logged in, so no name follows.
        Assert.Equal("Level 1", f.Disp.UpperMenuControllerSCR!.LevelText);

        f.Press(KeyCode.Escape);
        Assert.False(f.Disp.SettingsControllerSCR!.IsShown);
        Assert.True(f.Disp.GameControllerGO!.ActiveSelf);
    }

    [Fact]
    public void The_last_level_option_stores_level_ten()
    {
        using var f = new ScreenFixture(host);
        var view = Open(f);
        view.Dropdowns["GameLevel"].Model.Open();
        // Options are counted from 0, so index 9 is the tenth and stores level 10.
        view.Dropdowns["GameLevel"].Model.Choose(9);
        Assert.Equal(10, f.Settings.CurrentGameLevel);
        Assert.Equal("10", view.Dropdowns["GameLevel"].ShownText);
    }

    [Theory]
    [InlineData("", 100)] // a cleared field keeps the previous maximum
    [InlineData("  42 ", 42)]
    [InlineData("12abc", 100)]
    [InlineData("-7", -7)] // no range check here: the generator applies the effective bounds
    public void A_bound_that_does_not_read_as_an_integer_keeps_its_value(string typed, int stored)
    {
        using var f = new ScreenFixture(host);
        var view = Open(f);
        var field = view.Inputs["MaxTargetValue"];
        f.Click(field);
        // Sets the text directly on the focused field; nothing is read from it until Return
        // commits it.
        field.Text = typed;
        f.Press(KeyCode.Return);
        Assert.Equal(stored, f.Settings.MaxTargetValue);
        // The field is rewritten from the stored number: "  42 " turns into "42", and "12abc" goes
        // back to "100".
        Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), field.Text);
        // Committing saves once even when the text was refused and the value stayed at 100.
        Assert.Equal(1, Saves(f));
    }

    [Fact]
    public void A_new_language_relabels_every_screen_at_once()
    {
        using var f = new ScreenFixture(host);
        var view = Open(f);
        var language = view.Dropdowns["Language"];
        language.Model.Open();
        language.Model.Choose(1); // "de"
        f.Step();
        Assert.Equal("de", f.Settings.LanguageCode);
        Assert.Equal("Einstellungen", view.Title!.Text);
        Assert.Equal("Deutsch", language.Model.SelectedText);
        Assert.Equal("Einstellungen", f.Disp.UpperMenuControllerSCR!.SettingsLabel);
        Assert.Equal(1, Saves(f));
        f.Disp.ApplyLanguage("en", persistSettings: false);
    }

    [Fact]
    public void The_theme_changes_the_colours_at_once_and_reset_brings_every_default_back()
    {
        using var f = new ScreenFixture(host, configure: s => s.CurrentGameLevel = 7);
        var view = Open(f);
        var panel = Kolvane.Ui.Widgets.MyraWidgetTree.FindByName(view.Root!, "SettingsPanel")!;
        // The brush colour is read from the widget before the change, so the test needs no fixed
        // colour value and can ask for the same one after the reset.
        var classic = ((Myra.Graphics2D.Brushes.SolidBrush)panel.Background).Color;
        view.Dropdowns["Theme"].Model.Open();
        view.Dropdowns["Theme"].Model.Choose(1); // dark
        f.Step();
        Assert.Equal("dark", VantUiStyleProvider.CurrentStyleCode);
        Assert.Equal("dark", f.Settings.UiStyleCode);
        Assert.NotEqual(classic, ((Myra.Graphics2D.Brushes.SolidBrush)panel.Background).Color);

        f.Click(view.ResetButton!);
        Assert.Equal("classic", VantUiStyleProvider.CurrentStyleCode);
        Assert.Equal(classic, ((Myra.Graphics2D.Brushes.SolidBrush)panel.Background).Color);
        Assert.Equal(1, f.Settings.CurrentGameLevel);
        // The reset has to reach the open screen's dropdown as well as the stored level, which
        // started at 7.
        Assert.Equal("1", view.Dropdowns["GameLevel"].Model.SelectedText);
    }

    [Fact]
    public void High_contrast_is_a_choice_of_its_own_kept_on_this_machine_and_the_board_follows()
    {
        using var f = new ScreenFixture(host);
        var view = Open(f);
        var board = f.Disp.GameControllerSCR!;
        Assert.Equal("Off", view.Dropdowns["HighContrast"].Model.SelectedText);
        // High contrast is static and also written to the preferences, so the finally block
        // switches it off even when an assertion fails.
        try
        {
            view.Dropdowns["HighContrast"].Model.Open();
            view.Dropdowns["HighContrast"].Model.Choose(1);
            f.Step();

            Assert.True(VantUiStyleProvider.HighContrast);
            // The style code stays "classic": contrast is a second setting, and the palette
            // follows from both together.
            Assert.Equal("classic", VantUiStyleProvider.CurrentStyleCode);
            Assert.Equal(VantUiStyleProvider.ClassicHighContrastPalette, VantUiStyleProvider.Current);
            // Kept as the number 1 under its own preference key, apart from the settings JSON
            // checked further down.
            Assert.Equal(1, PlatformServices.Preferences.GetInt(HighContrastPreference.Key));
            Assert.Equal(Kolvane.Core.Config.CellScheme.ClassicHighContrast, board.gamset.CellScheme);
            Assert.Equal(Rgba.Black, board.PlayFieldScript!.AllCells()[0].RendererBg1!.Color);
            // The stored settings record is not touched by it.
            Assert.DoesNotContain("Contrast", f.Disp.MyUserConf.GetGameSettingsJson());

            view.Dropdowns["Theme"].Model.Open();
            view.Dropdowns["Theme"].Model.Choose(1); // dark
            f.Step();
            Assert.Equal(VantUiStyleProvider.DarkHighContrastPalette, VantUiStyleProvider.Current);
            // The same cell background was black under classic high contrast and is white under
            // dark, so the board follows the theme while contrast stays on.
            Assert.Equal(Rgba.White, board.PlayFieldScript!.AllCells()[0].RendererBg1!.Color);
        }
        finally
        {
            VantUiStyleProvider.SetHighContrast(false);
        }
    }

    [Fact]
    public void On_a_solved_board_back_goes_to_the_menu()
    {
        using var f = new ScreenFixture(host);
        // The finished state must be reached before the screen opens, because it decides that Back
        // leads to the menu with the board left inactive.
        f.Disp.SetMainState(MainStateType.OuterGame);
        f.Step();
        var view = Open(f);
        f.Click(view.BackButton!);
        Assert.True(f.Disp.MenuControllerSCR!.IsShown);
        Assert.False(f.Disp.GameControllerGO!.ActiveSelf);
    }
}
