using Kolvane.Core.Puzzle;

namespace Kolvane.Game.Input;

/// <summary>What the machine does around a change the board makes by itself (a restart, a hint filled in).</summary>
public sealed partial class UserEventMachine
{
    /// <summary>A number being typed is dropped: the focused cell gets back what it held before the typing.</summary>
    public void DropTyping()
    {
        if (currentStateOfMachine == UEM_STATE.CHANGING && focusedPfCell is not null)
        {
            focusedPfCell.Text = focusedPfCellOldText;
            focusedPfCell.MyState = focusedPfCellOldState;
        }

        currentStateOfMachine = UEM_STATE.INIT;
    }

    /// <summary>The board changed cells itself: the focus goes to <paramref name="cell"/> (or stays) and takes its new value as the one escape returns to.</summary>
    public void FocusAfterBoardChange(HexaScript? cell) => FocusAfterHistoryStep(cell ?? focusedPfCell);
}
