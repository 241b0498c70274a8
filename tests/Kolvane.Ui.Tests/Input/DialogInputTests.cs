/*
 * Exercises keyboard, wheel and focus handling for stacked dialogs, using fake panels, controls
 * and scroll areas instead of a real screen. A test registers fakes on a scope, activates it and
 * passes hand-built frames to the hub's Tick; it then reads the focus, the calls the fakes
 * recorded, the scroll positions or the returned outcome. Activating a scope puts it on top of the
 * hub's stack, and deactivating it gives input back to the one below. The hub and its selection
 * are static, so they are reset around each test. The last test stands apart and checks the
 * caret's timing and arithmetic without the hub.
 */
using System.Numerics;
using Kolvane.Platform;
using Kolvane.Ui.Input;

namespace Kolvane.Ui.Tests.Input;

public sealed class DialogInputTests : IDisposable
{
    /// <summary>
    /// Kept as a field because a scope belongs to its panel: attaching to this same panel again
    /// yields the same scope.
    /// </summary>
    private readonly FakePanel panel = new("panel");
    private readonly VantDialogInputScope scope;
    private readonly VantDialogInputHub hub;

    /// <summary>
    /// xUnit builds a new instance for each test case, but the hub is static. Reset therefore comes
    /// first, so that EnsureExists and Attach start from a hub without scopes from an earlier case.
    /// </summary>
    public DialogInputTests()
    {
        VantDialogInputHub.Reset();
        hub = VantDialogInputHub.EnsureExists();
        scope = VantDialogInputScope.Attach(panel);
    }

    /// <summary>
    /// Leaves no active scope or selection behind for whichever test class uses the static hub
    /// next.
    /// </summary>
    public void Dispose() => VantDialogInputHub.Reset();

    /// <summary>
    /// One frame in which a single key goes down. Each Tick with such a frame counts as one press,
    /// so two presses need two Ticks.
    /// </summary>
    private static FrameInput Key(KeyCode key, KeyModifiers mods = KeyModifiers.None) => new() { KeysDown = [key], Modifiers = mods };

    /// <summary>
    /// Registers in the order given, which is also the order Tab walks. The same array is returned
    /// so that a test can build the controls inline and still change them later.
    /// </summary>
    private FakeControl[] Register(params FakeControl[] controls)
    {
        foreach (var c in controls)
        {
            scope.RegisterFocusable(c);
        }

        return controls;
    }

    /// <summary>
    /// Null when nothing is focused, so tests that write "no focus" as "-" have to map it
    /// themselves.
    /// </summary>
    private string? Focused => (scope.FocusedControl as FakeControl)?.Name;

    /// <summary>
    /// Activating the lower scope focuses a, and Tab moves to b. The upper scope then takes the
    /// shared selection for x, and closing it must bring back b together with its ring, not start
    /// again at a.
    /// </summary>
    [Fact]
    public void When_a_dialog_above_closes_the_one_below_shows_its_focus_where_it_was()
    {
        Register(new FakeControl("a"), new FakeControl("b"));
        scope.Activate();
        hub.Tick(Key(KeyCode.Tab));
        Assert.Equal("b", Focused);
        var above = VantDialogInputScope.Attach(new FakePanel("above"));
        var x = new FakeControl("x");
        above.RegisterFocusable(x);
        above.Activate();
        Assert.Same(x, VantDialogInputHub.Selection.Selected);

        above.Deactivate();
        Assert.Equal("b", (VantDialogInputHub.Selection.Selected as FakeControl)?.Name);
        Assert.True(((FakeControl)VantDialogInputHub.Selection.Selected!).RingVisible);
    }

    [Theory]
    [InlineData(DialogControlKind.Button, KeyCode.DownArrow, "b")] // a vertical list of buttons: Down is Tab
    [InlineData(DialogControlKind.Button, KeyCode.UpArrow, "c")] // and Up is Shift+Tab, round to the last
    [InlineData(DialogControlKind.Dropdown, KeyCode.DownArrow, "b")] // a closed drop-down too
    [InlineData(DialogControlKind.TextField, KeyCode.DownArrow, "a")] // a field keeps the focus: the key scrolls
    public void Up_and_down_walk_a_list_of_buttons_where_the_focused_control_does_not_use_them(DialogControlKind first, KeyCode key, string expected)
    {
        // Only the first control's kind varies, as it is the one focused when the key arrives. Up
        // from a wraps to c, the last of three. No scroll area is registered, so in the text field
        // row nothing moves at all.
        Register(new FakeControl("a", first), new FakeControl("b"), new FakeControl("c"));
        scope.Activate();
        hub.Tick(Key(key));
        Assert.Equal(expected, Focused);
    }

    /// <summary>Tab and Shift+Tab over controls a..d; usable marks which may take focus; start is focused first (or none).</summary>
    [Theory]
    [InlineData("1111", "a", false, "b")]
    [InlineData("1111", "d", false, "a")] // wraps forwards
    [InlineData("1111", "a", true, "d")] // Shift+Tab from the first goes to the last
    [InlineData("1101", "a", true, "d")]
    [InlineData("1001", "a", false, "d")] // skips unusable controls
    [InlineData("0110", "-", false, "b")] // nothing focused: forwards starts at the first usable
    [InlineData("0110", "-", true, "c")] // nothing focused: backwards starts at the last usable
    [InlineData("0000", "-", false, "-")] // all disabled: nothing changes
    [InlineData("1000", "a", false, "a")] // the only usable control keeps focus
    public void Tab_walks_usable_controls_with_wrap_around(string usable, string start, bool shift, string expected)
    {
        var controls = Register(new("a"), new("b"), new("c"), new("d"));
        for (var i = 0; i < controls.Length; i++)
        {
            // The start control is kept usable during setup, because focusing passes over controls
            // that are not usable.
            controls[i].IsUsable = usable[i] == '1' || controls[i].Name == start;
        }

        scope.Activate();
        // Activate has already focused the first usable control. Without this clearing, the row
        // "0110" with no start would begin on b and Tab would reach c instead of the expected b.
        scope.ClearSelection();
        if (start != "-")
        {
            scope.SetFirstFocus(controls.First(c => c.Name == start));
            scope.FocusFirst();
        }

        // The row's real flags go in only after the start focus is set, so the Tab below is judged
        // against them and not against the setup values.
        foreach (var c in controls)
        {
            c.IsUsable = usable[controls.ToList().IndexOf(c)] == '1';
        }

        hub.Tick(Key(KeyCode.Tab, shift ? KeyModifiers.Shift : KeyModifiers.None));
        Assert.Equal(expected, Focused ?? "-");
        // Checks the ring on all four controls, so a ring left behind on the old control fails
        // too. With "-" expected, no name matches and no ring may show.
        Assert.All(controls, c => Assert.Equal(c.Name == expected, c.RingVisible));
    }

    [Fact]
    public void Activation_focuses_first_focus_only_when_usable()
    {
        var (a, b, c) = (new FakeControl("a") { IsUsable = false }, new FakeControl("b"), new FakeControl("c"));
        Register(a, b, c);
        scope.SetFirstFocus(c);
        // The first focus is disabled after it was chosen, so usability has to be judged at
        // activation. With a and c both out, the focus falls to b, the first usable control in
        // registration order.
        c.IsUsable = false;
        scope.Activate();
        Assert.Equal("b", Focused);
        Assert.True(VantDialogInputHub.HasActiveScope);

        // Deactivating the only scope drops its focus and hides the ring as well as leaving the
        // hub without an active scope.
        scope.Deactivate();
        Assert.False(VantDialogInputHub.HasActiveScope);
        Assert.Null(scope.FocusedControl);
        Assert.False(b.RingVisible);
    }

    /// <summary>Return by the focused control's kind; "editing" means a text field that already takes text.</summary>
    [Theory]
    [InlineData(DialogControlKind.Button, false, false, "click", true)]
    [InlineData(DialogControlKind.Toggle, false, false, "toggle", true)]
    [InlineData(DialogControlKind.Dropdown, false, false, "open", true)]
    [InlineData(DialogControlKind.TextField, false, false, "edit", true)]
    [InlineData(DialogControlKind.TextField, true, false, "", false)] // left to the field
    [InlineData(DialogControlKind.Other, false, true, "submit", true)]
    [InlineData(DialogControlKind.Other, false, false, "submit", false)]
    public void Return_submits_by_kind(DialogControlKind kind, bool editing, bool submitTaken, string call, bool consumed)
    {
        var control = new FakeControl("x", kind) { SubmitTaken = submitTaken };
        Register(control);
        scope.Activate();
        control.IsEditing = editing;
        // Uses the keypad's Enter, while the next test uses Return: both keys submit.
        var outcome = hub.Tick(Key(KeyCode.KeypadEnter));
        // Joining the whole call list makes an extra call fail as well: "click,submit" does not
        // equal "click". An empty expectation means the control was not called at all.
        Assert.Equal(call, string.Join(",", control.Calls));
        Assert.Equal(consumed, outcome.KeyConsumed);
    }

    [Fact]
    public void Return_with_no_focus_is_not_handled_and_disabled_button_falls_to_submit()
    {
        // The scope is active but has no controls yet, so there is nothing to submit to and the
        // key stays free for others.
        scope.Activate();
        Assert.False(hub.Tick(Key(KeyCode.Return)).KeyConsumed);

        var button = new FakeControl("b");
        Register(button);
        scope.FocusFirst();
        // Disabled after it took the focus, the button keeps that focus, yet Return reaches it as
        // a plain "submit" and not as "click".
        button.IsUsable = false;
        hub.Tick(Key(KeyCode.Return));
        Assert.Equal(["submit"], button.Calls);
    }

    [Fact]
    public void Only_the_later_of_two_scopes_hears_keys_until_it_is_deactivated()
    {
        var cancels = new List<string>();
        scope.SetCancelAction(() => cancels.Add("first"));
        scope.Activate();
        var second = VantDialogInputScope.Attach(new FakePanel("second"));
        second.SetCancelAction(() => cancels.Add("second"));
        second.Activate();

        // Both scopes have a cancel action and are active, but only the top one runs. The second
        // Escape reaches the first scope because the upper one has left the stack by then, hence
        // the order in the list.
        hub.Tick(Key(KeyCode.Escape));
        second.Deactivate();
        hub.Tick(Key(KeyCode.Escape));
        Assert.Equal(["second", "first"], cancels);
    }

    [Fact]
    public void A_panels_own_keys_reach_only_the_top_scope_after_the_hubs_keys_and_a_used_key_stops_there()
    {
        var heard = new List<string>();
        scope.SetKeyHandler((k, m) =>
        {
            heard.Add($"first {k} {m}");
            // The return value decides whether the key counts as used: Delete is reported as
            // consumed, while Ctrl+V is heard but left unconsumed.
            return k == KeyCode.Delete;
        });
        Register(new FakeControl("a"));
        scope.Activate();

        Assert.True(hub.Tick(Key(KeyCode.Delete)).KeyConsumed);
        Assert.False(hub.Tick(Key(KeyCode.V, KeyModifiers.Control)).KeyConsumed);
        hub.Tick(Key(KeyCode.Tab)); // the hub's own key: the panel never hears it
        Assert.Equal(["first Delete None", "first V Control"], heard);

        var above = VantDialogInputScope.Attach(new FakePanel("above"));
        above.Activate();
        // The upper scope has no key handler, and the key is still not passed down to the one
        // below that has one.
        Assert.False(hub.Tick(Key(KeyCode.Delete)).KeyConsumed);
        above.Deactivate();
        // Clearing the registrations drops the key handler too, so this Delete finds no listener
        // although the scope is on top again.
        scope.ClearRegistrations();
        Assert.False(hub.Tick(Key(KeyCode.Delete)).KeyConsumed);
        // Still the two entries from before: neither of the later Delete presses reached the
        // handler.
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void A_scope_whose_panel_is_disabled_is_dropped_for_that_frame()
    {
        // The lower scope's cancel counter shows whether an Escape got through to it. The frame
        // that finds the top panel disabled spends its key on dropping that scope, so one Escape
        // never both drops a scope and cancels the next.
        var cancels = 0;
        scope.SetCancelAction(() => cancels++);
        scope.Activate();
        var second = VantDialogInputScope.Attach(new FakePanel("second"));
        second.Activate();
        ((FakePanel)second.Root).IsActiveAndEnabled = false;

        hub.Tick(Key(KeyCode.Escape)); // drops the second, nothing else this frame
        Assert.False(second.IsActive);
        Assert.Equal(0, cancels);
        hub.Tick(Key(KeyCode.Escape));
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void Push_ignores_duplicates_and_attach_returns_the_same_scope()
    {
        scope.Activate();
        scope.Activate();
        // Repeated activation, a direct push of a scope already present and a push of null must
        // all leave a single entry, or one Deactivate would not be enough to remove the scope.
        hub.Push(scope);
        hub.Push(null);
        Assert.Single(hub.Scopes);
        Assert.Same(scope, VantDialogInputScope.Attach(panel));
    }

    [Fact]
    public void Arrows_go_to_the_key_handler_first()
    {
        // Position 1 is the top and 0 the bottom. Starting at 0.5 leaves room to move either way,
        // so a scroll in the wrong direction would show.
        var area = new FakeArea("list", 1000, 200) { VerticalNormalizedPosition = 0.5f };
        scope.RegisterScrollRect(area);
        var keys = new List<KeyCode>();
        scope.SetDirectionalKeyHandler(k =>
        {
            keys.Add(k);
            return k is KeyCode.UpArrow or KeyCode.LeftArrow;
        });
        scope.Activate();

        Assert.True(hub.Tick(Key(KeyCode.UpArrow)).KeyConsumed);
        Assert.Equal(0.5f, area.VerticalNormalizedPosition); // the handler took it
        Assert.True(hub.Tick(Key(KeyCode.DownArrow)).KeyConsumed);
        // One arrow press moves 40 units. With 1000 of content in a viewport of 200 there are 800
        // to scroll, so the position drops by 0.05 to 0.45.
        Assert.Equal(0.5f - 40f / 800, area.VerticalNormalizedPosition, 4); // the handler refused: scrolled down
        Assert.True(hub.Tick(Key(KeyCode.LeftArrow)).KeyConsumed);
        // No scroll follows a refused Left or Right, as the area only moves vertically, so the key
        // stays unconsumed.
        Assert.False(hub.Tick(Key(KeyCode.RightArrow)).KeyConsumed);
        Assert.Equal([KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow], keys);
    }

    /// <summary>Which area a wheel turn scrolls: under the pointer, else around the focus, else the first that can.</summary>
    [Theory]
    [InlineData(true, true, "pointed")] // pointer over a list that overflows
    [InlineData(false, true, "around")] // pointer over a list that fits: falls through to the focus's area
    [InlineData(false, false, "overflowing")] // no focus either: the first area that can scroll
    public void Wheel_scrolls_the_right_area(bool pointedOverflows, bool focusInArea, string expected)
    {
        var pointed = new FakeArea("pointed", pointedOverflows ? 1000 : 100, 200) { Screen = (0, 0, 100, 100), VerticalNormalizedPosition = 0.5f };
        var around = new FakeArea("around", 1000, 200) { VerticalNormalizedPosition = 0.5f };
        var overflowing = new FakeArea("overflowing", 1000, 200) { VerticalNormalizedPosition = 0.5f };
        var fits = new FakeArea("fits", 100, 200);
        // The area that fits is registered first on purpose: the fallback has to pass over it and
        // take the first one that overflows.
        scope.RegisterScrollRect(fits);
        scope.RegisterScrollRect(pointed);
        scope.RegisterScrollRect(around);
        scope.RegisterScrollRect(overflowing);
        var control = new FakeControl("c") { Area = focusInArea ? around : null };
        Register(control);
        scope.Activate();
        if (!focusInArea)
        {
            // Activate focused the control, so the focus is removed to reach the last fallback.
            scope.ClearSelection();
        }

        // "around" comes before "overflowing", so without focus the first overflowing area is "around" unless excluded.
        if (!focusInArea)
        {
            // 150 of content in a viewport of 200 leaves nothing to scroll, which rules this area
            // out.
            around.ContentHeight = 150;
        }

        var outcome = hub.Tick(new FrameInput { Wheel = 1, MousePosition = new Vector2(50, 50) });
        Assert.True(outcome.WheelConsumed);
        // An untouched area still holds exactly 0.5, so comparing the floats directly is enough to
        // find those that moved. Expecting a one-element list also proves that a single wheel turn
        // scrolls no second area.
        var moved = new[] { pointed, around, overflowing }.Where(a => a.VerticalNormalizedPosition != 0.5f).Select(a => a.Name);
        Assert.Equal([expected], moved);
    }

    [Fact]
    public void Wheel_over_nested_areas_scrolls_the_inner_one_first()
    {
        var outer = new FakeArea("outer", 2000, 500) { Screen = (0, 0, 100, 100), VerticalNormalizedPosition = 0.5f };
        var inner = new FakeArea("inner", 400, 100) { Screen = (10, 10, 50, 50), NestingDepth = 1, VerticalNormalizedPosition = 0.5f };
        scope.RegisterScrollRect(outer);
        scope.RegisterScrollRect(inner);
        scope.Activate();
        // The point (20, 20) lies inside both rectangles. The inner area wins by its nesting depth
        // although the outer one was registered first.
        hub.Tick(new FrameInput { Wheel = 1, MousePosition = new Vector2(20, 20) });
        Assert.Equal(0.5f, outer.VerticalNormalizedPosition);
        Assert.True(inner.VerticalNormalizedPosition > 0.5f);

        inner.ContentHeight = 50; // fits now: the outer one under the pointer takes the turn
        hub.Tick(new FrameInput { Wheel = 1, MousePosition = new Vector2(20, 20) });
        Assert.True(outer.VerticalNormalizedPosition > 0.5f);
    }

    [Fact]
    public void Wheel_uses_the_first_touch_before_the_mouse_and_clamps()
    {
        var area = new FakeArea("a", 240, 200) { Screen = (0, 0, 10, 10), ScrollSensitivity = 20, VerticalNormalizedPosition = 0.9f };
        var other = new FakeArea("b", 1000, 200) { Screen = (100, 100, 200, 200) };
        scope.RegisterScrollRect(other);
        scope.RegisterScrollRect(area);
        scope.Activate();
        // The touch lies over area and the mouse over other, so the area that moves tells which of
        // the two positions was used.
        hub.Tick(new FrameInput { Wheel = 1, MousePosition = new Vector2(150, 150), Touches = [new TouchPoint(0, TouchPhase.Moved, new Vector2(5, 5))] });
        Assert.Equal(1f, area.VerticalNormalizedPosition); // 0.9 + 20/40, clamped
        Assert.Equal(1f, other.VerticalNormalizedPosition);
        // A wheel value this close to zero counts as no turn.
        Assert.False(hub.Tick(new FrameInput { Wheel = 0.000001f }).WheelConsumed);
    }

    /// <summary>Scroll into view: content 1000, viewport 200, so one unit of position is 800 units of content.</summary>
    [Theory]
    [InlineData(1f, 50f, 90f, 1f)] // fully visible at the top: no change
    [InlineData(1f, 250f, 290f, 1f - 90f / 800)] // below: moves down by the overshoot
    [InlineData(0f, 100f, 140f, 0f + 700f / 800)] // above: moves up by the overshoot
    [InlineData(0.5f, 900f, 1100f, 0f)] // past the end: clamped
    public void Focus_scrolls_into_view(float start, float top, float bottom, float expected)
    {
        var area = new FakeArea("list", 1000, 200) { VerticalNormalizedPosition = start };
        scope.RegisterScrollRect(area);
        // Spans are measured in content units from the top. At start 1 the view covers 0 to 200,
        // so a target ending at 290 overshoots by 90. At start 0 it covers 800 to 1000, so a
        // target at 100 needs 700 upwards. At 0.5 it covers 400 to 600, and an end at 1100 gives
        // 0.5 - 500/800, which is clamped to 0.
        var first = new FakeControl("first") { Area = area, Span = (0, 40) };
        var target = new FakeControl("target") { Area = area, Span = (top, bottom) };
        Register(first, target);
        scope.SetFirstFocus(first);
        area.VerticalNormalizedPosition = start;
        scope.Activate();
        // Activating focuses the first control at 0 to 40, which may itself scroll the list to the
        // top. The position is put back so that the Tab is measured from the row's start.
        area.VerticalNormalizedPosition = start;
        hub.Tick(Key(KeyCode.Tab));
        Assert.Equal("target", Focused);
        Assert.Equal(expected, area.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Clear_registrations_forgets_controls_first_focus_and_handler()
    {
        var a = new FakeControl("a");
        Register(a);
        scope.SetFirstFocus(a);
        scope.SetDirectionalKeyHandler(_ => true);
        scope.ClearRegistrations();
        Assert.Empty(scope.FocusOrder);
        Assert.False(scope.TryHandleDirectionalKey(KeyCode.LeftArrow));
        // Activation would normally focus something, so a null focus here shows that both the
        // control and the remembered first focus are gone.
        scope.Activate();
        Assert.Null(scope.FocusedControl);
    }

    [Fact]
    public void Caret_blinks_half_a_second_each_way_and_typing_resets_it()
    {
        var caret = new VantCaretState();
        var seen = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            // Sampled before advancing, so the five readings belong to 0, 0.3, 0.6, 0.9 and 1.2
            // seconds.
            seen.Add(caret.IsBlinkOn);
            caret.Advance(0.3);
        }

        Assert.Equal([true, true, false, false, true], seen); // 0, .3 on; .6, .9 off; 1.2 on
        caret.Advance(0.1); // 1.6: off
        Assert.False(caret.IsBlinkOn);
        caret.Reset();
        Assert.True(caret.IsBlinkOn);
        // Small inputs are raised, 1.5 to a width of 3 and 10 to a height of 12. In the next line
        // a width of 4 is kept and 40 gives a height of 36.
        Assert.Equal((3f, 12f), VantCaretState.CaretSize(1.5f, 10f));
        Assert.Equal((4f, 36f), VantCaretState.CaretSize(4f, 40f));
        // The upper bound itself is a valid index, since a caret can stand behind the last
        // character.
        Assert.Equal(3, VantCaretState.ClampIndex(7, 3));
        Assert.Equal(0, VantCaretState.ClampIndex(-2, 3));
    }
}
