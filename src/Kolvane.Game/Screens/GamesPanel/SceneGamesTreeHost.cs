using Kolvane.Core.Config;
using Kolvane.Core.GamesTree;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Scene;

namespace Kolvane.Game.Screens.GamesPanel;

/// <summary>The scene root as the presenter sees it: the user's configuration and the game on the board.</summary>
internal sealed class SceneGamesTreeHost(DispatcherScript dispatcher) : IGamesTreeHost
{
    public UserConf MyUserConf => dispatcher.MyUserConf;

    public Core.Puzzle.Game? CurrentGame => dispatcher.GameControllerSCR?.MyGameLogic?.CurrentGame;
}
