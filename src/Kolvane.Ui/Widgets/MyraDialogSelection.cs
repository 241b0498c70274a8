using Kolvane.Ui.Input;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>The event system's selection is Myra's keyboard focus: a click and a Tab move the same thing.</summary>
public sealed class MyraDialogSelection(Desktop desktop) : IDialogSelection
{
    public IDialogControl? Selected => MyraDialogControl.Find(desktop.FocusedKeyboardWidget);

    public void Select(IDialogControl? control)
    {
        if (Selected is MyraDialogControl old && !ReferenceEquals(old, control))
        {
            old.SetFocusRingVisible(false);
        }

        if (control is MyraDialogControl next)
        {
            var moved = !ReferenceEquals(desktop.FocusedKeyboardWidget, next.Widget);
            desktop.FocusedKeyboardWidget = next.Widget;
            next.SetFocusRingVisible(true);
            if (moved && next.Widget is TextBox field)
            {
                // Reached from the keyboard, a field takes typing after its text, not before it.
                field.CursorPosition = (field.Text ?? "").Length;
            }
        }
        else
        {
            desktop.FocusedKeyboardWidget = null;
        }
    }
}
