/*
 * Drives the widget gallery with scripted key, text, mouse and wheel frames on the shared
 * offscreen host, then checks focus, field text, the event list and drawn pixels. xUnit makes a
 * new instance for each test while the host lives on, so the constructor resets the shared state
 * and builds a fresh gallery. Press, Type and Step each run one whole frame, and Click runs three,
 * so the order of calls in a test is the order of frames. Dispose takes the hooks off the host
 * again.
 */
using Kolvane.Platform;
using Kolvane.Platform.Testing;
using Kolvane.Ui.Gallery;
using Kolvane.Ui.Input;
using Kolvane.Ui.Tests.Hosting;
using Kolvane.Ui.Theme;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Tests.Gallery;

[Collection(UiHostCollection.Name)]
public sealed class GalleryKeyboardTests : IDisposable
{
    private readonly OffscreenUiHost host;
    private readonly UiGallery gallery;
    private readonly MemoryClipboard clipboard = new();

    public GalleryKeyboardTests(OffscreenUiHost host)
    {
        this.host = host;
        // Both resets come before Resize, because Resize already runs a frame and would otherwise
        // step what the last test left behind.
        VantDialogInputHub.Reset();
        host.Ui.ResetForTests();
        host.Resize(540, 960);
        gallery = UiGallery.Build(host.Ui);
        host.AfterUiUpdate = gallery.Update;
        host.Steps(3);
        PlatformServices.Clipboard = clipboard;
    }

    public void Dispose()
    {
        // The host outlives this instance: a hook left here would go on updating this gallery, and
        // SkipDraws left on by a failed assertion would stop drawing in later tests.
        host.AfterUiUpdate = null;
        host.SkipDraws = false;
        PlatformServices.ResetToDefaults();
    }

    private Widget? Focused => host.Ui.Desktop.FocusedKeyboardWidget;

    /// <summary>
    /// Composite controls give the focus to an inner part, so the name comes from an ancestor: one
    /// level up from a Box or Toggle, three up from a Text. Other widgets answer with their own Id,
    /// and no focus gives "-".
    /// </summary>
    private string FocusName => Focused switch
    {
        null => "-",
        { Id: "Box" } w => w.Parent!.Id,
        { Id: "Toggle" } w => w.Parent!.Id,
        { Id: "Text" } w => w.Parent!.Parent!.Parent!.Id,
        var w => w.Id,
    };

    [Fact]
    public void Tab_walks_the_usable_controls_and_wraps()
    {
        var seen = new List<string> { FocusName };
        // The focus starts on ActionButton. Six Tabs reach the other usable controls and the
        // seventh comes back, which makes eight names.
        for (var i = 0; i < 7; i++)
        {
            host.Press(KeyCode.Tab);
            seen.Add(FocusName);
        }

        // The disabled button is skipped; after the last radio row the walk starts again.
        Assert.Equal(["ActionButton", "NameField", "LevelInput", "LanguageDropdown", "TaskOnly", "WithSolution", "WithState", "ActionButton"], seen);
        host.Press(KeyCode.Tab, KeyModifiers.Shift);
        Assert.Equal("WithState", FocusName);
    }

    [Fact]
    public void The_focus_ring_is_drawn_around_the_focused_control()
    {
        host.Press(KeyCode.Tab);
        host.Step();
        var field = gallery.TextField;
        var origin = field.ToGlobal(Vector2.Zero);
        var pixels = host.ReadPixels();
        // The pixels lie row by row from the top, so the point (x, y) is at y * width + x.
        Color At(int x, int y) => pixels[y * host.Width + x];
        var ring = new Color(1f, 0.92f, 0.35f, 1f);
        // Bounds are in canvas units and ToGlobal gives screen pixels, so the height is scaled
        // before it is halved.
        var midY = (int)(origin.Y + field.Bounds.Height * host.Ui.CanvasScale / 2);
        // One pixel left of the edge: the ring lies outside the field, not over it.
        Assert.Equal(ring, At((int)origin.X - 1, midY));
        // The button that had the focus before has no ring any more.
        var button = gallery.ActionButton.ToGlobal(Vector2.Zero);
        Assert.NotEqual(ring, At((int)button.X - 1, (int)button.Y + 10));
    }

    [Fact]
    public void Typing_reaches_the_text_field_Cyrillic_included()
    {
        host.Press(KeyCode.Tab);
        host.Type("Привет, ");
        // A second frame of text, which has to go in after the text of the first.
        host.Type("мир");
        Assert.Equal("Привет, мир", gallery.TextField.Text);
        host.Press(KeyCode.Backspace);
        Assert.Equal("Привет, ми", gallery.TextField.Text);
        host.Press(KeyCode.Return); // the field keeps Return and ends the edit
        Assert.Equal("Text: Привет, ми", gallery.Events.Last());
        Assert.Same(gallery.TextField, Focused);
        host.SavePng("gallery-typed-540x960.png");
    }

    [Fact]
    public void A_field_reached_with_Tab_takes_typing_after_its_text()
    {
        host.Press(KeyCode.Tab);
        host.Press(KeyCode.Tab);
        Assert.Same(gallery.IntegerField, Focused);
        Assert.Equal("5", gallery.IntegerField.Text);
        host.Type("12");
        // 512, not 125 or 12: Tab puts the caret after the 5 and leaves nothing selected that
        // typing would replace.
        Assert.Equal("512", gallery.IntegerField.Text);

        // Back to a field that holds text: the caret goes to its end again, not where it was left.
        host.Press(KeyCode.Home);
        host.Press(KeyCode.Tab, KeyModifiers.Shift);
        host.Type("ab");
        host.Press(KeyCode.Home);
        host.Press(KeyCode.Tab);
        // If the caret were still where Home left it, the result would be 3512.
        host.Type("3");
        Assert.Equal("5123", gallery.IntegerField.Text);
        Assert.Equal("ab", gallery.TextField.Text);
    }

    [Fact]
    public void Ctrl_V_pastes_from_the_clipboard_port_and_Ctrl_C_X_copy_to_it()
    {
        clipboard.Text = "kolvane:game?g=abc\r\n";
        host.Press(KeyCode.Tab);
        host.Type("x");
        host.Press(KeyCode.V, KeyModifiers.Control);
        Assert.Equal("xkolvane:game?g=abc", gallery.TextField.Text); // a single line: the line break is dropped

        // Ctrl+A selects the whole text, so the copy takes all of it and the cut empties the
        // field.
        host.Press(KeyCode.A, KeyModifiers.Control);
        host.Press(KeyCode.C, KeyModifiers.Control);
        Assert.Equal("xkolvane:game?g=abc", clipboard.Text);
        host.Press(KeyCode.X, KeyModifiers.Control);
        Assert.Equal("", gallery.TextField.Text);
        Assert.Equal("xkolvane:game?g=abc", clipboard.Text);

        // The integer field takes only what an integer is made of.
        host.Press(KeyCode.Tab);
        // With the caret after the 5, the digits of the pasted 4a2 follow it and the letter is
        // dropped: 542.
        host.Press(KeyCode.End);
        clipboard.Text = "4a2";
        host.Press(KeyCode.V, KeyModifiers.Control);
        Assert.Equal("542", gallery.IntegerField.Text);
    }

    [Fact]
    public void Return_presses_the_focused_button_and_Escape_cancels()
    {
        // Return acts on ActionButton, which has the focus from the start; the exact list below
        // shows that each key raised one event.
        host.Press(KeyCode.Return);
        host.Press(KeyCode.Escape);
        Assert.Equal(["Action pressed", "Escape: cancel"], gallery.Events);
        Assert.Equal("Escape: cancel", gallery.Message.Text);
    }

    [Fact]
    public void The_drop_down_opens_moves_and_chooses_by_keyboard()
    {
        // Three Tabs: NameField, LevelInput, LanguageDropdown.
        for (var i = 0; i < 3; i++)
        {
            host.Press(KeyCode.Tab);
        }

        host.Press(KeyCode.KeypadEnter);
        Assert.True(gallery.Dropdown.Template.Visible);
        host.Press(KeyCode.DownArrow);
        host.Press(KeyCode.DownArrow);
        host.Step();
        host.SavePng("gallery-dropdown-540x960.png");
        host.Press(KeyCode.Return);
        Assert.False(gallery.Dropdown.Template.Visible);
        Assert.Equal("Italiano", gallery.Dropdown.Model.SelectedText);
        // Single also shows that the arrow keys alone logged no choice; only Return did.
        Assert.Equal("Chose Italiano", gallery.Events.Single());

        // Escape closes the list without a choice and without cancelling the dialog.
        host.Press(KeyCode.Return);
        // Down moves within the open list, so an unchanged Italiano below shows that Escape gives
        // up that move.
        host.Press(KeyCode.DownArrow);
        host.Press(KeyCode.Escape);
        Assert.False(gallery.Dropdown.Template.Visible);
        Assert.Equal("Italiano", gallery.Dropdown.Model.SelectedText);
        // Still the one earlier event: the open list used up the Escape, so no cancel was logged.
        Assert.Single(gallery.Events);
    }

    [Fact]
    public void The_drop_down_chooses_by_click_and_closes_on_a_click_outside()
    {
        // The middle of a widget in screen pixels from the top-left, as Click expects: its corner
        // plus half its size, scaled from canvas units.
        Point Centre(Widget w)
        {
            var o = w.ToGlobal(Vector2.Zero);
            var s = host.Ui.CanvasScale;
            return new Point((int)(o.X + w.Bounds.Width * s / 2), (int)(o.Y + w.Bounds.Height * s / 2));
        }

        var box = Centre(gallery.Dropdown.Box);
        host.Click(box.X, box.Y);
        Assert.True(gallery.Dropdown.Template.Visible);
        host.Step();
        var items = Kolvane.Ui.Widgets.MyraWidgetTree.SelfAndDescendants(gallery.Dropdown.Template).Where(w => w.Id == "Item").ToList();
        var fourth = Centre(items[3]);
        host.Click(fourth.X, fourth.Y);
        Assert.Equal("Русский", gallery.Dropdown.Model.SelectedText);
        Assert.False(gallery.Dropdown.Template.Visible);

        host.Click(box.X, box.Y);
        Assert.True(gallery.Dropdown.Template.Visible);
        // A point near the bottom left corner, outside the list. The exact event list below shows
        // that closing this way chooses nothing.
        host.Click(5, host.Height - 5);
        Assert.False(gallery.Dropdown.Template.Visible);
        Assert.Equal(["Chose Русский"], gallery.Events);
    }

    [Fact]
    public void Return_on_a_radio_row_turns_it_on()
    {
        // Five Tabs: NameField, LevelInput, LanguageDropdown, TaskOnly, WithSolution.
        for (var i = 0; i < 5; i++)
        {
            host.Press(KeyCode.Tab);
        }

        Assert.Equal("WithSolution", FocusName);
        host.Press(KeyCode.Return);
        Assert.Equal("WithSolution", gallery.Radios.Selected?.Id);
        // Only one event, so passing over TaskOnly with the focus did not turn it on.
        Assert.Equal(["Radio: Solution"], gallery.Events);
    }

    [Fact]
    public void A_click_on_the_link_reports_its_url()
    {
        var layout = gallery.Body.Layout!;
        // Single fails the test if the body has no link segment or more than one.
        var link = layout.Segments.Single(s => s.Style.Link is not null);
        // Segment positions are local to the body, so the middle of the link goes through ToGlobal
        // to become a screen point.
        var origin = gallery.Body.ToGlobal(new Vector2(link.X + link.Width / 2, link.Y + link.Height / 2));
        host.Click((int)origin.X, (int)origin.Y);
        Assert.Equal(["Link: https://example.org/kolvane"], gallery.Events);
    }

    [Fact]
    public void A_click_on_a_button_presses_it_and_the_disabled_one_stays_silent()
    {
        Point Centre(Widget w)
        {
            var o = w.ToGlobal(Vector2.Zero);
            var s = host.Ui.CanvasScale;
            return new Point((int)(o.X + w.Bounds.Width * s / 2), (int)(o.Y + w.Bounds.Height * s / 2));
        }

        // The disabled button is clicked first: anything it logged would stand before "Action
        // pressed" in the list.
        var disabled = Centre(gallery.DisabledButton);
        host.Click(disabled.X, disabled.Y);
        var action = Centre(gallery.ActionButton);
        host.Click(action.X, action.Y);
        Assert.Equal(["Action pressed"], gallery.Events);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)] // here the page itself overflows too
    public void The_wheel_over_the_inset_list_scrolls_it(int width, int height)
    {
        host.Resize(width, height);
        host.Steps(2);
        var list = gallery.List;
        var o = list.ToGlobal(Vector2.Zero);
        // FrameInput counts y from the bottom and ToGlobal from the top, so y is flipped; the
        // point lies 20 pixels inside the list's corner.
        var p = new System.Numerics.Vector2(o.X + 20, host.Height - (o.Y + 20));
        Assert.Equal(0, list.ScrollPosition.Y);
        host.Step(new FrameInput { MousePosition = p, Wheel = -1 });
        Assert.True(list.ScrollPosition.Y > 0);
        // The page stays put even at the size where it could scroll, so the inner list takes the
        // whole turn.
        Assert.Equal(0, gallery.Scroll.ScrollPosition.Y);
    }

    [Fact]
    public void The_caret_blinks_on_the_frame_clock()
    {
        host.Press(KeyCode.Tab);
        var caret = gallery.TextField.Caret;
        Assert.True(caret.IsBlinkOn);
        // Drawing clears NeedsRedraw. With draws skipped the flag stays up, so it can be read
        // after many frames.
        host.SkipDraws = true;
        host.Steps(20);
        Assert.False(host.Ui.NeedsRedraw); // still in the first half second: nothing to draw anew
        host.Steps(20); // two thirds of a second at 60 frames a second
        Assert.False(caret.IsBlinkOn);
        Assert.True(host.Ui.NeedsRedraw); // the caret went off since the last drawing
        host.SkipDraws = false;
        host.Step();
        Assert.False(host.Ui.NeedsRedraw);
        host.Ui.RequestRedraw();
        Assert.True(host.Ui.NeedsRedraw);
        host.Step();
        Assert.False(host.Ui.NeedsRedraw);
        host.SkipDraws = true;
        host.Type("ab");
        // Some 0.7 seconds in, the caret would still be off; typing starts its blink anew.
        Assert.True(caret.IsBlinkOn);
        host.SkipDraws = false;

        // The caret stands after the text, in the middle of the field.
        var field = gallery.TextField;
        // The rectangle is local to the field: its X is the left padding plus the width of the
        // text before the caret.
        var rect = field.CaretOverlay.CaretRect()!.Value;
        Assert.Equal(field.Padding.Left + field.Font.MeasureString("ab").X, rect.X, 2);
        Assert.Equal(field.Bounds.Height / 2f, rect.Y + rect.Height / 2, 2);
        Assert.Equal(3f, rect.Width); // density 96: scale 1.5, at least 3
        host.Press(KeyCode.Home);
        Assert.Equal(field.Padding.Left, field.CaretOverlay.CaretRect()!.Value.X, 2);
        field.Enabled = false;
        // A disabled field has no caret rectangle, and this holds at once, without a frame in
        // between.
        Assert.Null(field.CaretOverlay.CaretRect());
        field.Enabled = true;
    }
}
