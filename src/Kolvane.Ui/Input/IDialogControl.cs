namespace Kolvane.Ui.Input;

/// <summary>
/// A focusable control as the dialog input logic sees it. The toolkit adapts its widgets to this; tests use plain
/// doubles, so focus, submit and scrolling rules run without a window.
/// </summary>
public interface IDialogControl
{
    /// <summary>Exists, is shown and enabled, takes input, and every ancestor is shown.</summary>
    bool IsUsable { get; }

    DialogControlKind Kind { get; }

    /// <summary>For text fields: the field currently takes typed text.</summary>
    bool IsEditing { get; }

    void StartEditing();

    void Click();

    void Toggle();

    void OpenDropdown();

    /// <summary>The generic submit event; true when something took it.</summary>
    bool SendSubmit();

    /// <summary>Shows or hides the control's focus ring.</summary>
    void SetFocusRingVisible(bool visible);
}
