/*
 * Breaks styled runs into placed segments, using a measuring callback for widths and heights.
 * Build feeds each run to a Builder, which cuts it into words and spaces and collects them in the
 * current line. Closing a line trims it, fixes the vertical positions and moves its segments to
 * the finished list. Until then a segment's Y is only a placeholder of 0. Finish must come last,
 * since it closes the line still open.
 */
using System.Numerics;
using System.Text;

namespace Kolvane.Ui.RichText;

/// <summary>Measures a text in a style at a font size: width and line height.</summary>
public delegate Vector2 RichTextMeasure(string text, RichTextStyle style, float fontSize);

/// <summary>
/// Rich text laid out into lines: line feeds break, words wrap at the width (a word wider than a line is split),
/// and pieces of one line sit on a common bottom.
/// </summary>
public sealed class RichTextLayout
{
    private RichTextLayout(IReadOnlyList<RichTextSegment> segments, float width, float height)
    {
        Segments = segments;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<RichTextSegment> Segments { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>The URL of the link under a point of the label, or null.</summary>
    public string? LinkAt(float x, float y)
    {
        foreach (var s in Segments)
        {
            // The box is half-open: a point on the shared edge of two touching segments belongs to
            // the right or lower one only.
            if (s.Style.Link is { } url && x >= s.X && x < s.X + s.Width && y >= s.Y && y < s.Y + s.Height)
            {
                return url;
            }
        }

        return null;
    }

    public static RichTextLayout Build(IReadOnlyList<RichTextRun> runs, float baseSize, float? maxWidth, RichTextMeasure measure)
    {
        // A null, zero or negative width becomes infinity, which the overflow tests can't exceed,
        // so only line feeds break lines.
        var builder = new Builder(baseSize, maxWidth is > 0 ? maxWidth.Value : float.PositiveInfinity, measure);
        foreach (var run in runs)
        {
            builder.Add(run);
        }

        return builder.Finish();
    }

    private sealed class Builder(float baseSize, float maxWidth, RichTextMeasure measure)
    {
        private readonly List<RichTextSegment> done = new();
        private readonly List<RichTextSegment> line = new();
        /// <summary>
        /// Where the next piece starts in the open line; 0 means nothing takes room there yet.
        /// </summary>
        private float x;
        private float y;
        private float widest;

        public void Add(RichTextRun run)
        {
            var size = baseSize * run.Style.SizeFactor;
            var token = new StringBuilder();
            foreach (var c in run.Text)
            {
                if (c == '\n' || c == ' ')
                {
                    // The pending word goes down before its separator, as it may itself wrap and
                    // change x, which decides below whether the space is kept. A space at the
                    // start of a line is dropped.
                    Word(token, run.Style, size);
                    if (c == '\n')
                    {
                        NewLine();
                    }
                    else if (x > 0)
                    {
                        Place(" ", run.Style, size);
                    }
                }
                else
                {
                    token.Append(c);
                }
            }

            // Words end with their run, so a word whose style changes halfway is placed as two and
            // may wrap between them.
            Word(token, run.Style, size);
        }

        public RichTextLayout Finish()
        {
            // Text ending in a line feed after some content gets one more empty line: "a\n" is two
            // lines high. Without runs the height stays 0.
            if (line.Count > 0 || done.Count > 0)
            {
                NewLine();
            }

            return new RichTextLayout(done, widest, y);
        }

        private void Word(StringBuilder token, RichTextStyle style, float size)
        {
            if (token.Length == 0)
            {
                return;
            }

            var word = token.ToString();
            token.Clear();
            var width = measure(word, style, size).X;
            if (x > 0 && x + width > maxWidth)
            {
                NewLine();
            }

            if (width <= maxWidth)
            {
                Place(word, style, size);
                return;
            }

            // Wider than a whole line: split it where it must.
            var piece = new StringBuilder();
            // x is 0 here, because a word this wide has already forced a new line if anything
            // stood before it. The length test leaves at least one character per line, so the loop
            // advances even when a single character is too wide. With 10-unit characters and a
            // width of 25, "abcde" becomes "ab", "cd" and "e".
            foreach (var c in word)
            {
                piece.Append(c);
                if (piece.Length > 1 && x + measure(piece.ToString(), style, size).X > maxWidth)
                {
                    piece.Length--;
                    Place(piece.ToString(), style, size);
                    NewLine();
                    piece.Clear().Append(c);
                }
            }

            Place(piece.ToString(), style, size);
        }

        private void Place(string text, RichTextStyle style, float size)
        {
            var m = measure(text, style, size);
            // Text in the same style and size extends the last segment. The joined text is
            // measured afresh, since its width need not equal the sum of its parts.
            if (line.Count > 0 && line[^1].Style == style && line[^1].FontSize == size)
            {
                var last = line[^1];
                var joined = last.Text + text;
                line[^1] = last with { Text = joined, Width = measure(joined, style, size).X };
                x = last.X + line[^1].Width;
                return;
            }

            line.Add(new RichTextSegment(text, style, size, x, 0, m.X, m.Y));
            x += m.X;
        }

        private void NewLine()
        {
            // Trailing spaces take no room at a line's end.
            if (line.Count > 0 && line[^1].Text.EndsWith(' '))
            {
                var last = line[^1];
                var trimmed = last.Text.TrimEnd(' ');
                if (trimmed.Length == 0)
                {
                    line.RemoveAt(line.Count - 1);
                }
                else
                {
                    line[^1] = last with { Text = trimmed, Width = measure(trimmed, last.Style, last.FontSize).X };
                }
            }

            // An empty line takes the height of a plain space at the base size, so blank lines
            // stay visible.
            var height = line.Count == 0 ? measure(" ", RichTextStyle.Plain, baseSize).Y : line.Max(s => s.Height);
            foreach (var s in line)
            {
                done.Add(s with { Y = y + height - s.Height });
                widest = MathF.Max(widest, s.X + s.Width);
            }

            line.Clear();
            x = 0;
            y += height;
        }
    }
}
