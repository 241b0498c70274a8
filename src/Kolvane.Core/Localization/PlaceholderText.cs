using System.Globalization;
using System.Text;

namespace Kolvane.Core.Localization;

/// <summary>Fills named placeholders such as {name} in a localised text.</summary>
public static class PlaceholderText
{
    /// <summary>
    /// Replaces every "{name}" by its value from (name, value, name, value, ...) pairs, in one pass over the
    /// text: a value is never searched for placeholders again, so a name that holds "{path}" stays as typed.
    /// The first pair of a name wins; a trailing name without a value is ignored. Null names and values count
    /// as empty texts; values are written in the invariant culture.
    /// </summary>
    public static string Fill(string text, IReadOnlyList<object?>? nameValuePairs)
    {
        if (nameValuePairs is null || nameValuePairs.Count < 2 || text.IndexOf('{', StringComparison.Ordinal) < 0)
        {
            return text;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < nameValuePairs.Count; i += 2)
        {
            values.TryAdd(ToText(nameValuePairs[i]), ToText(nameValuePairs[i + 1]));
        }

        var result = new StringBuilder(text.Length + 32);
        var at = 0;
        while (at < text.Length)
        {
            var open = text.IndexOf('{', at);
            if (open < 0)
            {
                break;
            }

            result.Append(text, at, open - at);
            var close = text.IndexOf('}', open + 1);
            if (close >= 0 && values.TryGetValue(text.Substring(open + 1, close - open - 1), out var value))
            {
                result.Append(value);
                at = close + 1;
            }
            else
            {
                // Not a placeholder of the given names: keep the brace and look again from the next character.
                result.Append('{');
                at = open + 1;
            }
        }

        result.Append(text, at, text.Length - at);
        return result.ToString();
    }

    private static string ToText(object? value) =>
        value switch
        {
            null => string.Empty,
            string s => s,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? string.Empty,
        };
}
