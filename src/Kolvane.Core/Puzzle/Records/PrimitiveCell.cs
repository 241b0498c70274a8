namespace Kolvane.Core.Puzzle;

/// <summary>A cell the generator places: its index, value and the move that placed it (0 for sources).</summary>
public sealed class PrimitiveCell
{
    public int x;
    public int y;
    public int value;
    public int moveNr;

    public PrimitiveCell(int x, int y, int value, int moveNr = 0)
    {
        this.x = x;
        this.y = y;
        this.value = value;
        this.moveNr = moveNr;
    }

    public int[] ToTriple() => new[] { x, y, value };

    public override string ToString() => "[" + x + ", " + y + ", " + value + "]";
}
