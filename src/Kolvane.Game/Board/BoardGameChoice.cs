using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Board;

/// <summary>
/// Which game a set-up puts on the board: the preset one (loaded, opened from a link), an empty board (creator
/// mode, and the hidden set-up at creation), or a generated task, with the default bounds when the user's cannot
/// be met.
/// </summary>
internal sealed class BoardGameChoice(GameControllerScript board)
{
    /// <summary>The last choice had to generate with the default value bounds.</summary>
    public bool FellBack { get; private set; }

    public PuzzleGame Choose(GameSource source, FieldScript playField)
    {
        FellBack = false;
        if (board.Disp!.PendingPresetGame is { } preset)
        {
            board.Disp.PendingPresetGame = null;
            playField.ResetHexas();
            return preset;
        }

        // The set-up at creation only builds the hidden board; start-up's end asks for the first game anybody
        // sees. A task generated now would be thrown away unseen (and would move the seed's tasks on by one).
        if (board.CurrentMode == GameModeType.Rededudude || board.Disp.MainState == MainStateType.None)
        {
            return new PuzzleGame();
        }

        var level = board.gamset.CurrentGameLevel;
        var game = Kolvane.Platform.Diagnostics.StartupPhases.Note("task", () => GenerateWithFallback(source, level));
        playField.ResetHexas();
        GameLog.Info(Kolvane.Core.Puzzle.GeneratedTaskLog.Line(level, game));
        return game;
    }

    // Settings whose value bounds no task can meet must not end the game: the set-up says why and generates
    // with the default bounds instead.
    private PuzzleGame GenerateWithFallback(GameSource source, int level)
    {
        try
        {
            return source.CreateGameByLevel(level, board.PlayFieldColumnCount, board.PlayFieldHalfRowCount);
        }
        catch (InvalidOperationException ex)
        {
            GameLog.Error("GameControllerScript: " + ex.Message + " Generating with the default value bounds instead.");
        }

        var defaults = new GameSettings();
        var gamset = board.gamset;
        var saved = (gamset.MinSourceValue, gamset.MaxSourceValue, gamset.MinTargetValue, gamset.MaxTargetValue);
        FellBack = true;
        // The user's bounds are lent to the generator and given back: nobody hears of the loan.
        using var quiet = gamset.BatchChanges();
        try
        {
            (gamset.MinSourceValue, gamset.MaxSourceValue, gamset.MinTargetValue, gamset.MaxTargetValue) =
                (defaults.MinSourceValue, defaults.MaxSourceValue, defaults.MinTargetValue, defaults.MaxTargetValue);
            return source.CreateGameByLevel(level, board.PlayFieldColumnCount, board.PlayFieldHalfRowCount);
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
}
