using System.Globalization;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// Reads a game's text form. The three missing-part failures are invalid-operation errors with fixed messages;
/// everything else surfaces as the conversion error that found it (format, overflow, cast, index).
/// </summary>
internal static class GameTextReader
{
    public static Game Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var dict = MyJsonUtil.FromJson(text)
            ?? throw new InvalidOperationException("String " + text + " cannot be parsed to the game");

        var game = new Game
        {
            t = ReadTriples(Required(dict, "t", "There is no key \"t\" (=target) in the String:" + text)),
            s = ReadTriples(Required(dict, "s", "There is no key \"s\" (=source) in the String:" + text)),
        };
        if (dict.TryGetValue("sol", out var sol) && sol is not null)
        {
            game.sol = ReadTriples(sol);
        }

        if (dict.TryGetValue("msg", out var msg) && msg is not null)
        {
            game.msg = GameMessage.Clamp(MessageText(msg));
        }

        return game;
    }

    private static object Required(Dictionary<string, object?> dict, string key, string message) =>
        dict.TryGetValue(key, out var v) && v is not null ? v : throw new InvalidOperationException(message);

    private static List<int[]> ReadTriples(object value)
    {
        var list = (List<object?>)value;
        var result = new List<int[]>(list.Count);
        foreach (var element in list)
        {
            var entries = (List<object?>)element!;
            result.Add(new[] { Entry(entries[0]), Entry(entries[1]), Entry(entries[2]) });
        }

        return result;
    }

    private static int Entry(object? value)
    {
        var text = value switch
        {
            long l => l.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            string s => s,
            _ => throw new FormatException("A cell entry must be a number, not " + (value is null ? "null" : "a " + value.GetType().Name)),
        };
        return int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    // An object or array as message is not a message: it is kept as its JSON text so nothing is lost silently.
    private static string MessageText(object msg) => msg switch
    {
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => MyJsonUtil.ToJson(msg),
    };
}
