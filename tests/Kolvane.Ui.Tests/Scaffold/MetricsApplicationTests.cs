/*
 * Checks that dialog widgets take their sizes from layout metrics, and that canvases stack and
 * align as screens need. The main test builds a dialog with the metrics of a small screen, applies
 * those of a large one and compares each widget with the new values. Small and Large also replace
 * the static platform screen, which Dispose restores. The tests share one offscreen host, so the
 * constructor clears its state and size first.
 */
using Kolvane.Core.Layout;
using Kolvane.Platform;
using Kolvane.Platform.Testing;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Tests.Hosting;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Tests.Scaffold;

[Collection(UiHostCollection.Name)]
public sealed class MetricsApplicationTests : IDisposable
{
    private readonly OffscreenUiHost host;

    /// <summary>
    /// The host outlives each test, so canvases, input state and window size left by the previous
    /// one must go before widgets are added.
    /// </summary>
    public MetricsApplicationTests(OffscreenUiHost host)
    {
        this.host = host;
        VantDialogInputHub.Reset();
        host.Ui.ResetForTests();
        host.Resize(540, 960);
    }

    /// <summary>
    /// Small and Large overwrite a static service, which would otherwise leak into later tests.
    /// </summary>
    public void Dispose() => PlatformServices.ResetToDefaults();

    private static DialogLayoutMetrics Small()
    {
        // The fixed screen has the same size as the one given to Compute, so code that reads the
        // platform screen and code that reads the metrics agree.
        PlatformServices.Screen = new FixedScreen(540, 960, 0);
        return DialogLayoutMetrics.Compute(100, 540, 960);
    }

    private static DialogLayoutMetrics Large()
    {
        PlatformServices.Screen = new FixedScreen(1080, 1920, 0);
        return DialogLayoutMetrics.Compute(100, 1080, 1920);
    }

    [Fact]
    public void Children_get_their_sizes_by_name_and_kind()
    {
        var small = Small();
        var canvas = host.Ui.EnsureOverlayCanvas("Metrics", VantCanvasOrder.Screens);
        var panel = new VerticalStackPanel { Id = "Panel" };
        canvas.Widgets.Add(panel);
        // The controls below are created with this panel's scope, so it has to exist before them.
        var scope = MyraPanelRoot.ScopeOf(panel);
        var title = VantUgUiDialogScaffold.CreateTitle(panel, "Title", "T", small);
        var label = VantUgUiDialogScaffold.CreateLabel(panel, "Body", "B", small);
        var button = VantUgUiDialogScaffold.CreateActionButton(panel, "Ok", "OK", null, small, scope);
        var field = VantUgUiDialogScaffold.CreateTextFieldRow(panel, "Name", small, scope);
        var dropdown = VantUgUiDialogScaffold.CreateDropdown(panel, "Lang", small, null, out _, scope);
        // The tree, message and save rows are made by hand because their Ids, together with the
        // widget kind, decide which size they receive.
        var tree = new Panel { Id = "TreeList" };
        panel.Widgets.Add(tree);
        var treeButton = VantUgUiDialogScaffold.CreateActionButton(tree, "Row", "row", null, small, scope);
        var message = new Panel { Id = "Message" };
        panel.Widgets.Add(message);
        // Size 10 is only a starting value that the metrics have to replace.
        var messageLabel = new Label { Text = "m", Font = Fonts.UiFonts.Get(10) };
        message.Widgets.Add(messageLabel);
        var saveKind = new HorizontalStackPanel { Id = "SaveKindRow" };
        panel.Widgets.Add(saveKind);
        var radio = VantUgUiDialogScaffold.CreateRadioRow(saveKind, "A", "a", new VantRadioGroup(), small, scope);
        var row = VantUgUiDialogScaffold.CreateHorizontalRow(panel, "LevelRow", small);
        var section = VantUgUiDialogScaffold.CreateVerticalSection(panel, "Section", small, HorizontalAlignment.Stretch);

        var m = Large();
        // One call on the root has to reach the whole tree; the assertions below look at the panel
        // itself, its children and widgets nested deeper.
        VantUgUiDialogScaffold.ApplyOverlayPanelMetrics(panel, m);

        // Metrics are floats while widget sizes are whole numbers. Halves go to the even
        // neighbour, so 2.5 gives 2 and 3.5 gives 4.
        int R(float v) => (int)Math.Round(v, MidpointRounding.ToEven);
        Assert.Equal(R(m.Spacing), panel.Spacing);
        Assert.Equal(new Myra.Graphics2D.Thickness(R(m.PanelPaddingHorizontal), R(m.PanelPaddingTop), R(m.PanelPaddingHorizontal), R(m.PanelPaddingBottom)), panel.Padding);
        Assert.Equal(R(m.TitleRowHeight), title.MinHeight);
        Assert.Equal(m.TitleFontSize, title.Font.FontSize);
        Assert.Equal(Fonts.UiFontStyle.Bold, UiFontStyleOf(title)); // a title stays bold
        Assert.Equal(R(m.LabelRowHeight), label.MinHeight);
        Assert.Equal(m.BodyFontSize, label.Font.FontSize);
        Assert.Equal(134, button.Height); // 134.4
        Assert.Equal(m.ButtonFontSize, VantUgUiStyles.FirstLabel(button)!.Font.FontSize);
        // The height is checked on the widget found under the row's name, while the font is
        // checked on the text box that the create call returned.
        Assert.Equal(R(m.InputFieldHeight), MyraWidgetTree.FindByName(panel, "Name")!.Height);
        Assert.Equal(m.BodyFontSize, field.Font.FontSize);
        Assert.Equal(R(m.InputFieldHeight), dropdown.Box.Height);
        Assert.Equal(R(m.TreeViewportHeight), tree.Height);
        Assert.Equal(134, treeButton.Height); // the tree's children are visited
        Assert.Equal(R(m.MessageHeight), message.Height);
        Assert.Equal(m.BodyFontSize, messageLabel.Font.FontSize);
        Assert.Equal(R(m.RadioButtonSize), radio.Toggle.Width);
        Assert.Equal(m.RadioFontSize, radio.Label.Font.FontSize);
        Assert.Equal(R(m.InputFieldHeight), row.Height);
        Assert.Equal(R(m.Spacing), section.Spacing);
    }

    [Fact]
    public void Dialog_metrics_pad_a_content_only_when_it_was_padded()
    {
        var m = Large();
        var canvas = host.Ui.EnsureOverlayCanvas("Metrics", VantCanvasOrder.Screens);
        // A single unit on one side is enough to count as padded. The other content starts with
        // none and must keep none, though it still gets its spacing.
        var padded = new VerticalStackPanel { Padding = new Myra.Graphics2D.Thickness(0, 1, 0, 0) };
        var plain = new VerticalStackPanel();
        canvas.Widgets.Add(padded);
        canvas.Widgets.Add(plain);
        VantUgUiDialogScaffold.ApplyDialogMetrics(padded, m);
        VantUgUiDialogScaffold.ApplyDialogMetrics(plain, m);
        Assert.Equal(77, padded.Padding.Top); // 76.8
        Assert.Equal(Myra.Graphics2D.Thickness.Zero, plain.Padding);
        Assert.Equal(19, plain.Spacing);
        // A null content has to be accepted without an exception.
        VantUgUiDialogScaffold.ApplyDialogMetrics(null, m);
    }

    [Fact]
    public void Circle_pictures_are_cached_by_their_arguments()
    {
        var a = VantUgUiStyles.GetCircleRingSprite(40, 3);
        Assert.Same(a, VantUgUiStyles.GetCircleRingSprite(40, 3));
        // Thickness is part of the cache key, and a ring and a filled circle of the same diameter
        // must not share an entry.
        Assert.NotSame(a, VantUgUiStyles.GetCircleRingSprite(40, 4));
        Assert.NotSame(a, VantUgUiStyles.GetFilledCircleSprite(40));
        Assert.Equal(new Microsoft.Xna.Framework.Point(40, 40), a.Size);
    }

    [Fact]
    public void Canvases_stack_by_sorting_order_and_the_upper_one_takes_the_click()
    {
        var screens = host.Ui.EnsureOverlayCanvas("Screens", VantCanvasOrder.Screens);
        var curtain = host.Ui.EnsureOverlayCanvas("Curtain", VantCanvasOrder.Curtain);
        var endOfGame = host.Ui.EnsureOverlayCanvas("EndOfGame", VantCanvasOrder.EndOfGame);
        // The name alone finds the existing canvas, even when a different order is passed.
        Assert.Same(screens, host.Ui.EnsureOverlayCanvas("Screens", 1));
        var clicks = new List<string>();
        // Both buttons are 400 by 400 at the start of their canvas, so they overlap at (50, 50)
        // and only the stacking decides who is clicked. The canvas holding this one was created
        // last, which shows that creation order does not count.
        var lower = new Button { Content = new Label { Text = "lower" }, Width = 400, Height = 400 };
        lower.Click += (_, _) => clicks.Add("lower");
        var upper = new Button { Content = new Label { Text = "upper" }, Width = 400, Height = 400 };
        upper.Click += (_, _) => clicks.Add("upper");
        endOfGame.Widgets.Add(lower);
        screens.Widgets.Add(upper);
        // Widgets need a layout pass before a click can hit them.
        host.Steps(2);
        host.Click(50, 50);
        Assert.Equal(["upper"], clicks);
        // Hiding the upper canvas must also take it out of hit testing, so the same click now
        // reaches the lower button.
        screens.Visible = false;
        host.Steps(1);
        host.Click(50, 50);
        Assert.Equal(["upper", "lower"], clicks);
        Assert.Equal(VantCanvasOrder.Curtain, curtain.SortingOrder);
    }

    [Fact]
    public void A_screen_keeps_to_the_virtual_screen_of_a_wide_window()
    {
        host.Resize(1280, 720);
        var canvas = host.Ui.EnsureOverlayCanvas("Wide", VantCanvasOrder.Screens);
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(canvas, "Panel");
        // The range 0 to 1 spans the whole virtual screen, which is 720 wide and centred in the
        // 1280 wide window.
        VirtualScreenUiLayout.ApplyHorizontalBounds(panel, 0f, 1f, 100);
        host.Steps(2);
        var left = panel.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero);
        Assert.InRange(left.X, 279, 281); // (1280 - 720) / 2
        // Bounds are in canvas units and the scale turns them into pixels; one pixel of slack
        // allows for rounding.
        Assert.InRange(panel.Bounds.Width * host.Ui.CanvasScale, 719, 721);
        VirtualScreenUiLayout.ApplyHorizontalBounds(null, 100);
    }

    [Fact]
    public void Menu_action_buttons_get_style_font_and_height()
    {
        var m = Large();
        var canvas = host.Ui.EnsureOverlayCanvas("Menu", VantCanvasOrder.Screens);
        var button = new Button { Content = new Label { Text = "x", Font = Fonts.UiFonts.Get(10) } };
        canvas.Widgets.Add(button);
        MobileUiFontScaleWidgets.ApplyMenuActionButton(button, m);
        Assert.Equal(134, button.Height);
        Assert.Equal(m.ButtonFontSize, VantUgUiStyles.FirstLabel(button)!.Font.FontSize);
        // A button without content, and then no button at all, must pass through without an
        // exception.
        var bare = new Button();
        MobileUiFontScaleWidgets.ApplyToButton(bare, 30); // no label: left alone
        MobileUiFontScaleWidgets.ApplyToButton(null, 30);
        var label = new Label { Text = "y" };
        // No metrics are passed here, so the doubling from 22 to 44 does not come from m.
        MobileUiFontScaleWidgets.ApplyTmpLabel(label, 22, VantUiThemeColours.Warning);
        Assert.Equal(44, label.Font.FontSize); // density 0: scale 2
    }

    /// <summary>
    /// Reads the style back from the font object, since the label is only asked for its font.
    /// </summary>
    private static Fonts.UiFontStyle UiFontStyleOf(Label label) => VantWidgetFonts.StyleOf(label.Font);
}

internal static class VantUiThemeColours
{
    public static readonly Kolvane.Platform.Scene.Rgba Warning = Kolvane.Ui.Theme.VantUiTheme.WarningText;
}
