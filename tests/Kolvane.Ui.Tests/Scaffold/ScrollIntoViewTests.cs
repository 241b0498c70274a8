/*
 * Checks that moving the focus with the keyboard scrolls a list so that the focused button can be
 * seen. Eight buttons are put in an area too low for them, the scope is activated, and Tab presses
 * go through the real host. The test then compares the button's span in the content with the
 * scroll position, in both directions.
 */
using Kolvane.Platform;
using Kolvane.Ui.Input;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Tests.Hosting;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Tests.Scaffold;

[Collection(UiHostCollection.Name)]
public sealed class ScrollIntoViewTests
{
    private readonly OffscreenUiHost host;

    public ScrollIntoViewTests(OffscreenUiHost host)
    {
        this.host = host;
        VantDialogInputHub.Reset();
        host.Ui.ResetForTests();
        host.Resize(540, 960);
    }

    [Fact]
    public void Tab_brings_the_focused_button_into_the_viewport_and_back()
    {
        var metrics = Kolvane.Core.Layout.DialogLayoutMetrics.Compute(100, 540, 960);
        var canvas = host.Ui.EnsureOverlayCanvas("List", 100);
        var panel = new VerticalStackPanel { Id = "Panel" };
        canvas.Widgets.Add(panel);
        var scope = MyraPanelRoot.ScopeOf(panel);
        var (scroll, content) = VantUgUiDialogScaffold.CreateScrollArea(panel, metrics, "Scroll", false, scope);
        // Eight buttons of 134 need at least 1072 units, so most of the list starts out of sight.
        scroll.Height = 400; // canvas units: room for about two buttons of 134
        var buttons = Enumerable.Range(0, 8)
            .Select(i => VantUgUiDialogScaffold.CreateActionButton(content, $"B{i}", $"B{i}", null, metrics, scope))
            .ToArray();
        // Activation and a layout pass come before the first key. Five presses then end on index
        // 5, so the focus starts on button 0.
        scope.Activate();
        host.Steps(2);
        var area = MyraScrollArea.For(scroll);
        Assert.Equal(1f, area.VerticalNormalizedPosition);

        for (var i = 0; i < 5; i++)
        {
            host.Press(KeyCode.Tab);
        }

        Assert.Same(buttons[5], host.Ui.Desktop.FocusedKeyboardWidget);
        // The span and the scroll position both count down from the top of the content, so they
        // compare directly; the ranges below allow one unit for rounding.
        var span = area.ControlSpanInContent(MyraDialogControl.For(buttons[5]))!.Value;
        var viewportTop = scroll.ScrollPosition.Y;
        Assert.InRange(span.Top, viewportTop - 1, viewportTop + area.ViewportHeight);
        Assert.InRange(span.Bottom, viewportTop, viewportTop + area.ViewportHeight + 1);
        // The normalized position is 1 at the top and falls as the list scrolls down.
        Assert.True(area.VerticalNormalizedPosition < 1f);

        for (var i = 0; i < 5; i++)
        {
            host.Press(KeyCode.Tab, KeyModifiers.Shift);
        }

        Assert.Same(buttons[0], host.Ui.Desktop.FocusedKeyboardWidget);
        // Going back must return exactly to the top, not merely make the first button visible.
        Assert.Equal(0, scroll.ScrollPosition.Y);
        Assert.Equal(1f, area.VerticalNormalizedPosition);
    }
}
