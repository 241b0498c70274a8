namespace Kolvane.Ui.Input;

/// <summary>The blinking caret of a text field: half a second on, half off, back to "on" whenever the text changes.</summary>
public sealed class VantCaretState
{
    public double BlinkTimer { get; private set; }

    public bool IsBlinkOn => (long)Math.Floor(2 * BlinkTimer) % 2 == 0;

    public void Advance(double unscaledDeltaSeconds)
    {
        if (unscaledDeltaSeconds > 0)
        {
            BlinkTimer += unscaledDeltaSeconds;
        }
    }

    /// <summary>Typing and selecting the field start a fresh "on" half.</summary>
    public void Reset() => BlinkTimer = 0;

    /// <summary>Width and height of the caret for a density scale and a font size.</summary>
    public static (float Width, float Height) CaretSize(float densityScale, float fontSize) =>
        (MathF.Max(densityScale, 3f), MathF.Max(fontSize * 0.9f, 12f));

    /// <summary>The caret's index within the text, whatever the field reports.</summary>
    public static int ClampIndex(int caretIndex, int textLength) => Math.Clamp(caretIndex, 0, Math.Max(textLength, 0));
}
