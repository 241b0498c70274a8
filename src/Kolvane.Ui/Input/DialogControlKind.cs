namespace Kolvane.Ui.Input;

/// <summary>What Return does to a focused control depends on its kind.</summary>
public enum DialogControlKind
{
    Other,
    TextField,
    Button,
    Toggle,
    Dropdown,
}
