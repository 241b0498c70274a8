/*
 * Checks the path from markup text to styled runs and on to positioned line segments. Parse
 * results are turned into short strings by Describe, so a whole case fits in one data row. Layout
 * tests pass the runs to RichTextLayout.Build with Mono as the text measurer, which makes every
 * expected width and height plain arithmetic instead of depending on a font. Lines then rebuilds
 * the visible lines from the segments.
 */
using System.Numerics;
using Kolvane.Platform.Scene;
using Kolvane.Ui.RichText;

namespace Kolvane.Ui.Tests.RichText;

public sealed class RichTextMarkupTests
{
    /// <summary>Runs written as "text|flags" where flags are b, i, u, a size factor, #colour or @link.</summary>
    [Theory]
    [InlineData("plain", "plain|")]
    [InlineData("a <b>bold</b> word", "a |;bold|b; word|")]
    [InlineData("<B>up</B>", "up|b")]
    [InlineData("<i><u>iu</u></i>", "iu|iu")]
    [InlineData("<size=150%>big</size>x", "big|1.5;x|")]
    [InlineData("<color=#FF0000>red</color>", "red|#FF0000")]
    [InlineData("<link=\"https://a.b/c?d=1\">here</link>.", "here|@https://a.b/c?d=1;.|")]
    [InlineData("<link=https://x.y>x</link>", "x|@https://x.y")]
    [InlineData("<b>a<b>b</b>c</b>d", "abc|b;d|")] // nested opens count
    [InlineData("line one\nline two", "line one\nline two|")]
    [InlineData("carriage\r\nreturn", "carriage\nreturn|")]
    [InlineData("</b>stray close", "stray close|")] // nothing open: dropped
    [InlineData("<b>never closed", "never closed|b")]
    [InlineData("<b>a<noparse><b></noparse>c</b>", "a<b>c|b")] // literal text keeps the style around it
    [InlineData("<NOPARSE></b></NoParse>x", "</b>x|")]
    [InlineData("<noparse><u>to the end", "<u>to the end|")]
    public void Markup_becomes_styled_runs(string markup, string expected)
    {
        Assert.Equal(expected, Describe(RichTextMarkup.Parse(markup)));
    }

    /// <summary>What is not one of our tags is text and shows as written.</summary>
    [Theory]
    [InlineData("1 < 2 and 3 > 2")]
    [InlineData("a <b unterminated")]
    [InlineData("<unknown>tag</unknown>")]
    [InlineData("<size=abc%>x")]
    [InlineData("<size=-5%>x")]
    [InlineData("<color=red>x")]
    [InlineData("<color=#12>x")]
    [InlineData("<link=\"\">x")]
    [InlineData("<<b>")]
    [InlineData("<>")]
    [InlineData("x<")]
    public void Text_that_is_not_markup_shows_as_it_is(string text)
    {
        var visible = RichTextMarkup.StripTags(text);
        // The one case that loses characters: the first "<" is text, but the "<b>" after it is a
        // real tag and is stripped, which leaves "<".
        var expected = text == "<<b>" ? "<" : text;
        Assert.Equal(expected, visible);
    }

    [Fact]
    public void Broken_markup_never_throws()
    {
        // The fixed seed repeats the same 2000 texts on each run of a given runtime, so a failure
        // can be reproduced.
        var random = new Random(4);
        var pieces = new[] { "<", ">", "/", "b", "i", "u", "size=", "%", "color=#", "FF00FF", "link=", "\"", "\n", "x", " ", "</", "=" };
        for (var n = 0; n < 2000; n++)
        {
            // One to 29 fragments of tags are joined, which yields far more half-open and nested
            // tags than random letters would.
            var text = string.Concat(Enumerable.Range(0, random.Next(1, 30)).Select(_ => pieces[random.Next(pieces.Length)]));
            var runs = RichTextMarkup.Parse(text);
            // The runs are laid out as well, at widths from 0 to 199, so a width too small for a
            // single character is covered too.
            RichTextLayout.Build(runs, 20, random.Next(0, 200), Mono);
        }

        Assert.Empty(RichTextMarkup.Parse(null));
        Assert.Empty(RichTextMarkup.Parse(""));
    }

    [Fact]
    public void Words_wrap_at_the_width_and_line_feeds_break()
    {
        // 10 units a character at size 20; 100 units is ten characters.
        var layout = RichTextLayout.Build(RichTextMarkup.Parse("aaaa bbbb cccc\ndd"), 20, 100, Mono);
        // "aaaa bbbb" takes 90 units and " cccc" would bring it to 140, over the limit of 100. The
        // space at the wrap is in neither line, hence the width of 90; three lines of 20 make the
        // height of 60.
        Assert.Equal(["aaaa bbbb", "cccc", "dd"], Lines(layout));
        Assert.Equal(60, layout.Height);
        Assert.Equal(90, layout.Width);
    }

    [Fact]
    public void A_word_longer_than_a_line_is_split_and_no_width_means_no_wrap()
    {
        // At 10 units a character 50 units hold five, so 16 letters break into 5, 5, 5 and 1.
        var layout = RichTextLayout.Build(RichTextMarkup.Parse("abcdefghijklmnop"), 20, 50, Mono);
        Assert.Equal(["abcde", "fghij", "klmno", "p"], Lines(layout));
        var unbounded = RichTextLayout.Build(RichTextMarkup.Parse("aaaa bbbb cccc"), 20, null, Mono);
        Assert.Equal(["aaaa bbbb cccc"], Lines(unbounded));
    }

    [Fact]
    public void A_tap_on_a_link_reports_its_url()
    {
        var layout = RichTextLayout.Build(RichTextMarkup.Parse("see <link=\"https://example.org/terms\">terms</link> now"), 20, 1000, Mono);
        // Single also demands that the link forms exactly one segment; at width 1000 nothing wraps
        // and splits it.
        var link = layout.Segments.Single(s => s.Style.Link is not null);
        Assert.Equal("https://example.org/terms", layout.LinkAt(link.X + 1, link.Y + 1));
        // This point falls in "see", before the link; the next one is a unit past the link's right
        // edge, in the text after it.
        Assert.Null(layout.LinkAt(1, 1));
        Assert.Null(layout.LinkAt(link.X + link.Width + 1, link.Y + 1));
    }

    [Fact]
    public void Bigger_pieces_share_the_line_bottom()
    {
        var layout = RichTextLayout.Build(RichTextMarkup.Parse("a<size=200%>B</size>"), 20, null, Mono);
        var (small, big) = (layout.Segments[0], layout.Segments[1]);
        Assert.Equal(40, layout.Height);
        // The pieces are 20 and 40 high, so equal bottoms put the small one's top 20 units below
        // the big one's, and the line is as high as its tallest piece.
        Assert.Equal(small.Y + small.Height, big.Y + big.Height);
        Assert.Equal(40, big.FontSize);
    }

    /// <summary>
    /// Each character is half the font size wide, 10 units at size 20, and a line is as high as the
    /// size. The style is ignored, so bold text measures like plain text.
    /// </summary>
    private static Vector2 Mono(string text, RichTextStyle style, float size) => new(text.Length * size / 2, size);

    /// <summary>
    /// Groups by the bottom edge, not the top, because pieces of different sizes on one line share
    /// only their bottom. GroupBy keeps the order of first appearance, so lines come out in segment
    /// order.
    /// </summary>
    private static string[] Lines(RichTextLayout layout) =>
        layout.Segments.GroupBy(s => s.Y + s.Height).Select(g => string.Concat(g.OrderBy(s => s.X).Select(s => s.Text))).ToArray();

    private static string Describe(IReadOnlyList<RichTextRun> runs) => string.Join(";", runs.Select(r =>
    {
        var s = r.Style;
        // Only what differs from the default is written, so a plain run ends in a bare "|". The
        // invariant culture keeps 1.5 from becoming "1,5" on some machines, and colour channels go
        // from 0..1 back to two hex digits.
        var flags = (s.Bold ? "b" : "") + (s.Italic ? "i" : "") + (s.Underline ? "u" : "")
            + (s.SizeFactor != 1f ? s.SizeFactor.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")
            + (s.Color is { } c ? $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}" : "")
            + (s.Link is { } l ? "@" + l : "");
        return r.Text + "|" + flags;
    }));
}
