using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Daily;

/// <summary>
/// The daily task: one per calendar day in UTC, the same for every player. Its level follows the weekday (Monday
/// 3 rising to Sunday 9); the task comes from the generator with the default settings, seeded by the date through
/// the game's own portable generator, so every installation and every runtime makes the same one.
/// </summary>
public static class DailyTask
{
    // Mixed into the day number so the daily seeds do not coincide with small seeds a player may type.
    private const ulong Salt = 0x6B6F6C76616E6564;

    /// <summary>The level of a weekday: Monday 3, Tuesday 4, ... Sunday 9.</summary>
    public static int LevelFor(DateOnly date) => date.DayOfWeek == DayOfWeek.Sunday ? 9 : 2 + (int)date.DayOfWeek;

    /// <summary>The generator's seed for a date.</summary>
    public static ulong SeedFor(DateOnly date) => new SplitMix64(Salt ^ (ulong)date.DayNumber).NextUInt64();

    /// <summary>The calendar day in UTC at a moment.</summary>
    public static DateOnly DateAt(DateTimeOffset moment) => DateOnly.FromDateTime(moment.UtcDateTime);

    /// <summary>The date's task with its solution. The player's own settings take no part.</summary>
    public static Game Create(DateOnly date)
    {
        var settings = GameSettings.FreshDefaults();
        settings.CurrentGameLevel = LevelFor(date);
        return new HeadlessBoard(settings, GameModeType.Dazazovid, new SplitMix64(SeedFor(date))).NewGame();
    }

    /// <summary>Reads a date written as YYYY-MM-DD.</summary>
    public static bool TryParseDate(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
}
