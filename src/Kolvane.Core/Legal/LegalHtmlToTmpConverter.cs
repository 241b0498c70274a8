using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Kolvane.Core.Legal;

/// <summary>
/// Turns the small HTML subset of the legal documents (headings, paragraphs, lists, bold, links) into label
/// markup. Entities are decoded only after the tags have been read, and what they stand for is written out as
/// text, so an escaped tag in a document shows as text instead of becoming markup.
/// </summary>
public static partial class LegalHtmlToTmpConverter
{
    /// <summary>Lists nested deeper than this are flattened without looking further inside.</summary>
    public const int MaxListDepth = 64;

    // Characters that entities stand for and that the label would read as markup (or a later pass would
    // decode again) wait in private-use stand-ins until the last step writes them out as plain text.
    private const char TextLt = '\uE000';
    private const char TextGt = '\uE001';
    private const char TextAmp = '\uE002';

    /// <summary>The label markup for <paramref name="html"/>; empty for an empty or absent input.</summary>
    public static string Convert(string? html)
    {
        if (string.IsNullOrEmpty(html))
        {
            return string.Empty;
        }

        var text = RemoveStandIns(html);
        var body = BodyPattern().Match(text);
        if (body.Success)
        {
            text = body.Groups[1].Value;
        }

        text = HtmlBodyTags().Replace(text, string.Empty).Trim();
        text = ConvertListItems(text, 0);
        text = ListTags().Replace(text, string.Empty);
        text = Headings().Replace(text, m => Heading(m.Groups[1].Value[0], Inline(m.Groups[2].Value)));
        text = Paragraphs().Replace(text, m => Inline(m.Groups[1].Value) + "\n\n");
        text = OrphanInline(text);
        text = LeftoverTags().Replace(text, string.Empty);
        text = OrphanInline(text);

        // Text that stood in no paragraph is decoded here; what was decoded before has no entity left.
        text = DecodeText(text);
        text = LineEdges().Replace(text, "\n");
        text = ManyLineFeeds().Replace(text, "\n\n");
        return WriteOut(text.Trim());
    }

    private static string Heading(char level, string text) => level switch
    {
        '1' => "<size=130%><b>" + text + "</b></size>\n\n",
        '2' => "<size=115%><b>" + text + "</b></size>\n\n",
        '3' => "<size=105%><b>" + text + "</b></size>\n\n",
        _ => "<b>" + text + "</b>\n\n",
    };

    // Every outermost item becomes one bullet; items nested in it are flattened into its text.
    private static string ConvertListItems(string text, int depth)
    {
        var result = new StringBuilder(text.Length);
        var at = 0;
        while (true)
        {
            var open = FindItemOpen(text, at);
            if (open < 0)
            {
                result.Append(text, at, text.Length - at);
                return result.ToString();
            }

            result.Append(text, at, open - at);
            var (start, end, next) = MatchItem(text, open);
            var content = ItemContent(text[start..end], depth + 1);
            if (depth == 0)
            {
                result.Append("• ").Append(content).Append("\n\n");
            }
            else
            {
                result.Append(' ').Append(content).Append(' ');
            }

            at = next;
        }
    }

    private static string ItemContent(string content, int depth)
    {
        if (string.IsNullOrWhiteSpace(content))
        {
            return string.Empty;
        }

        content = depth > MaxListDepth
            ? ItemTags().Replace(content, " ")
            : ConvertListItems(content, depth);
        content = ListTags().Replace(content, string.Empty);
        if (content.Contains("<p", StringComparison.OrdinalIgnoreCase))
        {
            // Each paragraph, and any text between them, on a line of its own.
            var pieces = new List<string>();
            var at = 0;
            foreach (Match m in Paragraphs().Matches(content))
            {
                pieces.Add(Inline(content[at..m.Index]));
                pieces.Add(Inline(m.Groups[1].Value));
                at = m.Index + m.Length;
            }

            pieces.Add(Inline(content[at..]));
            var joined = string.Join("\n", pieces.Where(p => p.Length > 0));
            if (joined.Length > 0)
            {
                return joined;
            }
        }

        return Inline(content);
    }

    private static string Inline(string text)
    {
        text = Strong().Replace(text, "<b>$1</b>");
        text = Bold().Replace(text, "<b>$1</b>");
        text = Anchor().Replace(text, m => LegalMarkup.FormatLink(LinkTarget(m.Groups[1].Value), m.Groups[2].Value));
        text = ParagraphTags().Replace(text, string.Empty);
        text = DecodeText(text);
        return Spaces().Replace(text, " ").Trim();
    }

    private static string OrphanInline(string text)
    {
        text = Strong().Replace(text, m => "<b>" + DecodeText(m.Groups[1].Value) + "</b>");
        text = Bold().Replace(text, m => "<b>" + DecodeText(m.Groups[1].Value) + "</b>");
        return Anchor().Replace(text, m => LegalMarkup.FormatLink(LinkTarget(m.Groups[1].Value), DecodeText(m.Groups[2].Value)));
    }

    /// <summary>Decodes entities in the text between tags; what they stand for cannot form a tag any more.</summary>
    private static string DecodeText(string text) =>
        TagOrText().Replace(text, m =>
        {
            if (m.Value[0] == '<' && m.Value.Length > 1)
            {
                return m.Value;
            }

            // Stand-ins of an earlier decoding stay; an entity that names a stand-in gives nothing.
            return PlainRun().Replace(m.Value, run =>
                RemoveStandIns(WebUtility.HtmlDecode(run.Value)).Replace('<', TextLt).Replace('>', TextGt).Replace('&', TextAmp));
        });

    // The address goes inside a quoted link tag: characters that would end that tag are escaped.
    private static string LinkTarget(string href) =>
        RemoveStandIns(WebUtility.HtmlDecode(href)).Trim().Replace("\"", "%22").Replace("<", "%3C").Replace(">", "%3E");

    private static string WriteOut(string text) =>
        text.Replace(TextLt.ToString(), "<noparse><</noparse>").Replace(TextGt, '>').Replace(TextAmp, '&');

    private static string RemoveStandIns(string text) =>
        text.IndexOfAny([TextLt, TextGt, TextAmp]) < 0
            ? text
            : text.Replace(TextLt.ToString(), string.Empty).Replace(TextGt.ToString(), string.Empty).Replace(TextAmp.ToString(), string.Empty);

    private static int FindItemOpen(string text, int from)
    {
        var m = ItemOpen().Match(text, from);
        return m.Success ? m.Index : -1;
    }

    /// <summary>The item's content range and where the text after it begins.</summary>
    private static (int Start, int End, int Next) MatchItem(string text, int open)
    {
        var tagEnd = text.IndexOf('>', open);
        if (tagEnd < 0)
        {
            return (text.Length, text.Length, text.Length);
        }

        var start = tagEnd + 1;
        var depth = 0;
        for (var m = ItemOpenOrClose().Match(text, start); m.Success; m = m.NextMatch())
        {
            if (m.Value[1] != '/')
            {
                depth++;
            }
            else if (depth == 0)
            {
                return (start, m.Index, m.Index + m.Length);
            }
            else
            {
                depth--;
            }
        }

        // An item that is never closed runs to the end of the text.
        return (start, text.Length, text.Length);
    }

    [GeneratedRegex("<body[^>]*>(.*)</body>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex BodyPattern();

    [GeneratedRegex("</?(html|body)[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex HtmlBodyTags();

    [GeneratedRegex(@"<li(?=[\s>/])", RegexOptions.IgnoreCase)]
    private static partial Regex ItemOpen();

    [GeneratedRegex(@"<li(?=[\s>/])|</li\s*>", RegexOptions.IgnoreCase)]
    private static partial Regex ItemOpenOrClose();

    [GeneratedRegex(@"</?li\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex ItemTags();

    [GeneratedRegex(@"</?(?:ul|ol)\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex ListTags();

    [GeneratedRegex(@"<h([1-4])>(.*?)</h\1>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex Headings();

    [GeneratedRegex("<p>(.*?)</p>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex Paragraphs();

    [GeneratedRegex("</?p>", RegexOptions.IgnoreCase)]
    private static partial Regex ParagraphTags();

    [GeneratedRegex("<strong>(.*?)</strong>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex Strong();

    [GeneratedRegex("<b>(.*?)</b>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex Bold();

    [GeneratedRegex("<a\\s+href=\"([^\"]*)\"[^>]*>(.*?)</a>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex Anchor();

    [GeneratedRegex(@"</?(?:li|ul|ol|p|div|span|br|hr|a)\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex LeftoverTags();

    [GeneratedRegex("<[^<>]*>|[^<]+|<")]
    private static partial Regex TagOrText();

    [GeneratedRegex("[^\uE000-\uE002]+")]
    private static partial Regex PlainRun();

    [GeneratedRegex(@"[ \t\r\n]+")]
    private static partial Regex Spaces();

    [GeneratedRegex(@"[ \t\r]*\n[ \t\r]*")]
    private static partial Regex LineEdges();

    [GeneratedRegex(@"\n{3,}")]
    private static partial Regex ManyLineFeeds();
}
