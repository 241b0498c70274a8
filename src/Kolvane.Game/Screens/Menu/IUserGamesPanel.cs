using Kolvane.Core.Exchange;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Screens.Menu;

/// <summary>
/// The games tree panel as the menu uses it. The menu's Load, Save and Manage buttons (and the end-of-game "Save
/// solution") stay hidden until <see cref="MenuControllerScript.GamesPanelFactory"/> provides one.
/// </summary>
public interface IUserGamesPanel
{
    bool IsOpen { get; }

    /// <summary><paramref name="onLoaded"/> gets the loaded game and its path in the tree.</summary>
    void OpenForLoad(Action<PuzzleGame, string> onLoaded);

    /// <summary>
    /// <paramref name="jsonProvider"/> gives the record text for a kind and the message typed in the panel, or null
    /// when that kind cannot be produced now (the panel then says nothing can be saved in that kind).
    /// </summary>
    void OpenForSave(string defaultName, Func<GameSaveKind, string?, string?> jsonProvider, SaveGameOptions options,
        Action<string>? onSaved, string? initialMsg, Action? onClosed);

    void OpenForManage();

    void ClosePanel();
}
