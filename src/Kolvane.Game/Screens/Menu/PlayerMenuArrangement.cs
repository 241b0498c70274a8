namespace Kolvane.Game.Screens.Menu;

/// <summary>Which of the play helpers in the menu are usable now.</summary>
public readonly record struct PlayerMenuArrangement(bool RestartUsable, bool HintUsable);
