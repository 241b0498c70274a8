/*
 * Turns a StringStore into JSON text and back, with checks around the parse. A load first measures
 * the bracket nesting on the raw text, then lets StringStoreJsonReader build a tree, then has
 * StringStoreValidator check it. The populate methods put a check of shape and bracket balance in
 * front, and hand the new root to the caller's store only as the last step. Both scans share
 * NextBracketOrQuote and AfterString, which together keep brackets inside strings from being
 * counted.
 */
using System.Buffers;

namespace Kolvane.Core.Store;

/// <summary>The guarded JSON form of the games tree: every outside blob enters through here.</summary>
public static class StringStoreJson
{
    /// <summary>
    /// In a nesting error the excerpt starts up to 40 chars before the offending bracket and runs
    /// for at most 120; the preview is the first 240 chars of the text.
    /// </summary>
    private const int ExcerptLead = 40;
    private const int ExcerptLength = 120;
    private const int PreviewLength = 240;

    private static readonly SearchValues<char> QuoteOrBackslash = SearchValues.Create("\"\\");

    public static string ToJson(StringStore? store) => StringStoreJsonWriter.Write(store);

    public static StringStore FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return new StringStore();
        }
        // Runs on the raw text, so a blob nested too deeply is refused before the reader builds
        // any node.
        EnsureNestingWithinLimit(json, "deserialize");
        return FromJsonWithoutNestingPrecheck(json);
    }

    /// <summary>Parses under the token and depth guards, then checks the tree's walk bounds.</summary>
    public static StringStore FromJsonWithoutNestingPrecheck(string json)
    {
        var store = StringStoreJsonReader.Read(json);
        StringStoreValidator.EnsureLoadableOrThrow(store);
        return store;
    }

    /// <summary>Replaces the store's tree only when the whole text checks out; the store object stays the same.</summary>
    public static bool TryPopulateFromJson(string? json, StringStore? store, out string? error)
    {
        error = null;
        if (store is null)
        {
            error = "Target store is null.";
            return false;
        }
        // Blank text counts as success and leaves the present tree alone, unlike FromJson, which
        // answers it with a new store.
        if (string.IsNullOrWhiteSpace(json))
        {
            return true;
        }
        if (!TryValidateJsonStructure(json, out error))
        {
            return false;
        }

        // Parsing fills a separate store, so a failure halfway leaves the caller's tree as it was.
        StringStore parsed;
        try
        {
            EnsureNestingWithinLimit(json, "deserialize");
            parsed = FromJsonWithoutNestingPrecheck(json);
        }
        catch (Exception ex)
        {
            error = ex.Message;
            return false;
        }

        if (parsed.Root is null)
        {
            error = "Parsed store has no root node.";
            return false;
        }
        store.Root = parsed.Root;
        return true;
    }

    /// <summary>
    /// Throwing form of TryPopulateFromJson; a parse failure arrives as message text only, without
    /// the first exception as inner exception.
    /// </summary>
    public static void PopulateFromJson(string? json, StringStore? store)
    {
        if (!TryPopulateFromJson(json, store, out var error))
        {
            throw new StringStoreLoadException(error ?? "Failed to populate StringStore from JSON.");
        }
    }

    /// <summary>
    /// Checks only that the text starts with an opening brace and that brackets outside strings
    /// balance, without telling the two kinds apart; the finer syntax is left to the reader. Blank
    /// text passes.
    /// </summary>
    public static bool TryValidateJsonStructure(string? json, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            return true;
        }
        // The blank check above guarantees at least one char after trimming. Positions reported
        // below count from the start of the trimmed text.
        var text = json.AsSpan().Trim();
        if (text[0] != '{')
        {
            error = "USER_GAMES JSON is not a JSON object.";
            return false;
        }

        var depth = 0;
        var i = 0;
        while ((i = NextBracketOrQuote(text, i)) >= 0)
        {
            switch (text[i])
            {
                case '"':
                    i = AfterString(text, i + 1);
                    if (i < 0)
                    {
                        // An unclosed string swallows the rest, so the scan ends here and the
                        // depth check after the loop decides.
                        i = text.Length;
                    }
                    continue;
                case '[' or '{':
                    depth++;
                    break;
                default:
                    // A closer with nothing open fails at once: in {}} the depth goes to 1, then
                    // 0, and the third char is reported as position 2.
                    if (depth == 0)
                    {
                        error = Unbalanced(i);
                        return false;
                    }
                    depth--;
                    break;
            }
            i++;
        }
        if (depth != 0)
        {
            error = Unbalanced(text.Length - 1);
            return false;
        }
        return true;
    }

    /// <summary>Greatest bracket nesting outside strings; one pass, no allocation.</summary>
    public static int MeasureMaxJsonBracketNestingDepth(string? json, out int firstExceededIndex)
    {
        firstExceededIndex = -1;
        if (string.IsNullOrEmpty(json))
        {
            return 0;
        }
        var text = json.AsSpan();
        var depth = 0;
        var max = 0;
        var i = 0;
        while ((i = NextBracketOrQuote(text, i)) >= 0)
        {
            switch (text[i])
            {
                case '"':
                    i = AfterString(text, i + 1);
                    if (i < 0)
                    {
                        return max;
                    }
                    continue;
                case '[' or '{':
                    depth++;
                    if (depth > max)
                    {
                        max = depth;
                    }
                    // Only the first bracket past the limit is remembered, while the scan goes on
                    // so that the result is the full depth.
                    if (depth > StringStoreLimits.MaxJsonNestingDepth && firstExceededIndex < 0)
                    {
                        firstExceededIndex = i;
                    }
                    break;
                default:
                    // This method only measures, so a surplus closer is ignored rather than taking
                    // the depth below zero.
                    if (depth > 0)
                    {
                        depth--;
                    }
                    break;
            }
            i++;
        }
        return max;
    }

    private static void EnsureNestingWithinLimit(string json, string phase)
    {
        var depth = MeasureMaxJsonBracketNestingDepth(json, out var position);
        if (depth <= StringStoreLimits.MaxJsonNestingDepth)
        {
            return;
        }
        var message = "USER_GAMES JSON " + phase + " rejected bracket nesting depth " + depth
            + " (limit " + StringStoreLimits.MaxJsonNestingDepth + ")";
        if (position >= 0)
        {
            // For position 100 in a text of 130 chars the excerpt starts at 60 and takes the
            // remaining 70, with no trailing dots.
            var start = Math.Max(0, position - ExcerptLead);
            var length = Math.Min(ExcerptLength, json.Length - start);
            var excerpt = json.Substring(start, length) + (start + length < json.Length ? "..." : string.Empty);
            message += " near char " + position + ": '" + excerpt + "'";
        }
        message += ". JSON length=" + json.Length + ".";
        message += " JSON preview: "
            + (json.Length > PreviewLength ? json[..PreviewLength] + "..." : json);
        throw new StringStoreLoadException(message);
    }

    /// <summary>Index of the next quote or bracket at or after <paramref name="start"/>, or -1.</summary>
    private static int NextBracketOrQuote(ReadOnlySpan<char> text, int start)
    {
        // Outside strings JSON is dense with structure, so a plain loop beats a vector search here;
        // long runs live inside strings, which AfterString skips with a vector search.
        for (var i = start; i < text.Length; i++)
        {
            if (text[i] is '"' or '[' or ']' or '{' or '}')
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Index just past the quote that closes a string whose text starts at <paramref name="start"/>, or -1.</summary>
    private static int AfterString(ReadOnlySpan<char> text, int start)
    {
        // In "a\"b" with start 1, the backslash at 2 moves the search on to 4, and the quote at 5
        // gives 6. A backslash as the last char puts i past the end, which gives -1.
        var i = start;
        while (i < text.Length)
        {
            var found = text[i..].IndexOfAny(QuoteOrBackslash);
            if (found < 0)
            {
                return -1;
            }
            i += found;
            if (text[i] == '"')
            {
                return i + 1;
            }
            // A backslash escapes the next unit, whatever it is.
            i += 2;
        }
        return -1;
    }

    private static string Unbalanced(int position) =>
        "USER_GAMES JSON is not valid JSON: unbalanced brackets near position " + position + ".";
}
