using FontStashSharp;
using Kolvane.Ui.Input;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>
/// A single-line text field whose caret is the toolkit's own (drawn above everything, blinking on the frame clock);
/// Myra's caret is switched off. Return and the loss of focus end an edit.
/// <para>
/// The text is placed by its ink (from the tops of capitals to the bottom of "_"), centred between the borders, and
/// clipped to the field's pixels rounded outward: Myra centres the line box, which is taller than the ink and than a
/// small field's room, and clips to a rectangle cut down to whole pixels, so the underscore's rows fell outside.
/// </para>
/// </summary>
public sealed class VantTextBox : TextBox
{
    public VantTextBox()
    {
        CaretOverlay = new VantTmpInputCaretOverlay(this);
        Cursor = null;
        TextVerticalAlignment = VerticalAlignment.Top;
        // Myra's own clip is replaced by the outward-rounded one below.
        ClipToBounds = false;
        BeforeRender = ClipToPixels;
        AfterRender = RestoreClip;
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
    private readonly Stack<Rectangle> clips = new();

    /// <summary>What decides the ink's height: a capital, a descender and the underscore, the lowest glyph.</summary>
    private const string InkProbe = "Hg_";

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

    /// <summary>
    /// The top padding that puts the probe's ink in the middle of the room between the borders, kept inside it; it
    /// may be negative, as the line box starts above the ink.
    /// </summary>
    public static int TextTopFor(int innerHeight, float inkTop, float inkBottom)
    {
        var centred = (int)MathF.Floor((innerHeight - inkTop - inkBottom) / 2f);
        var lowest = (int)MathF.Floor(innerHeight - inkBottom);
        var highest = (int)MathF.Ceiling(-inkTop);
        // A field too low for the whole ink keeps its lowest rows (an underscore must not read as a space).
        return Math.Max(Math.Min(centred, lowest), Math.Min(highest, lowest));
    }

    protected override void InternalArrange()
    {
        PlaceText();
        base.InternalArrange();
    }

    private void PlaceText()
    {
        if (Font is not SpriteFontBase font)
        {
            return;
        }

        var ink = font.TextBounds(InkProbe, System.Numerics.Vector2.Zero);
        var inner = Bounds.Height - Margin.Top - Margin.Bottom - BorderThickness.Top - BorderThickness.Bottom;
        var top = TextTopFor(inner, ink.Y, ink.Y2);
        if (Padding.Top != top || Padding.Bottom != 0)
        {
            Padding = new Thickness(Padding.Left, top, Padding.Right, 0);
        }
    }

    /// <summary>Clips to the field's bounds on screen rounded outward to whole pixels (Myra cuts them down).</summary>
    private void ClipToPixels(RenderContext context)
    {
        var old = context.Scissor;
        clips.Push(old);
        var a = context.Transform.Apply(new Vector2(Bounds.Left, Bounds.Top));
        var b = context.Transform.Apply(new Vector2(Bounds.Right, Bounds.Bottom));
        context.Scissor = Rectangle.Intersect(old, OutwardPixels(a.X, a.Y, b.X, b.Y));
    }

    private void RestoreClip(RenderContext context)
    {
        if (clips.TryPop(out var old))
        {
            context.Scissor = old;
        }
    }

    /// <summary>The smallest whole-pixel rectangle holding the given edges.</summary>
    public static Rectangle OutwardPixels(float left, float top, float right, float bottom)
    {
        var x = (int)MathF.Floor(left);
        var y = (int)MathF.Floor(top);
        return new Rectangle(x, y, (int)MathF.Ceiling(right) - x, (int)MathF.Ceiling(bottom) - y);
    }

    private int SelectionLength()
    {
        var length = (Text ?? "").Length;
        return Math.Abs(Math.Clamp(SelectEnd, 0, length) - Math.Clamp(SelectStart, 0, length));
    }

    private static bool IsIntegerChar(char c) => char.IsAsciiDigit(c) || c == '-';
}
