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
    public void intializeChoiceField() => BoardKeypad.Fill(ChoiceFieldScript?.HpArr, ChoiceFieldKeysAndTexts, gamset);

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
                MyUserEvent.ClickedCell = BoardHits.Shown(ChoiceFieldScript?.HpArr?.GetObj(key.Column, key.Row));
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
    public bool DecodeWorldPoint(Vector2 world) => Hits.Decode(world, MyUserEvent);

    /// <summary>The cell a click at this point would hit, without touching the pending event.</summary>
    public HexaScript? CellAt(Vector2 world) => Hits.CellAt(world);
}
