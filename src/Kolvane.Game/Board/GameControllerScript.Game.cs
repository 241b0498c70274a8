using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Game.EndOfGame;
using Kolvane.Platform;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Board;

/// <summary>Which game a set-up puts on the board, and the start of the end of game after a win.</summary>
public sealed partial class GameControllerScript
{
    /// <summary>The key of the notice the message bar shows when the generator fell back to the default bounds.</summary>
    public const string GeneratorFallbackKey = "msg.generator_default_bounds";

    /// <summary>The level the task on the board was generated at; null for a loaded or shared task and in creator mode.</summary>
    public int? TaskLevel { get; private set; }

    private PuzzleGame ChooseGame()
    {
        var choice = new BoardGameChoice(this);
        var game = choice.Choose(gameSource!, _playFieldScript!);
        generatorFellBack = choice.FellBack;
        TaskLevel = choice.TaskLevel;
        return game;
    }

    // The rule engine has moved the scene root to OuterGame and ordered the target's path; the celebration and
    // the overlay follow here, where the scene's objects are known.
    private void OnGameWon(HexaScript target)
    {
        CurrentEndOfGame?.StopEndOfGameSequence();
        CurrentEndOfGame = new EndOfGameSequence(this);
        CurrentEndOfGame.Start(target, target.Path);
    }
}
