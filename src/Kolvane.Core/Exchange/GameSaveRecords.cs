using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Exchange;

/// <summary>
/// What the menu hands the save dialog: the options for the current board and the record text of a chosen kind.
/// In creator mode the game record lags the board (a source overwritten on the board is still a source in the
/// record), so the record is synced from the board before anything is decided or written; a creator board
/// without a target gives no record, since such a game could never be loaded.
/// </summary>
public static class GameSaveRecords
{
    public static SaveGameOptions BuildSaveGameOptions(GameLogic? logic, GameModeType mode) => new()
    {
        showTaskOnly = true,
        showWithState = true,
        showWithSolution = mode == GameModeType.Rededudude,
        defaultKind = GameSaveKind.TaskOnly,
        canSelect = kind =>
        {
            if (logic is null)
            {
                return false;
            }

            if (mode == GameModeType.Rededudude)
            {
                logic.SyncGameFromPlayField();
            }

            return kind switch
            {
                GameSaveKind.WithState => logic.HasStateCellsOnField(),
                GameSaveKind.WithSolution => logic.HasValidSolutionOnField(),
                _ => true,
            };
        },
    };

    /// <summary>The record text of <paramref name="kind"/>, or null when that kind cannot be produced now.</summary>
    public static string? SerializeGameForSave(GameSaveKind kind, GameLogic? logic, string? msg, GameModeType mode, GameShareFormat format)
    {
        if (logic?.CurrentGame is not { } game)
        {
            return null;
        }

        var creator = mode == GameModeType.Rededudude;
        if (creator)
        {
            logic.SyncGameFromPlayField();
            if (!game.TargetExists())
            {
                return null;
            }
        }

        int[][]? state = null;
        switch (kind)
        {
            case GameSaveKind.WithState:
                state = logic.CollectStateCellsFromPlayField().ToArray();
                if (state.Length == 0)
                {
                    return null;
                }

                break;
            case GameSaveKind.WithSolution:
                if (!logic.CheckSolutionAndWriteToGame())
                {
                    return null;
                }

                break;
        }

        return GameRecordIo.Serialize(game, kind, state, msg, format);
    }
}
