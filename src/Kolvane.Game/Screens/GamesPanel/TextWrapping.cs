using System.Text;
using FontStashSharp;

namespace Kolvane.Game.Screens.GamesPanel;

/// <summary>
/// Labels wrap at spaces only; a long path or name without spaces would run out of its box. Such words are
/// broken with line breaks, after a "/" where one fits, else where the width ends.
/// </summary>
public static class TextWrapping
{
    public static string BreakLongWords(string? text, SpriteFontBase? font, float width)
    {
        if (string.IsNullOrEmpty(text) || font is null || width <= 0)
        {
            return text ?? string.Empty;
        }

        var result = new StringBuilder(text.Length + 8);
        var words = text.Split(' ');
        for (var w = 0; w < words.Length; w++)
        {
            if (w > 0)
            {
                result.Append(' ');
            }

            var word = words[w];
            while (word.Length > 1 && font.MeasureString(word).X > width)
            {
                var cut = FittingLength(word, font, width);
                var slash = word.LastIndexOf('/', cut - 1);
                if (slash > 0)
                {
                    cut = slash + 1;
                }

                result.Append(word, 0, cut).Append('\n');
                word = word[cut..];
            }

            result.Append(word);
        }

        return result.ToString();
    }

    /// <summary>The text, or as much of it as fits followed by "…".</summary>
    public static string Ellipsize(string? text, SpriteFontBase? font, float width)
    {
        if (string.IsNullOrEmpty(text) || font is null || font.MeasureString(text).X <= width)
        {
            return text ?? string.Empty;
        }

        var room = width - font.MeasureString("…").X;
        if (room <= 0)
        {
            return "…";
        }

        var length = FittingLength(text, font, room);
        return text[..length] + "…";
    }

    private static int FittingLength(string word, SpriteFontBase font, float width)
    {
        var length = 1;
        while (length < word.Length && font.MeasureString(word[..(length + 1)]).X <= width)
        {
            length++;
        }

        // Never split a surrogate pair.
        return char.IsHighSurrogate(word[length - 1]) && length > 1 ? length - 1 : length;
    }
}
