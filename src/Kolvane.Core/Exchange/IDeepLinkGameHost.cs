using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Exchange;

/// <summary>The scene root as the deep link sees it: it can start a given game in player mode.</summary>
public interface IDeepLinkGameHost
{
    /// <summary>Puts <paramref name="game"/> into the pending preset game and requests a new player-mode game.</summary>
    void StartPresetGame(Game game);
}
