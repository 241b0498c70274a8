namespace Kolvane.Ui.Input;

/// <summary>A selection that only remembers; the toolkit replaces it with one bound to its widgets.</summary>
public sealed class DialogSelection : IDialogSelection
{
    private IDialogControl? selected;

    public IDialogControl? Selected => selected;

    public void Select(IDialogControl? control)
    {
        if (ReferenceEquals(selected, control))
        {
            return;
        }

        selected?.SetFocusRingVisible(false);
        selected = control;
        selected?.SetFocusRingVisible(true);
    }
}
