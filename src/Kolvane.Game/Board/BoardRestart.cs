using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Board;

/// <summary>Restart this task: every entered value goes, as one step that undo brings back; the task stays.</summary>
internal static class BoardRestart
{
    /// <summary>Clears every entered cell while a task is in play; false (and the bar says why) when nothing was entered.</summary>
    public static bool Run(GameControllerScript board)
    {
        var logic = board.MyGameLogic;
        var field = board.PlayFieldScript;
        var machine = board.MyUserEventMachine;
        if (board.Disp is not { MainState: MainStateType.InGame } || logic is null || field is null || machine is null)
        {
            return false;
        }

        machine.DropTyping();
        var changes = new List<(HexaScript Cell, string OldValue, HexaState OldState)>();
        foreach (var cell in field.AllCells())
        {
            if (cell.MyState is HexaState.Source or HexaState.Target || cell.Text.Length == 0)
            {
                continue;
            }

            changes.Add((cell, cell.Text, cell.MyState));
            cell.Text = "";
            cell.MyState = HexaState.None;
        }

        if (changes.Count == 0)
        {
            board.ExplainRefusal(GameControllerScript.RestartNothingKey);
            return false;
        }

        board.MyGameEventContainer.FireNewBatch(changes);
        // Taken here, not by the next frame's input: the rules judge the cleared board at once.
        board.MyGameEventContainer.CheckEventIsFired();
        logic.ProcessEvent();
        machine.FocusAfterBoardChange(null);
        board.Tell(HexLocalization.Get(GameControllerScript.TaskRestartedKey));
        SceneChanges.Touch();
        return true;
    }
}
