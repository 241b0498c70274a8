/*
 * Drives the screen keys, the key help and a button's colours through simulated input frames. A
 * test steps a ScreenFixture with a key or pointer state and then reads which controller is shown,
 * the last "shown" log line or a pixel of the drawn picture. Which keys act depends on what is
 * already open, so the order of presses within a test matters.
 */
using System.Numerics;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Overlays.KeyHelp;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using MouseButtons = Kolvane.Platform.MouseButtons;

namespace Kolvane.Game.Tests.Screens;

/// <summary>
/// xUnit runs the tests of one collection one after another, so two tests here do not use the
/// shared host or change the static style and language at the same time.
/// </summary>
[Collection(ScreenHostCollection.Name)]
public sealed class ScreenKeysTests(OffscreenScreenHost host)
{
    [Theory]
    [InlineData(KeyCode.M, KeyModifiers.None, "Menu")]
    [InlineData(KeyCode.F10, KeyModifiers.None, "Menu")]
    [InlineData(KeyCode.F2, KeyModifiers.None, "Settings")]
    [InlineData(KeyCode.Comma, KeyModifiers.Control, "Settings")]
    [InlineData(KeyCode.F1, KeyModifiers.None, "KeyHelp")]
    [InlineData(KeyCode.F3, KeyModifiers.None, "Account")]
    public void A_screen_key_opens_its_screen_from_the_board_in_one_frame(KeyCode key, KeyModifiers modifiers, string screen)
    {
        using var f = new ScreenFixture(host);
        // Key and modifiers arrive in one single step and the log is read right after it, so a
        // screen that opened a frame later would fail.
        f.Step(new FrameInput { KeysDown = [key], Modifiers = modifiers });
        Assert.Equal($"Screen: {screen} shown", f.ShownLines[^1]);
        Assert.False(f.Disp.ScreenKeysAllowed());
    }

    [Fact]
    public void The_menu_key_works_over_the_end_of_game_overlay_and_over_the_menu_only_the_function_keys_act()
    {
        using var f = new ScreenFixture(host);
        // The overlay and the finished state must both be in place before M is pressed; otherwise
        // the key would be tried over an ordinary board.
        new Kolvane.Game.EndOfGame.EndOfGameSequence(f.Ctr).EnsureEndOfGameOverlay().Show();
        f.Disp.SetMainState(MainStateType.OuterGame);
        f.Step();
        f.Press(KeyCode.M);
        Assert.True(f.Disp.MenuControllerSCR!.IsShown);

        f.Press(KeyCode.M); // a letter over the menu is no screen key
        f.Press(KeyCode.F10); // a solved board takes no input: the menu stays, as with Escape
        Assert.True(f.Disp.MenuControllerSCR.IsShown);
        f.Press(KeyCode.Escape);
        Assert.True(f.Disp.MenuControllerSCR.IsShown);
        f.Press(KeyCode.F2); // the function keys act over the menu as its items do
        Assert.True(f.Disp.SettingsControllerSCR!.IsShown);
        Assert.False(f.Disp.MenuControllerSCR.IsShown);
        f.Press(KeyCode.F3); // but not over another screen
        Assert.True(f.Disp.SettingsControllerSCR.IsShown);
    }

    [Fact]
    public void The_upper_bar_does_not_act_while_a_screen_is_open()
    {
        using var f = new ScreenFixture(host);
        var bar = f.Disp.UpperMenuControllerSCR!;
        Assert.True(bar.Bar!.SettingsButton!.Enabled);
        Assert.True(Kolvane.Ui.Widgets.MyraWidgetTree.IsShownInHierarchy(bar.Bar.LoginProfileButton!)); // the account screen exists
        f.Press(KeyCode.M);
        f.Step();
        Assert.False(bar.Bar.SettingsButton.Enabled);
        Assert.False(bar.Bar.LoginProfileButton!.Enabled);
        // Calls the handler directly, past the disabled button, so the handler itself has to
        // refuse while the menu is open.
        bar.SettingsButtonClick();
        f.Step();
        Assert.False(f.Disp.SettingsControllerSCR!.IsShown);
        Assert.True(f.Disp.MenuControllerSCR!.IsShown);
    }

    [Theory]
    [InlineData("en", "Keys", "Ctrl+Z, Ctrl+Y", "undo and redo")]
    [InlineData("de", "Tastatur", "Strg+Z, Strg+Y", "rückgängig und wiederholen")]
    [InlineData("fr", "Touches", "Ctrl+Z, Ctrl+Y", "annuler et rétablir")]
    public void F1_lists_the_keys_in_the_current_language_and_escape_or_f1_closes_it(string language, string title, string keys, string action)
    {
        using var f = new ScreenFixture(host);
        f.Disp.ApplyLanguage(language, persistSettings: false);
        f.Press(KeyCode.F1);
        var help = f.Disp.KeyHelpOverlaySCR!;
        Assert.True(help.IsShown);
        Assert.Equal(title, help.Panel!.Title!.Text);
        Assert.Contains((keys, action), help.Panel.ShownRows);
        // Every key and every look of a cell, each as "keys: what they do" or "look: what it means".
        Assert.Equal(KeyHelpOverlayController.BoardRows.Length + KeyHelpOverlayController.CellRows.Length + KeyHelpOverlayController.DialogRows.Length,
            help.Panel.ShownRows.Count(r => r.Keys.Length > 0 && r.Action.Length > 0));
        // Counts all rows, even one with an empty key or action, so adding or removing a help row
        // means changing this number too.
        Assert.Equal(25, help.Panel.ShownRows.Count());
        f.SavePng($"keyhelp-{language}-540x960.png");
        f.Press(KeyCode.Escape);
        Assert.False(help.IsShown);
        f.Press(KeyCode.F1);
        f.Press(KeyCode.F1);
        Assert.False(help.IsShown);
        // The current language is static and outlives the fixture, so English is put back for the
        // tests that follow.
        f.Disp.ApplyLanguage("en", persistSettings: false);
    }

    [Fact]
    public void A_button_shows_the_hover_and_the_pressed_colour()
    {
        using var f = new ScreenFixture(host);
        f.Press(KeyCode.M);
        var quit = f.Disp.MenuControllerSCR!.Panel!.QuitButton!;
        var (x, y) = f.CentreOf(quit);
        var palette = VantUiStyleProvider.Current;
        // The sample 40 pixels right of the centre has to hit plain button background; a pixel of
        // the caption would carry the text colour and fail the comparison.
        Assert.True(Close(f.PixelAt(x + 40, y), palette.ButtonBackground));
        // Input positions count y from the bottom and the picture from the top: at a height of
        // 960, picture row 100 becomes 860.
        var p = new Vector2(x, f.Height - y);
        f.Step(new FrameInput { MousePosition = p });
        f.Step(new FrameInput { MousePosition = p });
        Assert.True(Close(f.PixelAt(x + 40, y), palette.ButtonBackgroundHover));
        f.Step(new FrameInput { MousePosition = p, MouseHeld = MouseButtons.Left, MousePressed = MouseButtons.Left, Touches = [new TouchPoint(0, TouchPhase.Began, p)] });
        Assert.True(Close(f.PixelAt(x + 40, y), palette.ButtonBackgroundPressed));
    }

    /// <summary>
    /// Scales the expected 0 to 1 channels to bytes and allows a difference under 6: for 0.5, which
    /// is 127.5, the bytes 122 to 133 pass. Alpha is not compared.
    /// </summary>
    private static bool Close(Microsoft.Xna.Framework.Color c, Kolvane.Platform.Scene.Rgba expected) =>
        Math.Abs(c.R - expected.R * 255) < 6 && Math.Abs(c.G - expected.G * 255) < 6 && Math.Abs(c.B - expected.B * 255) < 6;
}
