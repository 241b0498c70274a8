namespace Kolvane.Core.GamesTree;

/// <summary>The keys the games list takes while it has the focus.</summary>
public enum TreeListKey
{
    Up,
    Down,
    Left,
    Right,
    PageUp,
    PageDown,
    Home,
    End,
}
