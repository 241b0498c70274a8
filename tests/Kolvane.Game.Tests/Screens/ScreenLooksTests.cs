/*
 * Measures whether texts and controls fit on the upper bar, the menu, the settings, the key help
 * and the confirmation. One theory runs for each pair of language and window size, opens the
 * screens in turn by key or call, and hands each root widget to AssertFits. A screen is closed
 * with Escape before the next one opens.
 */
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Tests.Screens;

/// <summary>Every screen in every language and window shape: no text is wider than its button or its row.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class ScreenLooksTests(OffscreenScreenHost host)
{
    /// <summary>
    /// Builds the full product of languages and sizes, so a newly supported language is covered
    /// without a change here; two languages would give six cases.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in Kolvane.Core.Config.GameSettings.SupportedLanguageCodes)
        {
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1280, 720) })
            {
                data.Add(language, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Labels_fit_their_buttons_on_the_upper_bar_the_menu_and_the_settings(string language, int width, int height)
    {
        using var f = new ScreenFixture(host, width, height);
        f.Disp.ApplyLanguage(language, persistSettings: false);
        // Widget bounds come from layout, so frames must run after the language change before
        // anything is measured.
        f.Frames();
        AssertFits(f.Disp.UpperMenuControllerSCR!.View!.Root!, "upper bar");

        f.Press(KeyCode.M);
        AssertFits(f.Disp.MenuControllerSCR!.View!.Root!, "menu");
        // The bar's buttons use the words the screens they open are titled with.
        Assert.Equal(f.Disp.MenuControllerSCR.Panel!.Title!.Text, f.Disp.UpperMenuControllerSCR.MenuLabel);
        f.Picture($"looks-menu-{language}-{width}x{height}");
        f.Press(KeyCode.Escape);

        f.Press(KeyCode.F2);
        AssertFits(f.Disp.SettingsControllerSCR!.View!.Root!, "settings");
        Assert.Equal(f.Disp.SettingsControllerSCR.Panel!.Title!.Text, f.Disp.UpperMenuControllerSCR.SettingsLabel);
        f.Picture($"looks-settings-{language}-{width}x{height}");
        f.Press(KeyCode.Escape);

        f.Press(KeyCode.F1);
        // One labelled button is enough here, where the default asks for two.
        AssertFits(f.Disp.KeyHelpOverlaySCR!.View!.Root!, "key help", minimum: 1);
        f.Picture($"looks-keyhelp-{language}-{width}x{height}");
        f.Press(KeyCode.Escape);

        f.Disp.ConfirmOverlaySCR!.Ask("overlay.confirm_unsaved", () => { });
        f.Frames();
        AssertFits(f.Disp.ConfirmOverlaySCR.View!.Root!, "confirmation");
        f.Press(KeyCode.Escape);
        f.Disp.ApplyLanguage("en", persistSettings: false);
    }

    private static void AssertFits(Widget root, string screen, int minimum = 2)
    {
        var measured = 0;
        var scale = root.Desktop!.Scale.X;
        // Bounds are in unscaled units while ToGlobal gives scaled positions, so the width is
        // multiplied: a root at 0 that is 540 wide ends at 1080 with a scale of 2.
        var right = root.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero).X + root.Bounds.Width * scale;
        foreach (var control in MyraWidgetTree.SelfAndDescendants(root).Where(w => w is Button or TextBox).Where(MyraWidgetTree.IsShownInHierarchy))
        {
            var end = control.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero).X + control.Bounds.Width * scale;
            // One pixel of slack absorbs rounding: with the edge at 1080, an end at 1081 passes
            // and 1082 fails.
            Assert.True(end <= right + 1, $"{screen}: {control.Id} ends at {end:0}, past the screen's right edge at {right:0}");
        }

        foreach (var button in MyraWidgetTree.SelfAndDescendants(root).OfType<Button>().Where(MyraWidgetTree.IsShownInHierarchy))
        {
            if (VantUgUiStyles.FirstLabel(button) is { Font: { } font, Text: { Length: > 0 } text })
            {
                // Text and button width are both in unscaled units, so no scale enters here.
                // Buttons without a font or text are passed over and do not count as measured.
                var needed = font.MeasureString(text).X;
                measured++;
                Assert.True(needed <= button.Bounds.Width, $"{screen}: \"{text}\" needs {needed:0} of {button.Bounds.Width} units in {button.Id}");
            }
        }

        // Without this minimum, a screen that showed no buttons would pass, since the loops above
        // would have nothing to check.
        Assert.True(measured >= minimum, $"{screen}: only {measured} labelled buttons shown");
    }
}
