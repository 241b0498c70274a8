using System.Numerics;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Input;
using Kolvane.Platform;

namespace Kolvane.Game.Board;

/// <summary>
/// This frame's click or key as a cell event. Borders are inclusive; the play field is tested first; a click
/// between the fields or a key the table lacks is no event.
/// </summary>
internal static class BoardInputDecoder
{
    public static bool Decode(GameControllerScript board)
    {
        var input = board.MyInputState;
        var userEvent = board.MyUserEvent;
        userEvent.SetNoEvent();
        if (input is null)
        {
            return false;
        }

        if (input.derClick0)
        {
            var world = board.Camera.ScreenToWorld(new Vector2(input.pos0.X, input.pos0.Y));
            return board.DecodeWorldPoint(world);
        }

        if (input.keyDown != KeyCode.None)
        {
            if (board.ChoiceFieldKeysAndTexts is { } keys && keys.TryGetValue(input.keyDown, out var key))
            {
                userEvent.EventType = UserEventType.CHOICE_FIELD_CLICKED;
                userEvent.ClickedCell = BoardHits.Shown(board.ChoiceFieldScript?.HpArr?.GetObj(key.Column, key.Row));
                if (userEvent.ClickedCell is null && input.keyDown == KeyCode.Minus && !board.gamset.AllowsNegativeInput())
                {
                    // The minus key is off the keypad under this sign mode; a minus typed anyway is told why.
                    board.ExplainRefusal(UserEventMachine.RefusedMinusKey);
                }

                return true;
            }
        }

        return false;
    }
}
