/*
 * Converts JSON text into plain dictionaries, lists, strings and numbers, and writes such values
 * back as text. Reading parses the whole text first, then copies the element tree recursively into
 * ordinary objects. Writing is one recursive type switch in which each nested value appends to the
 * same StringBuilder. No state changes between calls, so they may come in any order.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// JSON text to plain dictionaries and lists and back. The writer is our own: compact, keys in insertion order,
/// and an escape rule that stored texts and peers already rely on (stricter than the framework's encoders).
/// </summary>
public static class MyJsonUtil
{
    /// <summary>
    /// Raises the parser's default limit of 64 nested levels; deeper text than 256 throws a
    /// JsonException, which also bounds the recursion in Convert.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 256 };

    /// <summary>
    /// Writes dictionaries (objects), lists (arrays), strings, integers, booleans, doubles and null.
    /// </summary>
    public static string ToJson(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value);
        return sb.ToString();
    }

    /// <summary>The object a text holds, or null when its top-level value is not an object.</summary>
    public static Dictionary<string, object?>? FromJson(string text) => Json2Dict(text);

    /// <summary>
    /// The cast gives null only for well-formed text of another shape, such as "[1]"; malformed
    /// text still throws from Read.
    /// </summary>
    public static Dictionary<string, object?>? Json2Dict(string text) => Read(text) as Dictionary<string, object?>;

    /// <summary>The array a text holds, or null when its top-level value is not an array.</summary>
    public static List<object?>? Json2Lst(string text) => Read(text) as List<object?>;

    /// <summary>Writes one string as a JSON string literal with the escape rule above.</summary>
    public static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < '\u0020' || c > '\u0080')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        sb.Append('"');
    }

    private static object? Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Disposal invalidates every JsonElement of the document, so Convert must copy everything
        // before this method returns.
        using var doc = JsonDocument.Parse(text, ReadOptions);
        return Convert(doc.RootElement);
    }

    private static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    // Assigning through the indexer lets the last duplicate key win: {"a":1,"a":2}
                    // yields 2, where Add would throw. Keys differ by case.
                    dict[p.Name] = Convert(p.Value);
                }

                return dict;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray())
                {
                    list.Add(Convert(item));
                }

                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                // The cast to object keeps the long boxed as a long; without it both branches
                // would become double. Text such as 1.0 or 9223372036854775808 does not fit
                // TryGetInt64 and is read as a double.
                return e.TryGetInt64(out var l) ? (object)l : e.GetDouble();
            default:
                return null;
        }
    }

    private static void Write(StringBuilder sb, object? value)
    {
        // Order matters: strings and dictionaries are also IEnumerable, so they must match before
        // the array case or they would be written as arrays.
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case string s:
                WriteString(sb, s);
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case int or long or short or sbyte or byte or ushort or uint or ulong:
                sb.Append(System.Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            // A boxed enum does not match the integer patterns above, so it needs its own case; it
            // is written as its number, not its name.
            case Enum en:
                sb.Append(System.Convert.ToInt64(en, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                break;
            // Everything here passes through double, so the float 0.1f is written as
            // 0.10000000149011612 and a decimal keeps only double precision.
            case double or float or decimal:
                WriteFloat(sb, System.Convert.ToDouble(value, CultureInfo.InvariantCulture));
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                WriteObject(sb, map);
                break;
            // Catches dictionaries with other type arguments, such as Dictionary<string, int>,
            // whose pairs do not match the case above; keys become invariant text.
            case IDictionary dictionary:
                WriteObject(sb, dictionary.Keys.Cast<object>().Select(k => new KeyValuePair<string, object?>(
                    System.Convert.ToString(k, CultureInfo.InvariantCulture) ?? "", dictionary[k])));
                break;
            case IEnumerable items:
                sb.Append('[');
                var first = true;
                foreach (var item in items)
                {
                    if (!first)
                    {
                        sb.Append(',');
                    }

                    first = false;
                    Write(sb, item);
                }

                sb.Append(']');
                break;
            default:
                throw new ArgumentException("MyJsonUtil.ToJson: cannot write a value of type " + value.GetType().Name);
        }
    }

    private static void WriteObject(StringBuilder sb, IEnumerable<KeyValuePair<string, object?>> map)
    {
        sb.Append('{');
        var first = true;
        foreach (var (key, v) in map)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            WriteString(sb, key);
            sb.Append(':');
            Write(sb, v);
        }

        sb.Append('}');
    }

    private static void WriteFloat(StringBuilder sb, double d)
    {
        // JSON has no literal for these values, so the whole write fails and ToJson returns
        // nothing.
        if (double.IsNaN(d) || double.IsInfinity(d))
        {
            throw new ArgumentException("MyJsonUtil.ToJson: JSON has no value for " + d.ToString(CultureInfo.InvariantCulture));
        }

        // "R" gives text that parses back to the same double, but 3.0 is written as 3 and so is
        // read back as a long.
        sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
    }
}
