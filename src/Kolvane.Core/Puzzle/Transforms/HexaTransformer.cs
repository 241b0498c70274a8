namespace Kolvane.Core.Puzzle;

/// <summary>
/// A chain of rigid motions of grid indexes: all exact on the grid, so cells on a common line stay on one. The
/// skewed "UrU" pair (q, r) = (x, y - floor(x/2)) makes the six directions constant vectors for both parities.
/// </summary>
public sealed class HexaTransformer
{
    public List<TransformElement> transformCascade { get; } = new();

    public void addTransformElement(HexaTransformType type, int x, int y) => transformCascade.Add(new TransformElement(type, x, y));

    public void removeLastTransformElement()
    {
        if (transformCascade.Count > 0)
        {
            transformCascade.RemoveAt(transformCascade.Count - 1);
        }
    }

    public static int floorDiv2(int x) => x >> 1;

    public static (int, int) coordTransStd2UrU(int x, int y) => (x, y - floorDiv2(x));

    public static (int, int) coordTransUrU2Std(int x, int y) => (x, y + floorDiv2(x));

    public (int, int) doTransform(int[] point) => doTransform(point[0], point[1]);

    public (int, int) doTransform(int x, int y)
    {
        foreach (var e in transformCascade)
        {
            (x, y) = Apply(e, x, y);
        }

        return (x, y);
    }

    private static (int, int) Apply(TransformElement e, int x, int y)
    {
        unchecked
        {
            switch (e.type)
            {
                case HexaTransformType.Rotate60AroundPoint:
                    var (q, r) = coordTransStd2UrU(x, y);
                    var (qc, rc) = coordTransStd2UrU(e.x, e.y);
                    return coordTransUrU2Std(qc + rc - r, q + r - qc);
                case HexaTransformType.MoveByVector:
                    return (x + e.x, y + e.y + ((x & 1) == 1 && (e.x & 1) == 1 ? 1 : 0));
                case HexaTransformType.FlipAroundHorizontalAxis:
                    return (x, 2 * e.y + (e.x & 1) - (x & 1) - y);
                case HexaTransformType.FlipAroundVerticalAxis:
                    return (2 * e.x - x, y);
                default:
                    return (x, y);
            }
        }
    }
}
