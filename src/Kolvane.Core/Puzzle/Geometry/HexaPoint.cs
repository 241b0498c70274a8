namespace Kolvane.Core.Puzzle;

/// <summary>One slot of a grid: its index and the world position of the cell centre.</summary>
public sealed class HexaPoint : Destroyable
{
    public HexaPoint(float worldX, float worldY, int idxX, int idxY)
    {
        WorldX = worldX;
        WorldY = worldY;
        IdxX = idxX;
        IdxY = idxY;
    }

    public float WorldX { get; }

    public float WorldY { get; }

    public int IdxX { get; }

    public int IdxY { get; }

    public void Destroy()
    {
    }

    public override string ToString() =>
        FormattableString.Invariant($"{{idx:[{IdxX};{IdxY}], world:[{WorldX};{WorldY}]}}");
}
