namespace Kolvane.Ui.Input;

/// <summary>The panel a scope belongs to.</summary>
public interface IDialogPanelRoot
{
    /// <summary>The object that identifies the panel (the widget); one scope per identity.</summary>
    object Identity { get; }

    bool Exists { get; }

    /// <summary>Shown and enabled; a scope whose panel is not is dropped by the hub.</summary>
    bool IsActiveAndEnabled { get; }
}
