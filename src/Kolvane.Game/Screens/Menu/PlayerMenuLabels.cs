/*
 * Gathers the play helper texts from the localization table, the statistics one under a key owned
 * by StatsTexts.
 */
using Kolvane.Core.Localization;
using Kolvane.Core.Stats;

namespace Kolvane.Game.Screens.Menu;

/// <summary>The texts of the menu's play helpers in the current language.</summary>
public sealed record PlayerMenuLabels(string RestartTask, string Hint, string DailyTask, string Statistics)
{
    public static readonly PlayerMenuLabels Empty = new("", "", "", "");

    /// <summary>
    /// The controller's PlayerLabels calls this on each read, so no stored copy can lag behind the
    /// language.
    /// </summary>
    public static PlayerMenuLabels Current() => new(
        HexLocalization.Get("menu.restart_task"),
        HexLocalization.Get("menu.hint"),
        HexLocalization.Get("menu.daily_task"),
        HexLocalization.Get(StatsTexts.MenuItemKey));
}
