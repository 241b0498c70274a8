using Kolvane.Core.Localization;
using Kolvane.Core.Stats;

namespace Kolvane.Game.Screens.Menu;

/// <summary>The texts of the menu's play helpers in the current language.</summary>
public sealed record PlayerMenuLabels(string RestartTask, string Statistics)
{
    public static readonly PlayerMenuLabels Empty = new("", "");

    public static PlayerMenuLabels Current() => new(
        HexLocalization.Get("menu.restart_task"),
        HexLocalization.Get(StatsTexts.MenuItemKey));
}
