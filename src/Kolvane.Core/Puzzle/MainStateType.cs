namespace Kolvane.Core.Puzzle;

/// <summary>The scene root's main state.</summary>
public enum MainStateType
{
    None = 0,
    InGame = 1,
    OuterGame = 2,
    NewGame = 3,
    End = 4,
}
