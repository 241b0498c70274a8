/*
 * Looks up the menu's texts by key when For is called and keeps them as plain strings, so a change
 * of language or mode needs a new instance; the controller makes one in arrangeButtons and
 * ApplyLocalizedMenuLabels.
 */
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;

namespace Kolvane.Game.Screens.Menu;

/// <summary>The menu's texts in the current language; the mode button names the other mode.</summary>
public sealed record MenuLabels(
    string Title, string NewGame, string LoadGame, string BackToGame, string CreatorPlayer, string SaveGame,
    string ManageGames, string Tutorial, string About, string Quit)
{
    public static readonly MenuLabels Empty = new("", "", "", "", "", "", "", "", "", "");

    // Help for the player.
    public string Keys { get; init; } = "";

    /// <summary>
    /// Only the mode button depends on the mode: in Rededudude it reads "menu.to_player", in any
    /// other mode "menu.to_creator".
    /// </summary>
    public static MenuLabels For(GameModeType mode) => new(
        HexLocalization.Get("menu.title"),
        HexLocalization.Get("menu.new_game"),
        HexLocalization.Get("menu.load_game"),
        HexLocalization.Get("menu.back_to_game"),
        HexLocalization.Get(mode == GameModeType.Rededudude ? "menu.to_player" : "menu.to_creator"),
        HexLocalization.Get("menu.save_game"),
        HexLocalization.Get("menu.manage_games"),
        HexLocalization.Get("menu.tutorial"),
        HexLocalization.Get("menu.about"),
        HexLocalization.Get("menu.quit"))
    {
        Keys = HexLocalization.Get("menu.keys"),
    };
}
