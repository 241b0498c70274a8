/*
 * Checks that a changed setting reaches the screens whichever way it was written: read from the
 * stored preferences, assigned to f.Settings, applied as server preferences or reset to defaults.
 * The tests change the value and then read the widgets' own colours and texts, without telling any
 * screen to refresh. PanelOf supplies the expected colour and BackgroundOf the actual one. Style
 * and language are static state shared by the tests.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Tests.Screens;

/// <summary>The style, the level and the number sign reach every screen from the change of the setting alone.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class SettingsFollowTests(OffscreenScreenHost host)
{
    /// <summary>
    /// Finds a style's panel colour by making that style current for a moment and then applying the
    /// earlier one again. The provider is static, so without the second call the lookup itself
    /// would change the style under test.
    /// </summary>
    private static Rgba PanelOf(string style)
    {
        var was = VantUiStyleProvider.CurrentStyleCode;
        VantUiStyleProvider.ApplyStyleCode(style);
        var colour = VantUiStyleProvider.Current.PanelBackground;
        VantUiStyleProvider.ApplyStyleCode(was);
        return colour;
    }

    /// <summary>
    /// Looks the widget up by name and turns its byte colour into the 0 to 1 range of Rgba, so 51
    /// becomes 0.2. The background must be a SolidBrush; the cast throws for another kind of brush.
    /// </summary>
    private static Rgba BackgroundOf(Widget root, string name)
    {
        var widget = MyraWidgetTree.FindByName(root, name) ?? throw new ArgumentException("no widget " + name);
        var c = ((SolidBrush)widget.Background).Color;
        return new Rgba(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }

    /// <summary>
    /// The tolerance of 0.01 is about two and a half byte steps, enough for the rounding that a
    /// palette colour suffers when it is stored in bytes. Alpha is left out.
    /// </summary>
    private static void AssertColour(Rgba expected, Rgba actual, string what)
    {
        var near = MathF.Abs(expected.R - actual.R) < 0.01f && MathF.Abs(expected.G - actual.G) < 0.01f && MathF.Abs(expected.B - actual.B) < 0.01f;
        Assert.True(near, $"{what}: expected {expected}, was {actual}");
    }

    /// <summary>
    /// Returns an action that writes the record, so that the fixture can run it on its own
    /// preferences. The style code is the one value set here; the others are those of a new
    /// GameSettings.
    /// </summary>
    private static Action<Kolvane.Platform.IPreferences> StoredStyle(string code) => prefs =>
    {
        var record = PersistedGameSettings.FromGameSettings(new GameSettings { UiStyleCode = code });
        prefs.SetString(UserConf.GameSettingsKey, record.ToJson());
    };

    [Theory]
    [InlineData("dark")]
    [InlineData("dynamic")]
    [InlineData("classic")]
    public void After_a_restart_the_stored_style_reaches_every_screen_not_only_the_upper_bar(string style)
    {
        using var f = new ScreenFixture(host, stored: StoredStyle(style));
        // The test has applied no style itself, so this value can only have come from the stored
        // record.
        Assert.Equal(style, VantUiStyleProvider.CurrentStyleCode);
        var expected = PanelOf(style);
        AssertColour(expected, BackgroundOf(f.Disp.UpperMenuControllerSCR!.View!.Root!, "UpperPanel"), "upper bar");

        f.Disp.OpenSettings();
        f.Step();
        AssertColour(expected, BackgroundOf(f.Disp.SettingsControllerSCR!.View!.Root!, "SettingsPanel"), "settings");
        f.Disp.OpenMenu();
        f.Step();
        AssertColour(expected, BackgroundOf(f.Disp.MenuControllerSCR!.View!.Root!, "MenuPanel"), "menu");
        AssertColour(expected, BackgroundOf(f.Disp.StartupFlowControllerSCR!.OverlayRoot!, "StartupOverlayRoot"), "start-up overlay");
    }

    [Fact]
    public void A_style_chosen_or_synced_recolours_screens_built_before_and_the_reset_brings_classic_back()
    {
        using var f = new ScreenFixture(host);
        f.Disp.OpenMenu();
        f.Step();
        // The root is kept and checked again after each change, so the existing widgets must be
        // recoloured; a new tree built beside them would not pass.
        var menu = f.Disp.MenuControllerSCR!.View!.Root!;
        AssertColour(PanelOf("classic"), BackgroundOf(menu, "MenuPanel"), "menu at start");

        // Nobody but the setting's writer is involved: the menu, built in classic, follows.
        f.Settings.UiStyleCode = "dark";
        // No frame is stepped after the assignment, so the recolouring has to happen within the
        // setter's own call.
        AssertColour(PanelOf("dark"), BackgroundOf(menu, "MenuPanel"), "menu after the choice");
        // The start-up overlay, hidden since the start, is a screen like the others and follows too.
        var startup = f.Disp.StartupFlowControllerSCR!;
        Assert.False(startup.Overlay!.IsShown);
        AssertColour(PanelOf("dark"), BackgroundOf(startup.OverlayRoot!, "StartupOverlayRoot"), "start-up overlay after the choice");
        // Confirms that the overlay took its new colour while hidden and was not shown along the
        // way.
        Assert.DoesNotContain("Screen: Startup shown", f.ShownLines);

        // A blob from the server changes the style like the player does.
        f.Disp.MyUserConf.ApplyServerPrefs(PersistedGameSettings.FromGameSettings(new GameSettings { UiStyleCode = "dynamic" }).ToJson(), null);
        Assert.Equal("dynamic", VantUiStyleProvider.CurrentStyleCode);
        AssertColour(PanelOf("dynamic"), BackgroundOf(menu, "MenuPanel"), "menu after a sync");

        f.Settings.ApplyPersistedSettingsDefaults();
        Assert.Equal("classic", VantUiStyleProvider.CurrentStyleCode);
        AssertColour(PanelOf("classic"), BackgroundOf(menu, "MenuPanel"), "menu after the reset");
    }

    [Fact]
    public void The_upper_bar_the_menu_and_the_keypad_follow_the_level_and_the_sign_from_any_writer()
    {
        using var f = new ScreenFixture(host);
        var bar = f.Disp.UpperMenuControllerSCR!;
        Assert.StartsWith("Level 1", bar.LevelText);
        f.Disp.MyUserConf.ApplyServerPrefs(PersistedGameSettings.FromGameSettings(new GameSettings { CurrentGameLevel = 6 }).ToJson(), null);
        // The task on the board keeps its level until the next one is set up.
        Assert.StartsWith("Level 1", bar.LevelText);
        // Entering NewGame and stepping two frames sets up the next task, and that is when the bar
        // moves from level 1 to the synced level 6.
        f.Disp.SetMainState(MainStateType.NewGame);
        f.Step();
        f.Step();
        Assert.StartsWith("Level 6", bar.LevelText);

        // Counts the active keypad cells before the change. PositiveOnly must hide exactly one of
        // them and AllIntegers bring it back, so 12 cells would go to 11 and to 12 again.
        var minus = f.Ctr.ChoiceFieldScript!.AllCells().Count(c => c.GameObject.ActiveSelf);
        f.Settings.NumberSignMode = NumberSignMode.PositiveOnly;
        var without = f.Ctr.ChoiceFieldScript!.AllCells().Count(c => c.GameObject.ActiveSelf);
        Assert.Equal(minus - 1, without);
        f.Settings.NumberSignMode = NumberSignMode.AllIntegers;
        Assert.Equal(minus, f.Ctr.ChoiceFieldScript!.AllCells().Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_language_from_a_sync_is_put_into_force_and_every_text_follows()
    {
        using var f = new ScreenFixture(host);
        f.Disp.MyUserConf.ApplyServerPrefs(PersistedGameSettings.FromGameSettings(new GameSettings { LanguageCode = "ru" }).ToJson(), null);
        Assert.Equal("ru", Kolvane.Core.Localization.HexLocalization.CurrentLanguageCode);
        Assert.Equal(Kolvane.Core.Localization.HexLocalization.Get("menu.bar_settings"), f.Disp.UpperMenuControllerSCR!.SettingsLabel);
        // The comparison above would also hold if the lookup fell back to English; this line rules
        // that out.
        Assert.NotEqual("Settings", f.Disp.UpperMenuControllerSCR.SettingsLabel);
        f.Disp.ApplyLanguage("en", persistSettings: false);
        Assert.Equal("Settings", f.Disp.UpperMenuControllerSCR.SettingsLabel);
    }
}
