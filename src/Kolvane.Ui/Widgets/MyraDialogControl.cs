using System.Runtime.CompilerServices;
using Kolvane.Ui.Input;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>
/// A Myra widget as a focusable dialog control. One adapter per widget, so the selection and the scopes can compare
/// them by reference. Registered widgets take keyboard focus, which is what the focus ring follows.
/// </summary>
public sealed class MyraDialogControl : IDialogControl
{
    private static readonly ConditionalWeakTable<Widget, MyraDialogControl> adapters = new();

    private MyraDialogControl(Widget widget)
    {
        Widget = widget;
        Kind = widget switch
        {
            TextBox => DialogControlKind.TextField,
            CheckButtonBase or ToggleButton => DialogControlKind.Toggle,
            ButtonBase2 => DialogControlKind.Button,
            _ => DialogControlKind.Other,
        };
        widget.AcceptsKeyboardFocus = true;
        // Keyboard focus shows through the ring only.
        widget.FocusedBackground = widget.Background;
        widget.FocusedBorder = widget.Border;
    }

    public Widget Widget { get; }

    public DialogControlKind Kind { get; set; }

    /// <summary>What Return does for a control of its own kind (a drop-down opens, a radio row turns on).</summary>
    public Action? SubmitAction { get; set; }

    public bool RingVisible => VantSelectableFocusRing.Of(Widget)?.Visible ?? false;

    public bool IsUsable => Widget.Enabled && MyraWidgetTree.IsShownInHierarchy(Widget);

    public bool IsEditing => Kind == DialogControlKind.TextField && Widget.IsKeyboardFocused;

    public static MyraDialogControl For(Widget widget) => adapters.GetValue(widget, w => new MyraDialogControl(w));

    public static MyraDialogControl? Find(Widget? widget) => widget is not null && adapters.TryGetValue(widget, out var a) ? a : null;

    public void StartEditing() => Widget.SetKeyboardFocus();

    public void Click()
    {
        if (SubmitAction is { } action)
        {
            action();
        }
        else if (Widget is ButtonBase2 button)
        {
            button.DoClick();
        }
    }

    public void Toggle()
    {
        if (SubmitAction is { } action)
        {
            action();
            return;
        }

        switch (Widget)
        {
            case CheckButton check:
                check.IsChecked = !check.IsChecked;
                break;
            case RadioButton radio:
                radio.IsPressed = true;
                break;
            case ToggleButton toggle:
                toggle.IsToggled = !toggle.IsToggled;
                break;
        }
    }

    public void OpenDropdown() => SubmitAction?.Invoke();

    public bool SendSubmit()
    {
        if (SubmitAction is { } action)
        {
            action();
            return true;
        }

        return false;
    }

    public void SetFocusRingVisible(bool visible) => VantSelectableFocusRing.Ensure(Widget).Visible = visible;
}
