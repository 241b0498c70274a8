namespace Kolvane.Ui.Input;

/// <summary>The user-interface event system's one selected control.</summary>
public interface IDialogSelection
{
    IDialogControl? Selected { get; }

    void Select(IDialogControl? control);
}
