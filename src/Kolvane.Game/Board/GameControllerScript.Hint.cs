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
public sealed partial class GameControllerScript
{
    /// <summary>How long a hint stands in the bar: long enough to read an equation and find the cells.</summary>
    public const double HintNoticeSeconds = 8;

    private Hint? shownHint;

    /// <summary>The hint shown last (tests and diagnostics).</summary>
    public Hint? ShownHint => shownHint;

    /// <summary>The Hint action (key H, the upper bar's button, the menu): show the next step, or fill in the one shown.</summary>
    public void AskHint()
    {
        if (Disp is not { MainState: MainStateType.InGame } || CurrentMode != GameModeType.Dazazovid || gameLogic is null || MyUserEventMachine is null)
        {
            return;
        }

        MyUserEventMachine.DropTyping();
        var hint = HintFinder.Find(gameLogic);
        if (hint.Kind == HintKind.Step && hint == shownHint && CellOf(hint.Cell) is { } cell && hint.Value is { } value)
        {
            FillIn(cell, value);
            return;
        }

        shownHint = hint;
        if (hint.Kind is HintKind.Step or HintKind.WrongValue or HintKind.ForbiddenValue)
        {
            Disp.Tasks.MarkHintUsed();
            if (CellOf(hint.Cell) is { } at)
            {
                MyUserEventMachine.FocusAfterBoardChange(at);
            }
        }

        GameLog.Info("GameControllerScript: hint " + HintText.Describe(hint));
        Tell(HintWording.Say(hint), HintNoticeSeconds);
        SceneChanges.Touch();
    }

    // The hinted value goes in as the player would type it: one history entry, judged by the rules (it may win).
    private void FillIn(HexaScript cell, int value)
    {
        shownHint = null;
        var oldText = cell.Text;
        var oldState = cell.MyState;
        cell.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cell.MyState = HexaState.Set;
        MyGameEventContainer.FireNewEvent(cell, oldText, oldState);
        MyGameEventContainer.CheckEventIsFired();
        MyUserEventMachine!.FocusAfterBoardChange(cell);
        gameLogic!.ProcessEvent();
        SceneChanges.Touch();
    }

    private HexaScript? CellOf(HintCell? at) => at is { } c ? _playFieldScript?.HpArr?.GetObj(c.X, c.Y) : null;
}
