using System.Globalization;
using Kolvane.Platform;

namespace Kolvane.Core.Config;

/// <summary>
/// Keeps stored blobs that could not be read, each under its own key named with the time it was set aside,
/// so a second damaged value never replaces the first: that copy may be the only one of a player's saved games.
/// A few are kept; the oldest is dropped, with a log line, to make room.
/// </summary>
public static class DamagedCopies
{
    public const int Kept = 5;

    /// <summary>The kept copies of <paramref name="kind"/> ("USER_GAMES", "GAME_SETTINGS"), oldest first.</summary>
    public static IReadOnlyList<string> Keys(IPreferences preferences, string kind) =>
        preferences.GetString(IndexKey(kind), "").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Stores <paramref name="text"/> under a new key for <paramref name="kind"/> and answers that key; the caller flushes.</summary>
    public static string Keep(IPreferences preferences, string kind, string text, DateTime utcNow)
    {
        var keys = Keys(preferences, kind).ToList();
        var key = kind + "_DAMAGED_" + utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var stem = key;
        for (var n = 2; keys.Contains(key) || preferences.HasKey(key); n++)
        {
            key = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        while (keys.Count >= Kept)
        {
            var oldest = keys[0];
            keys.RemoveAt(0);
            preferences.DeleteKey(oldest);
            GameLog.Warning(kind + ": dropped the oldest kept damaged copy " + oldest + " (" + Kept + " are kept).");
        }

        preferences.SetString(key, text);
        keys.Add(key);
        preferences.SetString(IndexKey(kind), string.Join('\n', keys));
        return key;
    }

    private static string IndexKey(string kind) => kind + "_DAMAGED_KEYS";
}
