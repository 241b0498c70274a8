using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Board;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Input;

/// <summary>
/// Turns decoded cell events into edits of the play field: the keypad types into the focused cell, confirms or
/// cancels, moves the focus, undoes and redoes, and in creator mode marks sources and targets. Confirmed values
/// become history entries; the caller learns whether one was written.
/// </summary>
public sealed partial class UserEventMachine
{
    public enum UEM_STATE
    {
        INIT = 0,
        CHANGING = 1,
    }

    /// <summary>How far the focused cell is raised above its neighbours.</summary>
    public const int FocusDrawOrderLift = 100;

    // One machine per game, as the board it drives.
    private sealed class GameMachine
    {
        public UserEventMachine? Machine;
    }

    private static UserEventMachine? instance
    {
        get => PlatformContext.Current.Slot(() => new GameMachine()).Machine;
        set => PlatformContext.Current.Slot(() => new GameMachine()).Machine = value;
    }

    private GameControllerScript gCtr;
    private GameSettings gset;
    private HexaScript? focusedPfCell;
    private string focusedPfCellOldText = "";
    private HexaState focusedPfCellOldState;
    private Vector2 focusedPfCellOldLocalScale = Vector2.One;
    private UEM_STATE currentStateOfMachine;
    private bool retakeFocusedValue;

    private UserEventMachine(GameControllerScript controller)
    {
        gCtr = controller;
        gset = controller.gamset;
    }

    public UEM_STATE CurrentState => currentStateOfMachine;

    public HexaScript? FocusedPfCell => focusedPfCell;

    public string FocusedPfCellOldText => focusedPfCellOldText;

    /// <summary>The one machine, re-targeted to the given controller and its current settings.</summary>
    public static UserEventMachine GetInstance(GameControllerScript controller)
    {
        if (instance is null)
        {
            instance = new UserEventMachine(controller);
        }
        else
        {
            instance.gCtr = controller;
            instance.gset = controller.gamset;
        }

        return instance;
    }

    public void Init(HexaScript? firstInFocus)
    {
        // The cells of the last game are gone; nothing is handed back to them.
        focusedPfCell = null;
        retakeFocusedValue = false;
        DoFocusPlayFieldCell(firstInFocus);
        currentStateOfMachine = UEM_STATE.INIT;
    }

    /// <summary>Handles the controller's current event; true when a history entry was written, undone or redone.</summary>
    public bool ProcessUserEventCheckGameEvent()
    {
        var ev = gCtr.MyUserEvent;
        RetakeFocusedValueIfDue();
        if (currentStateOfMachine == UEM_STATE.INIT)
        {
            ProcessInInit(ev);
        }
        else
        {
            ProcessInChanging(ev);
        }

        return gCtr.MyGameEventContainer.CheckEventIsFired();
    }

    private void ProcessInInit(UserEvent ev)
    {
        var c = ev.ClickedCell;
        var history = gCtr.MyGameEventContainer;
        if (ev.ClickedPfCell is { } pf)
        {
            DoFocusPlayFieldCell(pf);
        }
        else if (IsArrow(c))
        {
            FocusNeighbour(c!);
        }
        else if (ClickedUndo(c))
        {
            if (history.AfterLastEventIndex > 0)
            {
                history.UndoGameEvent();
                FocusAfterHistoryStep(history.CurrentGameEvent.PlayFieldObj);
            }
        }
        else if (ClickedRedo(c))
        {
            if (history.AfterLastEventIndex < history.GameEventStack.Count)
            {
                history.RedoGameEvent();
                FocusAfterHistoryStep(history.CurrentGameEvent.PlayFieldObj);
            }
        }
        else if (ClickedDel(c))
        {
            if (focusedPfCell is not null && !IsLockedForPlayer(focusedPfCell))
            {
                focusedPfCell.Text = "";
                focusedPfCell.MyState = HexaState.Changing;
                currentStateOfMachine = UEM_STATE.CHANGING;
            }
            else if (focusedPfCell is not null)
            {
                ExplainLocked(focusedPfCell);
            }
        }
        else if (ClickedDigitOrMinus(c))
        {
            if (focusedPfCell is not null && !IsLockedForPlayer(focusedPfCell) && !ShouldIgnoreDigitInput(c)
                && !(ClickedMinus(c) && !gset.AllowsNegativeInput()))
            {
                focusedPfCell.Text = c!.Text;
                focusedPfCell.MyState = HexaState.Changing;
                currentStateOfMachine = UEM_STATE.CHANGING;
            }
            else if (focusedPfCell is not null && IsLockedForPlayer(focusedPfCell))
            {
                ExplainLocked(focusedPfCell);
            }
            else if (focusedPfCell is not null && ClickedMinus(c) && !gset.AllowsNegativeInput())
            {
                gCtr.ExplainRefusal(RefusedMinusKey);
            }
        }
        else if (ClickedMenu(c))
        {
            gCtr.OpenGameMenu();
        }
        else if (ClickedTarget(c) || ClickedSource(c))
        {
            var s = ClickedTarget(c) ? HexaState.Target : HexaState.Source;
            if (focusedPfCell is not null && focusedPfCell.MyState != s)
            {
                focusedPfCell.MyState = s;
                history.FireNewEvent(focusedPfCell, HexaState.None);
            }
        }
        else if (ClickedReset(c))
        {
            if (focusedPfCell is { MyState: HexaState.Source or HexaState.Target } cell)
            {
                var previous = cell.MyState;
                cell.MyState = HexaState.None;
                history.FireNewEvent(cell, previous);
            }
        }
    }

    private void ProcessInChanging(UserEvent ev)
    {
        var c = ev.ClickedCell;
        var k = ev.ClickedCfCell;
        if (ev.ClickedPfCell is { } pf)
        {
            CommitAndRecord();
            DoFocusPlayFieldCell(pf);
            currentStateOfMachine = UEM_STATE.INIT;
        }
        else if (IsArrow(c))
        {
            CommitAndRecord();
            FocusNeighbour(c!);
            currentStateOfMachine = UEM_STATE.INIT;
        }
        else if (ClickedEscapeOrUndo(c))
        {
            if (focusedPfCell is not null)
            {
                focusedPfCell.Text = focusedPfCellOldText;
                focusedPfCell.MyState = focusedPfCellOldState;
            }

            currentStateOfMachine = UEM_STATE.INIT;
        }
        else if (ClickedOKOrRedo(c))
        {
            CommitAndRecord();
            currentStateOfMachine = UEM_STATE.INIT;
        }
        else if (ClickedDel(k))
        {
            if (focusedPfCell is not null)
            {
                focusedPfCell.Text = "";
            }
        }
        else if (ClickedDigitOrMinus(k))
        {
            if (focusedPfCell is not null && !ShouldIgnoreDigitInput(k))
            {
                focusedPfCell.Text += k!.Text;
                var typed = focusedPfCell.Text;
                Commit();
                if (ClickedMinus(k) && !gset.AllowsNegativeInput())
                {
                    gCtr.ExplainRefusal(RefusedMinusKey);
                }
                else if (typed.Count(char.IsAsciiDigit) > Math.Max(gset.MaxCellDigitCount, 1))
                {
                    // The first digit gave way to the new one: say why the number did not grow.
                    gCtr.ExplainRefusal(RefusedDigitsKey, "count", Math.Max(gset.MaxCellDigitCount, 1));
                }
            }
        }
        else if (ClickedMenu(k))
        {
            CommitAndRecord();
            currentStateOfMachine = UEM_STATE.INIT;
            gCtr.OpenGameMenu();
        }
        else if (ClickedSource(k) || ClickedTarget(k))
        {
            // Marking waits for the number to be confirmed; a creator who typed "2 S" must learn why nothing happened.
            gCtr.ExplainRefusal(RefusedMarkWhileTypingKey);
        }
    }

    public string correctTextForInteger(string? text, bool allowMinus) =>
        CellTextCorrection.correctTextForInteger(text, allowMinus, gset.MaxCellDigitCount);

    /// <summary>No leading zero under positive-only numbers.</summary>
    public bool ShouldIgnoreDigitInput(HexaScript? cell) =>
        cell is not null && focusedPfCell is not null && ClickedDigit(cell) && cell.Purpose == "0"
        && focusedPfCell.Text.Length == 0 && gset.NumberSignMode == NumberSignMode.PositiveOnly;

    public const string RefusedGivenKey = "msg.refused_given";
    public const string RefusedConflictKey = "msg.refused_conflict";
    public const string RefusedLockedKey = "msg.refused_locked";
    public const string RefusedDigitsKey = "msg.refused_digits";
    public const string RefusedMinusKey = "msg.refused_minus";
    public const string RefusedMarkWhileTypingKey = "msg.refused_mark_while_typing";

    // Why a locked cell took no key: a number of the task, a cell whose neighbours disagree, or any other lock.
    private void ExplainLocked(HexaScript cell) => gCtr.ExplainRefusal(cell.MyState switch
    {
        HexaState.Source or HexaState.Target => RefusedGivenKey,
        HexaState.Conflict => RefusedConflictKey,
        _ => RefusedLockedKey,
    });

    private bool IsLockedForPlayer(HexaScript cell) =>
        cell.IsReadOnly() && gCtr.Disp?.GameMode != GameModeType.Rededudude;

    private void Commit()
    {
        if (focusedPfCell is not null)
        {
            focusedPfCell.Text = correctTextForInteger(focusedPfCell.Text, gset.AllowsNegativeInput());
        }
    }

    private void CommitAndRecord()
    {
        if (focusedPfCell is null)
        {
            return;
        }

        Commit();
        gCtr.MyGameEventContainer.FireNewEvent(focusedPfCell, focusedPfCellOldText);
    }

    // Undo and redo change the cell without a confirmation, and the rule engine settles its state only after
    // this call: what the cell holds then is what escape and the next history entry go back to, also when the
    // cell had the focus already.
    private void FocusAfterHistoryStep(HexaScript? cell)
    {
        DoFocusPlayFieldCell(cell);
        retakeFocusedValue = true;
    }

    private void RetakeFocusedValueIfDue()
    {
        if (!retakeFocusedValue)
        {
            return;
        }

        retakeFocusedValue = false;
        if (focusedPfCell is { Exists: true } cell)
        {
            focusedPfCellOldText = cell.Text;
            focusedPfCellOldState = cell.MyState;
        }
    }

    private bool IsArrow(HexaScript? c) => ClickedLeft(c) || ClickedRight(c) || ClickedUp(c) || ClickedDown(c);
}
