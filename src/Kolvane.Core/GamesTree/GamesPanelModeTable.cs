namespace Kolvane.Core.GamesTree;

/// <summary>Which controls of the games panel show in a mode, and whether the name field takes typing.</summary>
public readonly record struct GamesPanelModeTable(
    bool PrimaryShown,
    bool NameEditable,
    bool MessageRowShown,
    bool NewFolderShown,
    bool DeleteShown,
    bool RenameShown,
    bool MoveHereShown,
    bool ShareShown,
    bool PasteShown,
    bool FileButtonsShown)
{
    /// <summary>Export, Import, Import latest and Import all are built but never shown.</summary>
    public static GamesPanelModeTable For(UserGamesTreeMode mode) => mode switch
    {
        UserGamesTreeMode.Save => new(true, true, true, true, true, false, false, true, false, false),
        UserGamesTreeMode.Load => new(true, false, false, false, false, false, false, false, true, false),
        _ => new(false, true, false, true, true, true, true, false, false, false),
    };

    public static string TitleKey(UserGamesTreeMode mode) => mode switch
    {
        UserGamesTreeMode.Save => "panel.save_game",
        UserGamesTreeMode.Load => "panel.load_game",
        _ => "panel.manage_games",
    };

    public static string CancelKey(UserGamesTreeMode mode) => mode == UserGamesTreeMode.Manage ? "panel.close" : "panel.cancel";

    public static string PrimaryKey(UserGamesTreeMode mode) => mode == UserGamesTreeMode.Save ? "panel.save" : "panel.load";
}
