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

    private PuzzleGame ChooseGame()
    {
        generatorFellBack = false;
        if (Disp!.PendingPresetGame is { } preset)
        {
            Disp.PendingPresetGame = null;
            _playFieldScript!.ResetHexas();
            return preset;
        }

        // The set-up at creation only builds the hidden board; start-up's end asks for the first game anybody
        // sees. A task generated now would be thrown away unseen (and would move the seed's tasks on by one).
        if (CurrentMode == GameModeType.Rededudude || Disp.MainState == MainStateType.None)
        {
            return new PuzzleGame();
        }

        var level = gamset.CurrentGameLevel;
        var game = Kolvane.Platform.Diagnostics.StartupPhases.Note("task", () => GenerateWithFallback(level));
        _playFieldScript!.ResetHexas();
        GameLog.Info(Kolvane.Core.Puzzle.GeneratedTaskLog.Line(level, game));
        return game;
    }

    // Settings whose value bounds no task can meet must not end the game: the set-up says why and generates
    // with the default bounds instead.
    private PuzzleGame GenerateWithFallback(int level)
    {
        try
        {
            return gameSource!.CreateGameByLevel(level, PlayFieldColumnCount, PlayFieldHalfRowCount);
        }
        catch (InvalidOperationException ex)
        {
            GameLog.Error("GameControllerScript: " + ex.Message + " Generating with the default value bounds instead.");
        }

        var defaults = new GameSettings();
        var saved = (gamset.MinSourceValue, gamset.MaxSourceValue, gamset.MinTargetValue, gamset.MaxTargetValue);
        generatorFellBack = true;
        try
        {
            (gamset.MinSourceValue, gamset.MaxSourceValue, gamset.MinTargetValue, gamset.MaxTargetValue) =
                (defaults.MinSourceValue, defaults.MaxSourceValue, defaults.MinTargetValue, defaults.MaxTargetValue);
            return gameSource!.CreateGameByLevel(level, PlayFieldColumnCount, PlayFieldHalfRowCount);
        }
        catch (InvalidOperationException ex)
        {
            GameLog.Error("GameControllerScript: " + ex.Message + " The board starts empty.");
            return new PuzzleGame();
        }
        finally
        {
            (gamset.MinSourceValue, gamset.MaxSourceValue, gamset.MinTargetValue, gamset.MaxTargetValue) = saved;
        }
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
