using Kolvane.Core.Hints;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Board;

/// <summary>
/// Hints from the rule engine: the first ask puts the focus on the next cell whose value follows and says why;
/// asked again while that cell still waits, the value is filled in as an ordinary, undoable entry. A wrong value
/// is named with the line it breaks. Any hint marks the solve as one with hints.
/// </summary>
internal sealed class BoardHints(GameControllerScript board)
{
    /// <summary>The hint shown last.</summary>
    public Hint? Shown { get; private set; }

    public void Ask()
    {
        var logic = board.MyGameLogic;
        var machine = board.MyUserEventMachine;
        if (board.Disp is not { MainState: MainStateType.InGame } disp || board.CurrentMode != GameModeType.Dazazovid || logic is null || machine is null)
        {
            return;
        }

        machine.DropTyping();
        var hint = HintFinder.Find(logic);
        if (hint.Kind == HintKind.Step && hint == Shown && CellOf(hint.Cell) is { } cell && hint.Value is { } value)
        {
            FillIn(cell, value);
            return;
        }

        Shown = hint;
        if (hint.Kind is HintKind.Step or HintKind.WrongValue or HintKind.ForbiddenValue)
        {
            disp.Tasks.MarkHintUsed();
            if (CellOf(hint.Cell) is { } at)
            {
                machine.FocusAfterBoardChange(at);
            }
        }

        GameLog.Info("GameControllerScript: hint " + HintText.Describe(hint));
        board.Tell(HintWording.Say(hint), GameControllerScript.HintNoticeSeconds);
        SceneChanges.Touch();
    }

    // The hinted value goes in as the player would type it: one history entry, judged by the rules (it may win).
    private void FillIn(HexaScript cell, int value)
    {
        Shown = null;
        var oldText = cell.Text;
        var oldState = cell.MyState;
        cell.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cell.MyState = HexaState.Set;
        board.MyGameEventContainer.FireNewEvent(cell, oldText, oldState);
        board.MyGameEventContainer.CheckEventIsFired();
        board.MyUserEventMachine!.FocusAfterBoardChange(cell);
        board.MyGameLogic!.ProcessEvent();
        SceneChanges.Touch();
    }

    private HexaScript? CellOf(HintCell? at) => at is { } c ? board.PlayFieldScript?.HpArr?.GetObj(c.X, c.Y) : null;
}
