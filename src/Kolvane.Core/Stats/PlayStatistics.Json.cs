/*
 * Converts the statistics to JSON text and back. ToJson builds nested dictionaries, one per
 * category that is not empty, and serializes them. TryFromJson checks the length, parses, and lets
 * Read walk the root while ReadCategory gathers each known category into locals. The small helpers
 * at the end check single values and throw FormatException, which TryFromJson turns into false
 * with the message as the reason. Property names and the day format appear on both the writing and
 * the reading side, so they must change together.
 */
using System.Globalization;
using System.Text.Json;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Stats;

/// <summary>
/// The JSON form: {"Version":1,"Owner":id,"Categories":{"Level3":{...},"Daily":{...}}}. Reading goes into a staging
/// record that is handed out only when the whole text checks out; names this build does not know are skipped, so a
/// newer build's additions do not make the record unreadable.
/// </summary>
public sealed partial class PlayStatistics
{
    public const int FormatVersion = 1;

    public string ToJson()
    {
        var cats = new Dictionary<string, object?>(StringComparer.Ordinal);
        // Entries follow the order of All, not the order of play. A category left out as empty
        // loses nothing, because Get answers with empty statistics for a missing one.
        foreach (var category in StatsCategory.All)
        {
            if (categories.TryGetValue(category, out var c) && !c.IsEmpty)
            {
                cats[category.Key] = CategoryToJson(c);
            }
        }

        return MyJsonUtil.ToJson(new Dictionary<string, object?>
        {
            ["Version"] = FormatVersion,
            ["Owner"] = OwnerUserId,
            ["Categories"] = cats,
        });
    }

    /// <summary>Reads a statistics text; false with the reason for anything damaged, too long or out of bounds.</summary>
    public static bool TryFromJson(string? text, out PlayStatistics? statistics, out string? error)
    {
        statistics = null;
        error = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "no statistics text";
            return false;
        }

        // Tested before parsing, so an overlong text costs no parsing work.
        if (text.Length > StatsLimits.MaxTextLength)
        {
            error = "statistics text of " + text.Length + " chars is longer than " + StatsLimits.MaxTextLength;
            return false;
        }

        try
        {
            // A run sits at depth 5 (root, Categories, category, SolvedDays, run), so a MaxDepth
            // below that would reject texts ToJson writes. Read copies plain values out, so the
            // result does not depend on the document once it is disposed.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = StatsLimits.MaxDepth });
            statistics = Read(doc.RootElement);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            // Read threw before its result was assigned, so statistics is still null here and no
            // half-read record gets out.
            error = ex.Message;
            return false;
        }
    }

    private static Dictionary<string, object?> CategoryToJson(CategoryStats c)
    {
        var o = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["Started"] = c.Started,
            ["Solved"] = c.Solved,
            ["SolvedWithoutHints"] = c.SolvedWithoutHints,
        };
        // No solve yet means no property at all; ReadCategory takes a missing and a null
        // BestSeconds alike as null.
        if (c.BestSeconds is { } best)
        {
            o["BestSeconds"] = best;
        }

        o["TotalSeconds"] = c.TotalSeconds;
        o["RecentSeconds"] = c.RecentSeconds.ToList();
        o["SolvedDays"] = c.Days.Runs.Select(r => new List<object?> { Day(r.First), Day(r.Last) }).ToList();
        o["LongestStreak"] = c.Days.LongestStreak;
        return o;
    }

    private static PlayStatistics Read(JsonElement root)
    {
        Expect(root, JsonValueKind.Object, "statistics");
        var stats = new PlayStatistics();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "Owner": stats.OwnerUserId = NonNegativeInt(p.Value, p.Name); break;
                case "Categories":
                    Expect(p.Value, JsonValueKind.Object, p.Name);
                    foreach (var c in p.Value.EnumerateObject())
                    {
                        if (StatsCategory.TryParseKey(c.Name, out var category))
                        {
                            // Assigning through the indexer lets the last of two equal keys win,
                            // where Add would throw.
                            stats.categories[category] = ReadCategory(c.Value, c.Name);
                        }
                    }

                    break;
            }
        }

        return stats;
    }

    private static CategoryStats ReadCategory(JsonElement e, string name)
    {
        Expect(e, JsonValueKind.Object, name);
        // These defaults stand for absent properties, so a category of {} reads as one never
        // played.
        int started = 0, solved = 0, noHints = 0, longest = 0;
        int? best = null;
        long total = 0;
        var recent = new List<int>();
        var runs = new List<DayRun>();
        foreach (var p in e.EnumerateObject())
        {
            var what = name + "." + p.Name;
            switch (p.Name)
            {
                case "Started": started = NonNegativeInt(p.Value, what); break;
                case "Solved": solved = NonNegativeInt(p.Value, what); break;
                case "SolvedWithoutHints": noHints = NonNegativeInt(p.Value, what); break;
                case "BestSeconds": best = p.Value.ValueKind == JsonValueKind.Null ? null : NonNegativeInt(p.Value, what); break;
                case "LongestStreak": longest = NonNegativeInt(p.Value, what); break;
                case "TotalSeconds":
                    // The kind is tested first because TryGetInt64 throws on anything but a
                    // number. AddSolve caps totals at the same limit, so a total it produced
                    // passes here.
                    total = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out var t)
                        && t is >= 0 and <= StatsLimits.MaxTotalSeconds
                        ? t
                        : throw new FormatException(what + " is not a total of seconds");
                    break;
                case "RecentSeconds":
                    foreach (var item in List(p.Value, what))
                    {
                        // Order matters: the list runs oldest first, and the CategoryStats
                        // constructor keeps the last 20, so of 25 entries the first 5 go.
                        recent.Add(NonNegativeInt(item, what));
                    }

                    break;
                case "SolvedDays":
                    foreach (var item in List(p.Value, what))
                    {
                        runs.Add(Run(item, what));
                    }

                    break;
            }
        }

        // The constructor reconciles the counts: Started 3 with Solved 5 becomes 5 and 5.
        // Normalize sorts and joins the runs, so they may arrive in any order or overlap, and it
        // raises a stored longest streak of 3 to 5 if a five-day run is present.
        return new CategoryStats(started, solved, noHints, best, total, recent, SolvedDays.Normalize(runs, longest));
    }

    private static JsonElement.ArrayEnumerator List(JsonElement e, string what)
    {
        Expect(e, JsonValueKind.Array, what);
        // The length is checked before the caller enumerates, so an oversized list is refused
        // before any entry is read.
        return e.GetArrayLength() <= StatsLimits.MaxListLength
            ? e.EnumerateArray()
            : throw new FormatException(what + " holds more than " + StatsLimits.MaxListLength + " entries");
    }

    private static DayRun Run(JsonElement e, string what)
    {
        Expect(e, JsonValueKind.Array, what);
        if (e.GetArrayLength() != 2)
        {
            throw new FormatException(what + " holds a run that is not [first, last]");
        }

        var first = ParseDay(e[0], what);
        var last = ParseDay(e[1], what);
        // A single day is stored with first equal to last and has length 1; a reversed run would
        // have a length of 0 or less and upset the streaks.
        return first <= last ? new DayRun(first, last) : throw new FormatException(what + " holds a run that ends before it starts");
    }

    private static DateOnly ParseDay(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.String
        && DateOnly.TryParseExact(e.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d
            : throw new FormatException(what + " holds a day that is not yyyy-MM-dd");

    /// <summary>
    /// The invariant culture keeps the Gregorian calendar whatever the device's locale, which
    /// ParseDay relies on to read the day back.
    /// </summary>
    private static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// A fraction such as 1.5 or a number beyond int makes TryGetInt32 return false, so both are
    /// refused rather than rounded or wrapped.
    /// </summary>
    private static int NonNegativeInt(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) && v >= 0
            ? v
            : throw new FormatException(what + " is not a count of 0 or more");

    private static void Expect(JsonElement e, JsonValueKind kind, string what)
    {
        if (e.ValueKind != kind)
        {
            throw new FormatException(what + " is not a JSON " + kind.ToString().ToLowerInvariant());
        }
    }
}
