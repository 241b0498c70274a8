using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.GamesTree;

/// <summary>What the games tree presenter needs of the scene root: the user's configuration and the running game.</summary>
public interface IGamesTreeHost
{
    /// <summary>Owner of the games tree; the presenter persists every change through it.</summary>
    UserConf MyUserConf { get; }

    /// <summary>The game on the board, whose message a save writes; null when there is none.</summary>
    Game? CurrentGame { get; }
}
