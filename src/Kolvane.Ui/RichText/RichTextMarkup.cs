/*
 * Turns markup into runs of equally styled text in one pass from left to right. Parse collects
 * characters in a buffer, while TagState tracks which tags are open and derives the current style
 * from them. When an accepted tag changes that style, the buffer is flushed as a run in the old
 * style before the new one takes over. Tags left open at the end simply apply to the rest of the
 * text. StripTags uses the same parser, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;
using Kolvane.Platform.Scene;

namespace Kolvane.Ui.RichText;

/// <summary>
/// Reads the markup the game's texts use: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;size=N%&gt;, &lt;color=#RRGGBB&gt;,
/// &lt;link="url"&gt; and their closing tags. Anything that is not one of these tags is text and shows as written;
/// a closing tag with nothing open is dropped. Between &lt;noparse&gt; and &lt;/noparse&gt; everything is text, so
/// a text can show a "&lt;" that would otherwise start a tag. It never throws.
/// </summary>
public static class RichTextMarkup
{
    /// <summary>
    /// Counted from "&lt;" up to "&gt;"; a longer tag is shown as text.
    /// </summary>
    private const int MaxTagLength = 2048;
    private const string NoParseOpen = "<noparse>";
    private const string NoParseClose = "</noparse>";

    public static IReadOnlyList<RichTextRun> Parse(string? markup)
    {
        var runs = new List<RichTextRun>();
        if (string.IsNullOrEmpty(markup))
        {
            return runs;
        }

        var state = new TagState();
        var text = new StringBuilder();
        // The style of the characters waiting in the buffer. It must change only after a flush, or
        // those characters would take on the new style.
        var bufferStyle = RichTextStyle.Plain;
        var i = 0;
        while (i < markup.Length)
        {
            var c = markup[i];
            // Tested before ordinary tags, so that nothing inside the block reaches TagState. The
            // content joins the buffer in the current style, and without a closing tag the rest of
            // the markup is literal.
            if (c == '<' && markup.AsSpan(i).StartsWith(NoParseOpen, StringComparison.OrdinalIgnoreCase))
            {
                var from = i + NoParseOpen.Length;
                var end = markup.IndexOf(NoParseClose, from, StringComparison.OrdinalIgnoreCase);
                var literal = end < 0 ? markup[from..] : markup[from..end];
                text.Append(literal.Replace("\r", string.Empty, StringComparison.Ordinal));
                i = end < 0 ? markup.Length : end + NoParseClose.Length;
                continue;
            }

            if (c == '<')
            {
                var close = markup.IndexOf('>', i + 1);
                // Another "<" before the ">" means this one opens no tag. In "a < b <b>c</b>" the
                // first "<" is therefore kept as text and the real tag is still found.
                if (close > i && close - i <= MaxTagLength && markup.IndexOf('<', i + 1, close - i - 1) < 0
                    && state.TryApply(markup.AsSpan(i + 1, close - i - 1)))
                {
                    if (state.Current != bufferStyle)
                    {
                        Flush(runs, text, bufferStyle);
                        bufferStyle = state.Current;
                    }

                    i = close + 1;
                    continue;
                }
            }

            if (c != '\r')
            {
                text.Append(c);
            }

            i++;
        }

        Flush(runs, text, bufferStyle);
        return runs;
    }

    /// <summary>The text without any markup, as a reader would see it.</summary>
    public static string StripTags(string? markup)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(markup))
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    private static void Flush(List<RichTextRun> runs, StringBuilder text, RichTextStyle style)
    {
        if (text.Length == 0)
        {
            return;
        }

        // Neighbouring runs of equal style are joined, even when a tag pair without content stood
        // between them: "a<b></b>b" yields the single run "ab".
        if (runs.Count > 0 && runs[^1].Style == style)
        {
            runs[^1] = new RichTextRun(runs[^1].Text + text, style);
        }
        else
        {
            runs.Add(new RichTextRun(text.ToString(), style));
        }

        text.Clear();
    }

    private sealed class TagState
    {
        /// <summary>
        /// Stacks let a closing tag bring back the enclosing value. Bold, italic and underline need
        /// only a depth count, so in "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;" the y is still
        /// bold.
        /// </summary>
        private readonly Stack<float> sizes = new();
        private readonly Stack<Rgba> colors = new();
        private readonly Stack<string> links = new();
        private int bold;
        private int italic;
        private int underline;

        /// <summary>
        /// The innermost size replaces the outer one instead of multiplying it: 50% inside 200%
        /// gives 0.5.
        /// </summary>
        public RichTextStyle Current => new(
            bold > 0,
            italic > 0,
            underline > 0,
            sizes.Count > 0 ? sizes.Peek() : 1f,
            colors.Count > 0 ? colors.Peek() : null,
            links.Count > 0 ? links.Peek() : null);

        /// <summary>Applies a tag's inside; false when it is no tag of ours (it is then shown as text).</summary>
        public bool TryApply(ReadOnlySpan<char> tag) => Apply(tag.Trim().ToString());

        private bool Apply(string tag)
        {
            // Names match in any case. Colour and link values are cut from the original tag
            // instead, because a URL's case can matter.
            var lower = tag.ToLowerInvariant();
            switch (lower)
            {
                case "b":
                    bold++;
                    return true;
                case "/b":
                    // Stops at 0, so a stray closing tag can't cancel a later opening one.
                    bold = Math.Max(0, bold - 1);
                    return true;
                case "i":
                    italic++;
                    return true;
                case "/i":
                    italic = Math.Max(0, italic - 1);
                    return true;
                case "u":
                    underline++;
                    return true;
                case "/u":
                    underline = Math.Max(0, underline - 1);
                    return true;
                case "/size":
                    sizes.TryPop(out _);
                    return true;
                case "/color":
                    colors.TryPop(out _);
                    return true;
                case "/link":
                    links.TryPop(out _);
                    return true;
            }

            // Skips the 5 characters of "size=" and the final "%": "size=150%" has length 9, so 3
            // characters are parsed and 1.5 is pushed. Values outside the range above 0 up to 1000
            // leave the tag as text.
            if (lower.StartsWith("size=", StringComparison.Ordinal) && lower.EndsWith('%')
                && float.TryParse(lower.AsSpan(5, lower.Length - 6), NumberStyles.Float, CultureInfo.InvariantCulture, out var percent)
                && percent > 0 && percent <= 1000)
            {
                sizes.Push(percent / 100f);
                return true;
            }

            if (lower.StartsWith("color=", StringComparison.Ordinal) && Rgba.TryParseHex(Unquote(tag[6..]), out var color))
            {
                colors.Push(color);
                return true;
            }

            if (lower.StartsWith("link=", StringComparison.Ordinal))
            {
                var url = Unquote(tag[5..]);
                // An empty URL is refused, so the tag shows as text and no link opens.
                if (url.Length > 0)
                {
                    links.Push(url);
                    return true;
                }
            }

            return false;
        }

        private static string Unquote(string value)
        {
            value = value.Trim();
            // Only a matching pair is removed; the length test keeps a lone quote from being taken
            // for both ends.
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            {
                return value[1..^1];
            }

            return value;
        }
    }
}
