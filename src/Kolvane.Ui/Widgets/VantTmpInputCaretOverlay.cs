using Kolvane.Core.Layout;
using Kolvane.Ui.Input;

namespace Kolvane.Ui.Widgets;

/// <summary>
/// The caret of a toolkit text field: a solid white bar at the vertical middle of the field, after the text up to
/// the caret index, blinking half a second on and half off and starting "on" again whenever the text changes or
/// the field is selected. Hidden while the field takes no input.
/// </summary>
public sealed class VantTmpInputCaretOverlay
{
    internal VantTmpInputCaretOverlay(VantTextBox field) => Field = field;

    public VantTextBox Field { get; }

    public VantCaretState State { get; } = new();

    public double BlinkTimer => State.BlinkTimer;

    public bool IsShown => Field.AcceptsInput && Field.IsKeyboardFocused && State.IsBlinkOn;

    /// <summary>The caret's box in the field's own canvas units (top-left origin), or null when it is hidden.</summary>
    public RectangleF? CaretRect()
    {
        if (!IsShown || Field.Font is not { } font)
        {
            return null;
        }

        var text = Field.PasswordField ? new string('*', (Field.Text ?? "").Length) : Field.Text ?? "";
        var index = VantCaretState.ClampIndex(Field.CursorPosition, text.Length);
        var (w, h) = VantCaretState.CaretSize(MobileUiDpiScale.ComputeScale(), font.FontSize);
        var before = index == 0 ? 0f : font.MeasureString(text[..index]).X;
        var x = MathF.Min(Field.Padding.Left + before, Field.Bounds.Width - w);
        return new RectangleF(x, (Field.Bounds.Height - h) / 2f, w, h);
    }
}
