using System.Numerics;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Input;

namespace Kolvane.Game.Board;

/// <summary>
/// Which cell lies under a point of the board's plane: the play field is tested first, borders are inclusive, a
/// point between the fields or on a hidden key hits nothing.
/// </summary>
public sealed class BoardHits(GameControllerScript board)
{
    /// <summary>The cell event for a world point on the board's plane.</summary>
    public bool Decode(Vector2 world, UserEvent userEvent)
    {
        userEvent.SetNoEvent();
        if (board.PlayFieldObject is { } playFieldGO && board.PlayFieldScript?.HpArr is { } pf)
        {
            var p = GameControllerScript.ToFieldLocal(playFieldGO, world);
            if (Inside(p, board.playFieldLeftBorderX, board.playFieldRightBorderX, board.playFieldBottomBorderY, board.playFieldTopBorderY))
            {
                userEvent.EventType = UserEventType.PLAY_FIELD_CLICKED;
                userEvent.ClickedCell = pf.getObjByClick(p);
                return true;
            }
        }

        if (board.ChoiceFieldObject is { } choiceFieldGO && board.ChoiceFieldScript?.HpArr is { } cf)
        {
            var p = GameControllerScript.ToFieldLocal(choiceFieldGO, world);
            if (Inside(p, board.choiceFieldLeftBorderX, board.choiceFieldRightBorderX, board.choiceFieldBottomBorderY, board.choiceFieldTopBorderY))
            {
                userEvent.EventType = UserEventType.CHOICE_FIELD_CLICKED;
                userEvent.ClickedCell = Shown(cf.getObjByClick(p));
                return true;
            }
        }

        return false;
    }

    /// <summary>The cell a click at this point would hit, without touching the pending event.</summary>
    public HexaScript? CellAt(Vector2 world)
    {
        if (board.PlayFieldObject is { } playFieldGO && board.PlayFieldScript?.HpArr is { } pf)
        {
            var p = GameControllerScript.ToFieldLocal(playFieldGO, world);
            if (Inside(p, board.playFieldLeftBorderX, board.playFieldRightBorderX, board.playFieldBottomBorderY, board.playFieldTopBorderY))
            {
                return Shown(pf.getObjByClick(p));
            }
        }

        if (board.ChoiceFieldObject is { } choiceFieldGO && board.ChoiceFieldScript?.HpArr is { } cf)
        {
            var p = GameControllerScript.ToFieldLocal(choiceFieldGO, world);
            if (Inside(p, board.choiceFieldLeftBorderX, board.choiceFieldRightBorderX, board.choiceFieldBottomBorderY, board.choiceFieldTopBorderY))
            {
                return Shown(cf.getObjByClick(p));
            }
        }

        return null;
    }

    // A hidden key (the minus key under a sign mode without negatives) must not type what nobody can see.
    public static HexaScript? Shown(HexaScript? cell) => cell is { Exists: true } && cell.GameObject.ActiveSelf ? cell : null;

    private static bool Inside(Vector2 p, float left, float right, float bottom, float top) =>
        p.X >= left && p.X <= right && p.Y >= bottom && p.Y <= top;
}
