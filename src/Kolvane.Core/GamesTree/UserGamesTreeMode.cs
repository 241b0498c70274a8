namespace Kolvane.Core.GamesTree;

/// <summary>What the games panel was opened for.</summary>
public enum UserGamesTreeMode
{
    Save = 0,
    Load = 1,
    Manage = 2,
}
