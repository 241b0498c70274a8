using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Game.MessageBar;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Board;

/// <summary>Restart this task: every entered value goes, as one step that undo brings back; the task stays.</summary>
public sealed partial class GameControllerScript
{
    public const string TaskRestartedKey = "msg.task_restarted";
    public const string RestartNothingKey = "msg.restart_nothing";

    /// <summary>Clears every entered cell while a task is in play; false (and the bar says why) when nothing was entered.</summary>
    public bool RestartTask()
    {
        if (Disp is not { MainState: MainStateType.InGame } || gameLogic is null || _playFieldScript is null || MyUserEventMachine is null)
        {
            return false;
        }

        MyUserEventMachine.DropTyping();
        var changes = new List<(HexaScript Cell, string OldValue, HexaState OldState)>();
        foreach (var cell in _playFieldScript.AllCells())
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
            ExplainRefusal(RestartNothingKey);
            return false;
        }

        MyGameEventContainer.FireNewBatch(changes);
        // Taken here, not by the next frame's input: the rules judge the cleared board at once.
        MyGameEventContainer.CheckEventIsFired();
        gameLogic.ProcessEvent();
        MyUserEventMachine.FocusAfterBoardChange(null);
        Tell(HexLocalization.Get(TaskRestartedKey));
        SceneChanges.Touch();
        return true;
    }

    /// <summary>A notice of the board's own in the message bar (not a refusal).</summary>
    public void Tell(string text, double seconds = GameMessageBarController.NoticeSeconds) =>
        (messageBar ?? GameMessageBarController.EnsureOn(Disp))?.ShowNotice(text, seconds);
}
