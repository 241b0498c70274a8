using System.Numerics;
using Kolvane.Core.Puzzle;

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
    public bool UpdateUserInputCheckEvent() => BoardInputDecoder.Decode(this);

    /// <summary>The cell event for a world point on the board's plane.</summary>
    public bool DecodeWorldPoint(Vector2 world) => Hits.Decode(world, MyUserEvent);

    /// <summary>The cell a click at this point would hit, without touching the pending event.</summary>
    public HexaScript? CellAt(Vector2 world) => Hits.CellAt(world);
}
