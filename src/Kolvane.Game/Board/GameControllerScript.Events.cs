using System.Numerics;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Input;
using Kolvane.Platform;

namespace Kolvane.Game.Board;

/// <summary>The keypad fill and the decoding of a click or key into a cell event.</summary>
public sealed partial class GameControllerScript
{
    /// <summary>Shows the keys of the current table on the keypad (minus only where negative input is allowed).</summary>
    public void intializeChoiceField()
    {
        var grid = _choiceFieldScript?.HpArr;
        if (grid is null)
        {
            return;
        }

        for (var x = 0; x < grid.GetColumnCount(); x++)
        {
            for (var y = 0; y < grid.GetRowCount(x); y++)
            {
                grid.GetObj(x, y)?.GameObject.SetActive(false);
            }
        }

        if (ChoiceFieldKeysAndTexts is null)
        {
            return;
        }

        foreach (var (key, entry) in ChoiceFieldKeysAndTexts)
        {
            if (key == KeyCode.Minus && !gamset.AllowsNegativeInput())
            {
                continue;
            }

            if (grid.GetObj(entry.Column, entry.Row) is not { } cell)
            {
                continue;
            }

            cell.GameObject.SetActive(true);
            cell.Purpose = HexLocalization.ResolvePurpose(entry.Text);
            cell.Text = HexLocalization.ResolveDisplayText(entry.Text);
            cell.MyState = HexaState.Choice;
        }
    }

    /// <summary>
    /// Fills <see cref="MyUserEvent"/> from this frame's click or key. Borders are inclusive; the play field is
    /// tested first; a click between the fields or a key the table lacks is no event.
    /// </summary>
    public bool UpdateUserInputCheckEvent()
    {
        var input = MyInputState;
        MyUserEvent.SetNoEvent();
        if (input is null)
        {
            return false;
        }

        if (input.derClick0)
        {
            var world = Camera.ScreenToWorld(new Vector2(input.pos0.X, input.pos0.Y));
            return DecodeWorldPoint(world);
        }

        if (input.keyDown != KeyCode.None)
        {
            if (ChoiceFieldKeysAndTexts is not null && ChoiceFieldKeysAndTexts.TryGetValue(input.keyDown, out var key))
            {
                MyUserEvent.EventType = UserEventType.CHOICE_FIELD_CLICKED;
                MyUserEvent.ClickedCell = Shown(_choiceFieldScript?.HpArr?.GetObj(key.Column, key.Row));
                if (MyUserEvent.ClickedCell is null && input.keyDown == KeyCode.Minus && !gamset.AllowsNegativeInput())
                {
                    // The minus key is off the keypad under this sign mode; a minus typed anyway is told why.
                    ExplainRefusal(UserEventMachine.RefusedMinusKey);
                }

                return true;
            }
        }

        return false;
    }

    /// <summary>The cell event for a world point on the board's plane.</summary>
    public bool DecodeWorldPoint(Vector2 world)
    {
        MyUserEvent.SetNoEvent();
        if (playFieldGO is not null && _playFieldScript?.HpArr is { } pf)
        {
            var p = ToFieldLocal(playFieldGO, world);
            if (Inside(p, playFieldLeftBorderX, playFieldRightBorderX, playFieldBottomBorderY, playFieldTopBorderY))
            {
                MyUserEvent.EventType = UserEventType.PLAY_FIELD_CLICKED;
                MyUserEvent.ClickedCell = pf.getObjByClick(p);
                return true;
            }
        }

        if (choiceFieldGO is not null && _choiceFieldScript?.HpArr is { } cf)
        {
            var p = ToFieldLocal(choiceFieldGO, world);
            if (Inside(p, choiceFieldLeftBorderX, choiceFieldRightBorderX, choiceFieldBottomBorderY, choiceFieldTopBorderY))
            {
                MyUserEvent.EventType = UserEventType.CHOICE_FIELD_CLICKED;
                MyUserEvent.ClickedCell = Shown(cf.getObjByClick(p));
                return true;
            }
        }

        return false;
    }

    // A hidden key (the minus key under a sign mode without negatives) must not type what nobody can see.
    private static HexaScript? Shown(HexaScript? cell) => cell is { Exists: true } && cell.GameObject.ActiveSelf ? cell : null;

    private static bool Inside(Vector2 p, float left, float right, float bottom, float top) =>
        p.X >= left && p.X <= right && p.Y >= bottom && p.Y <= top;
}
