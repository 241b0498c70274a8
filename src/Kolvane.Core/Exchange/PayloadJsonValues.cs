using System.Collections;
using System.Globalization;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Exchange;

/// <summary>Lenient readings of values that the JSON adapter produced (dictionaries, lists, long, double, string).</summary>
internal static class PayloadJsonValues
{
    /// <summary>Integer reading with a fallback: integral numbers keep their low 32 bits, fractions truncate and saturate.</summary>
    public static int SafeInt(object? value, int fallback)
    {
        switch (value)
        {
            case null or bool:
                return fallback;
            case long l:
                return unchecked((int)l);
            case int i:
                return i;
            case double d:
                if (double.IsNaN(d))
                {
                    return fallback;
                }
                return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)Math.Truncate(d);
            case decimal m:
                return m >= int.MaxValue ? int.MaxValue : m <= int.MinValue ? int.MinValue : (int)decimal.Truncate(m);
            case string s:
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)
                    ? parsed
                    : fallback;
            case IConvertible c when c is not char:
                try
                {
                    return SafeInt(c.ToDouble(CultureInfo.InvariantCulture), fallback);
                }
                catch (FormatException)
                {
                    return fallback;
                }
            default:
                return fallback;
        }
    }

    /// <summary>A list of [x, y, value] triples; null gives an empty list.</summary>
    public static int[][] ParseTriples(object? value)
    {
        if (value is null)
        {
            return Array.Empty<int[]>();
        }
        if (value is string || value is IDictionary || value is not IList list)
        {
            throw new InvalidOperationException("Expected an array.");
        }
        var triples = new int[list.Count][];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is string || list[i] is IDictionary || list[i] is not IList element || element.Count < 3)
            {
                throw new InvalidOperationException("Expected an array of arrays of >=3 numbers.");
            }
            triples[i] = new[] { SafeInt(element[0], 0), SafeInt(element[1], 0), SafeInt(element[2], 0) };
        }
        return triples;
    }

    /// <summary>The text of a value: numbers in invariant form, an object or array as its JSON text.</summary>
    public static string? Text(object? value) => value switch
    {
        null => null,
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IDictionary or IList => MyJsonUtil.ToJson(value),
        _ => value.ToString(),
    };

    /// <summary>Triples as the JSON adapter writes them: a list of integer lists.</summary>
    public static List<object?> ToJsonList(IEnumerable<int[]>? triples)
    {
        var list = new List<object?>();
        if (triples is null)
        {
            return list;
        }
        foreach (var triple in triples)
        {
            var inner = new List<object?>();
            if (triple is not null)
            {
                foreach (var n in triple)
                {
                    inner.Add((long)n);
                }
            }
            list.Add(inner);
        }
        return list;
    }
}
