using Kolvane.Core.Legal;

namespace Kolvane.Core.Tests.Legal;

public sealed class LegalHtmlToTmpConverterTests
{
    private const string Lt = "<noparse><</noparse>";

    public static TheoryData<string, string> Cases => new()
    {
        // An item holding two paragraphs: a bullet, a blank, A, one line feed and B; trailing blank lines go.
        { "<ul><li><p>A</p><p>B</p></li></ul>", "• A\nB" },
        { "<h2>T</h2>", "<size=115%><b>T</b></size>" },
        { "<h1>T</h1><h3>U</h3><h4>V</h4>", "<size=130%><b>T</b></size>\n\n<size=105%><b>U</b></size>\n\n<b>V</b>" },
        { "<p>salt &amp; pepper</p>", "salt & pepper" },
        // Nested lists keep the outer bullet; the inner items join the outer item's text.
        { "<ul><li>A<ul><li>B</li><li>C</li></ul></li><li>D</li></ul>", "• A B C\n\n• D" },
        { "<ol><li>one</li>\n<li>two</li></ol>", "• one\n\n• two" },
        { "<p>Go <a href=\"https://x.example/a?b=1&amp;c=2\">there &amp; back</a>.</p>",
            "Go " + LegalMarkup.FormatLink("https://x.example/a?b=1&c=2", "there & back") + "." },
        { "<p>a <strong>b</strong> <B>c</B></p>", "a <b>b</b> <b>c</b>" },
        { "<html><head><title>x</title></head><body><p>in</p></body></html>", "in" },
        { "<p>one</p>\n\n\n<p>two</p>", "one\n\ntwo" },
        { "<p>wrapped\n   over lines</p>", "wrapped over lines" },
        { "<div><span>left</span></div><br><hr>", "left" },
        { "<b>orphan &amp; bold</b>", "<b>orphan & bold</b>" },
        { "bare &amp; text", "bare & text" },
        { "<table>kept</table>", "<table>kept</table>" },
        // Entities are decoded after the tags were read: an escaped tag stays text.
        { "<p>&lt;b&gt;not bold&lt;/b&gt;</p>", Lt + "b>not bold" + Lt + "/b>" },
        { "<p>&lt;link=\"u\"&gt;x</p>", Lt + "link=\"u\">x" },
        { "<ul><li>&lt;li&gt;text</li></ul>", "• " + Lt + "li>text" },
        { "<b>&lt;i&gt;</b>", "<b>" + Lt + "i></b>" },
        // Decoded once only: a written "&lt;" stays "&lt;".
        { "<p>&amp;lt;</p>", "&lt;" },
        { "<p><b>a &amp;amp; b</b></p>", "<b>a &amp; b</b>" },
        // An address cannot break out of the link tag.
        { "<p><a href=\"x&quot;&gt;y\">l</a></p>", LegalMarkup.FormatLink("x%22%3Ey", "l") },
        { "<p>stand-in \uE000 gone</p>", "stand-in gone" },
        { "<ul><li>never closed", "• never closed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Html_becomes_label_markup(string html, string expected)
    {
        Assert.Equal(expected, LegalHtmlToTmpConverter.Convert(html));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Nothing_converts_to_nothing(string? html)
    {
        Assert.Equal(string.Empty, LegalHtmlToTmpConverter.Convert(html));
    }

    [Fact]
    public void Deeply_nested_lists_end_in_one_bullet_without_running_away()
    {
        const int depth = 5000;
        var html = string.Concat(Enumerable.Repeat("<ul><li>x", depth)) + string.Concat(Enumerable.Repeat("</li></ul>", depth));
        var markup = LegalHtmlToTmpConverter.Convert(html);
        Assert.StartsWith("• x", markup);
        Assert.Equal(1, markup.Count(c => c == '•'));
        Assert.DoesNotContain("<li", markup);
    }
}
