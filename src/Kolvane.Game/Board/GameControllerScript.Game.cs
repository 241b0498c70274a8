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
        var game = choice.Choose(gameSource!, PlayFieldScript!);
        generatorFellBack = choice.FellBack;
        TaskLevel = choice.TaskLevel;
        chosenCategory = choice.Category;
        chosenDailyDay = choice.DailyDay;
        return game;
    }

    private Kolvane.Core.Stats.StatsCategory? chosenCategory;
    private DateOnly? chosenDailyDay;

    // The statistics hear of every task put on the board; one without a target (an empty board) runs no timer.
    private void AnnounceTaskPlaced(PuzzleGame game) =>
        Disp?.Tasks.OnTaskPlaced(chosenCategory, CurrentMode == GameModeType.Dazazovid && game.TargetExists(), chosenDailyDay);

    // The rule engine has moved the scene root to OuterGame and ordered the target's path; the celebration and
    // the overlay follow here, where the scene's objects are known.
    private void OnGameWon(HexaScript target)
    {
        Disp?.Tasks.OnSolved();
        if (Disp?.Tasks is { DailyDay: { } day, LastSolveSeconds: { } seconds } && gameLogic is not null)
        {
            // What a shared or saved copy of the solved daily task says: its day and the time it took.
            gameLogic.CurrentGame.msg = Kolvane.Core.Stats.StatsTexts.DailyShareMessage(day, seconds);
        }

        CurrentEndOfGame?.StopEndOfGameSequence();
        CurrentEndOfGame = new EndOfGameSequence(this);
        CurrentEndOfGame.Start(target, target.Path);
    }
}
