using Kolvane.Ui.Input;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>
/// A single-line text field whose caret is the toolkit's own (drawn above everything, blinking on the frame clock);
/// Myra's caret is switched off. Return and the loss of focus end an edit.
/// </summary>
public sealed class VantTextBox : TextBox
{
    public VantTextBox()
    {
        CaretOverlay = new VantTmpInputCaretOverlay(this);
        Cursor = null;
        TextChanged += (_, _) => Caret.Reset();
        KeyboardFocusChanged += (_, _) =>
        {
            Caret.Reset();
            if (IsKeyboardFocused)
            {
                textAtFocus = Text ?? "";
            }
            else if ((Text ?? "") != textAtFocus)
            {
                // Leaving the field ends the edit only when it changed something.
                EndEdit?.Invoke(Text ?? "");
            }
        };
    }

    private string textAtFocus = "";

    public VantTmpInputCaretOverlay CaretOverlay { get; }

    /// <summary>The blink clock of the caret.</summary>
    public VantCaretState Caret => CaretOverlay.State;

    /// <summary>Raised with the text when editing ends (Return, or focus moving away).</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised after <see cref="EndEdit"/> when the edit ended with Return (a form's last field submits it).</summary>
    public event Action<string>? Submitted;

    /// <summary>When true only digits and a leading minus can be typed or pasted.</summary>
    public bool IntegerOnly { get; set; }

    /// <summary>The most characters the field holds (0: no limit). Keys beyond it are ignored, pastes cut to fit.</summary>
    public int MaxLength { get; set; }

    public bool AcceptsInput => Enabled && !Readonly;

    public override void OnKeyDown(Microsoft.Xna.Framework.Input.Keys k)
    {
        if (k == Microsoft.Xna.Framework.Input.Keys.Enter && !Multiline)
        {
            textAtFocus = Text ?? "";
            EndEdit?.Invoke(textAtFocus);
            Submitted?.Invoke(textAtFocus);
            return;
        }

        base.OnKeyDown(k);
    }

    public override void OnChar(char c)
    {
        if (IntegerOnly && !IsIntegerChar(c))
        {
            return;
        }

        if (MaxLength > 0 && !char.IsControl(c) && (Text ?? "").Length - SelectionLength() >= MaxLength)
        {
            return;
        }

        base.OnChar(c);
    }

    /// <summary>Puts text in at the caret, over the selection, as a paste does.</summary>
    public void PasteText(string text)
    {
        if (!AcceptsInput)
        {
            return;
        }

        text = text.Replace("\r", "");
        if (!Multiline)
        {
            text = text.Replace("\n", "");
        }

        if (IntegerOnly)
        {
            text = new string(text.Where(IsIntegerChar).ToArray());
        }

        ReplaceSelection(text);
    }

    /// <summary>The selected text, or null when nothing is selected.</summary>
    public string? SelectedText()
    {
        var text = Text ?? "";
        var start = Math.Clamp(Math.Min(SelectStart, SelectEnd), 0, text.Length);
        var end = Math.Clamp(Math.Max(SelectStart, SelectEnd), 0, text.Length);
        return end > start ? text[start..end] : null;
    }

    public void DeleteSelection() => ReplaceSelection("");

    /// <summary>
    /// Replaces the selection (or inserts at the caret) by setting the whole text, which also clears Myra's
    /// selection, so no stale selection outlives the edit.
    /// </summary>
    private void ReplaceSelection(string insert)
    {
        if (!AcceptsInput)
        {
            return;
        }

        var text = Text ?? "";
        var start = Math.Clamp(Math.Min(SelectStart, SelectEnd), 0, text.Length);
        var end = Math.Clamp(Math.Max(SelectStart, SelectEnd), 0, text.Length);
        if (start == end)
        {
            start = end = Math.Clamp(CursorPosition, 0, text.Length);
        }

        if (MaxLength > 0)
        {
            var room = Math.Max(MaxLength - (text.Length - (end - start)), 0);
            insert = insert.Length > room ? insert[..room] : insert;
        }

        if (start == end && insert.Length == 0)
        {
            return;
        }

        Text = text[..start] + insert + text[end..];
        // A handler of the change may have shortened the text (a field with a length limit); a caret past its
        // end would make the next key fail.
        CursorPosition = Math.Min(start + insert.Length, (Text ?? "").Length);
    }

    private int SelectionLength()
    {
        var length = (Text ?? "").Length;
        return Math.Abs(Math.Clamp(SelectEnd, 0, length) - Math.Clamp(SelectStart, 0, length));
    }

    private static bool IsIntegerChar(char c) => char.IsAsciiDigit(c) || c == '-';
}
