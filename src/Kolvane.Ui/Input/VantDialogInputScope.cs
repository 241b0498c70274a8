using System.Numerics;
using System.Runtime.CompilerServices;
using Kolvane.Platform;

namespace Kolvane.Ui.Input;

/// <summary>
/// The keyboard side of one panel: its focusable controls in order, its scroll areas, what Escape does, which control
/// takes focus first, and who hears the arrow keys. Only the top active scope of the hub receives keys.
/// </summary>
public sealed class VantDialogInputScope
{
    private static readonly ConditionalWeakTable<object, VantDialogInputScope> scopes = new();
    private readonly List<IDialogControl> focusOrder = new();
    private readonly List<IDialogScrollArea> scrollRects = new();
    private Action? onCancel;
    private IDialogControl? firstFocus;
    private Func<KeyCode, bool>? directionalKeyHandler;
    private Func<KeyCode, KeyModifiers, bool>? keyHandler;
    private bool isActive;
    private IDialogControl? focusedSelectable;

    private VantDialogInputScope(IDialogPanelRoot root) => Root = root;

    public IDialogPanelRoot Root { get; }

    public bool IsActive => isActive;

    public IDialogControl? FocusedSelectable => focusedSelectable;

    public IReadOnlyList<IDialogControl> FocusOrder => focusOrder;

    public IReadOnlyList<IDialogScrollArea> ScrollRects => scrollRects;

    /// <summary>The control the event system has selected when it is one of ours, else the one we last focused.</summary>
    public IDialogControl? FocusedControl
    {
        get
        {
            var selected = VantDialogInputHub.Selection.Selected;
            return selected is not null && focusOrder.Contains(selected) ? selected : focusedSelectable;
        }
    }

    /// <summary>The scope of a panel: the one it already has, or a new one.</summary>
    public static VantDialogInputScope Attach(IDialogPanelRoot root) => scopes.GetValue(root.Identity, _ => new VantDialogInputScope(root));

    public void SetCancelAction(Action? action) => onCancel = action;

    public void SetFirstFocus(IDialogControl? control) => firstFocus = control;

    public void SetDirectionalKeyHandler(Func<KeyCode, bool>? handler) => directionalKeyHandler = handler;

    /// <summary>
    /// The panel's own keys (Delete on a list, Ctrl+V), heard from the hub while the scope is on top, after Escape,
    /// Tab, Return and the arrows; a key it uses goes no further.
    /// </summary>
    public void SetKeyHandler(Func<KeyCode, KeyModifiers, bool>? handler) => keyHandler = handler;

    public bool TryHandleKey(KeyCode key, KeyModifiers modifiers) => keyHandler?.Invoke(key, modifiers) ?? false;

    public void RegisterFocusable(IDialogControl? control)
    {
        if (control is null || focusOrder.Contains(control))
        {
            return;
        }

        focusOrder.Add(control);
        // The ring exists from now on, hidden until the control is selected.
        control.SetFocusRingVisible(ReferenceEquals(VantDialogInputHub.Selection.Selected, control));
    }

    public void RegisterScrollRect(IDialogScrollArea? area)
    {
        if (area is not null && !scrollRects.Contains(area))
        {
            scrollRects.Add(area);
        }
    }

    public void ClearRegistrations()
    {
        focusOrder.Clear();
        scrollRects.Clear();
        firstFocus = null;
        directionalKeyHandler = null;
        keyHandler = null;
    }

    public void Activate()
    {
        if (isActive)
        {
            return;
        }

        isActive = true;
        VantDialogInputHub.EnsureExists().Push(this);
        FocusFirst();
    }

    public void Deactivate()
    {
        isActive = false;
        VantDialogInputHub.Instance?.Pop(this);
        ClearSelection();
    }

    public void FocusFirst()
    {
        var target = firstFocus is { IsUsable: true } ? firstFocus : focusOrder.FirstOrDefault(c => c.IsUsable);
        if (target is not null)
        {
            Select(target);
        }
    }

    /// <summary>Selects again the control this scope last focused (or its first one), when it is on top once more.</summary>
    public void RestoreFocus()
    {
        if (!isActive)
        {
            return;
        }

        if (focusedSelectable is { IsUsable: true } last)
        {
            Select(last);
        }
        else
        {
            FocusFirst();
        }
    }

    public void ClearSelection()
    {
        var selection = VantDialogInputHub.Selection;
        if (selection.Selected is { } selected && (focusOrder.Contains(selected) || ReferenceEquals(selected, focusedSelectable)))
        {
            selection.Select(null);
        }

        focusedSelectable = null;
    }

    public void MoveFocus(bool reverse)
    {
        var count = focusOrder.Count;
        if (count == 0)
        {
            return;
        }

        var current = FocusedControl;
        var index = current is null ? -1 : focusOrder.IndexOf(current);
        for (var step = 0; step < count; step++)
        {
            index = index < 0
                ? (reverse ? count - 1 : 0)
                : (index + (reverse ? count - 1 : 1)) % count;
            if (focusOrder[index].IsUsable)
            {
                Select(focusOrder[index]);
                return;
            }
        }
    }

    public bool TrySubmitFocused()
    {
        var control = FocusedControl;
        if (control is null)
        {
            return false;
        }

        switch (control.Kind)
        {
            case DialogControlKind.TextField when control.IsEditing:
                return false;
            case DialogControlKind.TextField:
                control.StartEditing();
                return true;
            case DialogControlKind.Button when control.IsUsable:
                control.Click();
                return true;
            case DialogControlKind.Toggle when control.IsUsable:
                control.Toggle();
                return true;
            case DialogControlKind.Dropdown when control.IsUsable:
                control.OpenDropdown();
                return true;
            default:
                return control.SendSubmit();
        }
    }

    public bool TryHandleDirectionalKey(KeyCode key) => directionalKeyHandler?.Invoke(key) ?? false;

    /// <summary>
    /// Up and Down walk a vertical list of buttons, toggles and closed drop-downs as Shift+Tab and Tab do; a text
    /// field in focus (or no other usable control) leaves the key to scrolling.
    /// </summary>
    public bool TryMoveFocusVertically(bool up)
    {
        if (FocusedControl is not { Kind: DialogControlKind.Button or DialogControlKind.Toggle or DialogControlKind.Dropdown } focused
            || !focusOrder.Any(c => !ReferenceEquals(c, focused) && c.IsUsable))
        {
            return false;
        }

        MoveFocus(reverse: up);
        return true;
    }

    public void InvokeCancel() => DialogActionGuard.Run("Dialog cancel", onCancel);

    /// <summary>Scrolls the area under the pointer, else the one around the focus, else the first that can scroll.</summary>
    public bool TryScrollVertical(float delta, Vector2? pointer)
    {
        if (MathF.Abs(delta) < 1e-5f)
        {
            return false;
        }

        if (pointer is { } p)
        {
            // Nested areas all contain the pointer; the innermost one is the area under it.
            var under = scrollRects
                .Where(a => a.IsVertical && a.Exists && a.HasContent && a.ViewportContainsScreenPoint(p))
                .OrderByDescending(a => a.NestingDepth);
            foreach (var area in under)
            {
                if (VantScrollLogic.TryScroll(area, delta))
                {
                    return true;
                }
            }
        }

        if (FocusedControl is { } focused)
        {
            var around = scrollRects.FirstOrDefault(a => a.Exists && a.HasContent && a.Contains(focused));
            if (around is not null && VantScrollLogic.TryScroll(around, delta))
            {
                return true;
            }
        }

        var first = scrollRects.FirstOrDefault(a => a.IsVertical && VantScrollLogic.CanScroll(a));
        return first is not null && VantScrollLogic.TryScroll(first, delta);
    }

    internal void Select(IDialogControl control)
    {
        VantDialogInputHub.Selection.Select(control);
        focusedSelectable = control;
        // Areas register outer first, so the last one around the control is the nearest.
        var area = scrollRects.LastOrDefault(a => a.Exists && a.HasContent && a.Contains(control));
        if (area is not null)
        {
            VantScrollLogic.ScrollIntoView(area, control);
        }
    }
}
