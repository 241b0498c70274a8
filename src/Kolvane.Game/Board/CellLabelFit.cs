using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Fonts;

namespace Kolvane.Game.Board;

/// <summary>
/// Sizes the cells' labels so each stays inside its hexagon with a margin, measured in the font they are drawn
/// in. On the keypad every key of a kind gets one size: the digits (and the minus) alike, the words alike, the
/// size of a kind being the one its longest label fits at, so a long word in a language shrinks all words, never
/// one key alone. Board cells fit each value on its own (a long number shrinks, the others stay large). Sizes are
/// in the cell's own height units.
/// </summary>
public static class CellLabelFit
{
    public const float MaxFontSize = 0.5f;

    /// <summary>Room kept between a label and the hexagon's edge, in cell heights.</summary>
    public const float Margin = 0.035f;

    /// <summary>How much of a line's height the glyphs cover (capitals, digits, a little of the descenders).</summary>
    public const float InkHeight = 0.78f;

    private const int MaxCached = 4096;
    private static readonly Dictionary<(string Text, TextStyle Style), float> Widths = new();

    /// <summary>The width of one line of the text per unit of its line height, in the face of the style.</summary>
    public static Func<string, TextStyle, float> MeasureWidthPerHeight { get; } = FontWidthPerHeight;

    /// <summary>The kind of a keypad label: one size for all keys of a kind.</summary>
    public static bool IsWordLabel(string text) => text.Length > 1;

    /// <summary>
    /// The largest size, up to <see cref="MaxFontSize"/>, at which the text fits inside a flat-topped hexagon of
    /// one cell height and <paramref name="aspect"/> cell heights wide (corner to corner), with the margin.
    /// </summary>
    public static float FitSize(string text, TextStyle style, float aspect)
    {
        if (text.Length == 0)
        {
            return MaxFontSize;
        }

        var w = Width(text, style);
        // Half height hh and half width hw of the hexagon; at height y from the middle its half width is
        // hw * (1 - y / (2 hh)). The label's box with the margin around it reaches y = f * InkHeight / 2 + m and
        // x = f * w / 2 + m; both corners must lie inside.
        const float hh = 0.5f;
        const float m = Margin;
        var hw = 0.5f * aspect;
        var byHeight = 2 * (hh - m) / InkHeight;
        var byWidth = (hw - m * (1 + hw / (2 * hh))) / (w / 2 + hw * InkHeight / (4 * hh));
        // A hair under the exact fit, so rounding never puts a corner of the label on the edge.
        return MathF.Max(0.01f, MathF.Min(MaxFontSize, MathF.Min(byHeight, byWidth) * 0.995f));
    }

    /// <summary>Sizes every label of a field: per kind on the keypad, per value on the board.</summary>
    public static void Apply(FieldScript? field)
    {
        if (field is null)
        {
            return;
        }

        // Indexed: this runs every frame, and an enumerator behind the read-only list would be allocated each time.
        var cells = field.AllCells();
        if (field.IsChooseField)
        {
            var digits = MaxFontSize;
            var words = MaxFontSize;
            for (var i = 0; i < cells.Count; i++)
            {
                if (Label(cells[i]) is { } label && cells[i].GameObject.ActiveSelf)
                {
                    var size = FitSize(label.Text, label.Style, Aspect(cells[i]));
                    if (IsWordLabel(label.Text))
                    {
                        words = MathF.Min(words, size);
                    }
                    else
                    {
                        digits = MathF.Min(digits, size);
                    }
                }
            }

            for (var i = 0; i < cells.Count; i++)
            {
                if (Label(cells[i]) is { } label)
                {
                    label.FontSize = IsWordLabel(label.Text) ? words : digits;
                }
            }

            return;
        }

        for (var i = 0; i < cells.Count; i++)
        {
            if (Label(cells[i]) is { } label)
            {
                label.FontSize = FitSize(label.Text, label.Style, Aspect(cells[i]));
            }
        }
    }

    private static WorldText? Label(HexaScript cell) => cell.MyTextObj;

    // Width over height of the cell's box, which its hexagon fills.
    private static float Aspect(HexaScript cell)
    {
        var s = cell.GameObject.LocalScale;
        return s.Y > 0 ? MathF.Abs(s.X / s.Y) : 1.1547f;
    }

    private static float Width(string text, TextStyle style)
    {
        var key = (text, style & (TextStyle.Bold | TextStyle.Italic));
        // The measures depend on the font files only, so every game in the process shares them. Games may run on
        // several threads (tests side by side) and the font library is not thread-safe: measure under the lock.
        lock (Widths)
        {
            if (!Widths.TryGetValue(key, out var w))
            {
                if (Widths.Count >= MaxCached)
                {
                    Widths.Clear();
                }

                w = MeasureWidthPerHeight(text, key.Item2);
                Widths[key] = w;
            }

            return w;
        }
    }

    /// <summary>Forgets measured widths (a new font, or a test that measures differently).</summary>
    public static void ForgetMeasures()
    {
        lock (Widths)
        {
            Widths.Clear();
        }
    }

    private static float FontWidthPerHeight(string text, TextStyle style)
    {
        const float reference = 100f;
        var face = (style.HasFlag(TextStyle.Bold) ? UiFontStyle.Bold : 0) | (style.HasFlag(TextStyle.Italic) ? UiFontStyle.Italic : 0);
        var size = UiFonts.Get(reference, face).MeasureString(text);
        // A bold face the system lacks is drawn twice, one pixel apart: a hair wider.
        return size.X / reference + (face.HasFlag(UiFontStyle.Bold) && UiFonts.IsBoldSynthesized ? 0.02f : 0f);
    }
}
