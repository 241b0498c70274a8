/*
 * Recognises keypad cells by purpose, not by key code: the code is looked up in the controller's
 * key table, its text is resolved to a purpose, and that is compared ordinally with the cell's
 * own. Digits skip the table and are read straight from the cell's purpose. The machine's state
 * handlers branch on these tests, and a null cell fails them all.
 */
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;

namespace Kolvane.Game.Input;

/// <summary>Which key a keypad cell is: its purpose compared with the purpose of a key code's text in the key table.</summary>
public sealed partial class UserEventMachine
{
    public string ChoiseFieldText(KeyCode keyCode)
    {
        var table = gCtr.ChoiceFieldKeysAndTexts;
        // A missing table, a missing key and a null text all come out as the empty string, so
        // callers need no null check.
        return table is not null && table.TryGetValue(keyCode, out var key) ? key.Text ?? "" : "";
    }

    public string ChoiceFieldPurpose(KeyCode keyCode) => HexLocalization.ResolvePurpose(ChoiseFieldText(keyCode));

    /// <summary>
    /// Exactly one ASCII digit counts: "7" passes, while "10" fails on length and "-" on range.
    /// </summary>
    public bool ClickedDigit(HexaScript? cell) =>
        cell is not null && cell.Purpose is { Length: 1 } p && p[0] is >= '0' and <= '9';

    public bool ClickedMinus(HexaScript? cell) => Matches(cell, KeyCode.Minus);

    public bool ClickedDel(HexaScript? cell) => Matches(cell, KeyCode.Delete);

    public bool ClickedEscape(HexaScript? cell) => Matches(cell, KeyCode.Escape);

    public bool ClickedOK(HexaScript? cell) => Matches(cell, KeyCode.Return);

    public bool ClickedUndo(HexaScript? cell) => Matches(cell, KeyCode.PageUp);

    public bool ClickedRedo(HexaScript? cell) => Matches(cell, KeyCode.PageDown);

    public bool ClickedLeft(HexaScript? cell) => Matches(cell, KeyCode.LeftArrow);

    public bool ClickedRight(HexaScript? cell) => Matches(cell, KeyCode.RightArrow);

    public bool ClickedUp(HexaScript? cell) => Matches(cell, KeyCode.UpArrow);

    public bool ClickedDown(HexaScript? cell) => Matches(cell, KeyCode.DownArrow);

    public bool ClickedMenu(HexaScript? cell) => Matches(cell, KeyCode.M);

    public bool ClickedTarget(HexaScript? cell) => Matches(cell, KeyCode.T);

    public bool ClickedSource(HexaScript? cell) => Matches(cell, KeyCode.S);

    public bool ClickedReset(HexaScript? cell) => Matches(cell, KeyCode.R);

    public bool ClickedDigitOrMinus(HexaScript? cell) => ClickedDigit(cell) || ClickedMinus(cell);

    public bool ClickedDigitOrMinusOrDel(HexaScript? cell) => ClickedDigitOrMinus(cell) || ClickedDel(cell);

    /// <summary>
    /// While a number is being typed both keys cancel it; outside typing, undo is tested alone and
    /// steps the history back.
    /// </summary>
    public bool ClickedEscapeOrUndo(HexaScript? cell) => ClickedEscape(cell) || ClickedUndo(cell);

    public bool ClickedOKOrRedo(HexaScript? cell) => ClickedOK(cell) || ClickedRedo(cell);

    // A key code the table lacks has the empty purpose, which no keypad cell has.
    private bool Matches(HexaScript? cell, KeyCode key) =>
        cell is not null && !string.IsNullOrEmpty(cell.Purpose) && string.Equals(cell.Purpose, ChoiceFieldPurpose(key), StringComparison.Ordinal);
}
