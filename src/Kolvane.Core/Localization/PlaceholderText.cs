using System.Globalization;

namespace Kolvane.Core.Localization;

/// <summary>Fills named placeholders such as {name} in a localised text.</summary>
public static class PlaceholderText
{
    /// <summary>
    /// Replaces every "{name}" by its value, pair by pair in the order given (name, value, name, value, ...).
    /// Later pairs also act on text inserted by earlier ones; a trailing name without a value is ignored.
    /// Null names and values count as empty texts; values are written in the invariant culture.
    /// </summary>
    public static string Fill(string text, IReadOnlyList<object?>? nameValuePairs)
    {
        if (nameValuePairs is null)
        {
            return text;
        }

        for (var i = 0; i + 1 < nameValuePairs.Count; i += 2)
        {
            var name = ToText(nameValuePairs[i]);
            var value = ToText(nameValuePairs[i + 1]);
            text = text.Replace("{" + name + "}", value, StringComparison.Ordinal);
        }

        return text;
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
