namespace Kolvane.Core.Exchange;

/// <summary>What travels with a game's task when it leaves the board.</summary>
public enum GameSaveKind
{
    TaskOnly = 0,
    WithSolution = 1,
    WithState = 2,
}
