using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Exchange;

/// <summary>The scene root as the deep link sees it: its main state and the game the next set-up plays.</summary>
public interface IDeepLinkGameHost : IMainStateSink
{
    /// <summary>A game that the next game set-up puts on the board instead of generating one.</summary>
    Game? PendingPresetGame { get; set; }
}
