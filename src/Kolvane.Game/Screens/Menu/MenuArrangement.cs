namespace Kolvane.Game.Screens.Menu;

/// <summary>Which of the menu's buttons are shown and usable now.</summary>
public readonly record struct MenuArrangement(
    bool BackToGameUsable, bool SaveGameUsable, bool GamesPanelAvailable, bool TutorialAvailable, bool AboutAvailable)
{
    // Help for the player.
    public bool KeyHelpAvailable { get; init; }
}
