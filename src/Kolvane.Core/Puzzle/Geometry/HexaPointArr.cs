/*
 * Fits columns of flat-topped hexagons into a rectangle and maps between cell indexes, world
 * positions and held objects. Init has to run before a lookup can find anything: it empties the
 * grid, builds the parallel arrays pos and data, then derives the spacing fields from the finished
 * positions. Index lookups and the neighbour helpers, which take their arithmetic from HexaUtil,
 * answer null outside the grid, while the setters throw. Clicks go through findClickedIndex, which
 * works from the derived spacing alone, so its result still needs the range check in GetObj or
 * GetPoint.
 */
using System.Numerics;
using System.Text;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// A hex grid laid out in a world rectangle: slots with their world positions and the objects they hold. The
/// grid owns its objects: laying it out again destroys them.
/// </summary>
public sealed class HexaPointArr<T>
    where T : class, Destroyable
{
    /// <summary>
    /// Apothem of a regular hexagon divided by its radius, sqrt(3)/2; Init uses it to turn one into
    /// the other.
    /// </summary>
    private const double S = 0.8660254037844386;

    /// <summary>
    /// Init gives pos and data the same jagged shape, and IndexExists relies on that: it tests pos
    /// only, even when data is about to be read.
    /// </summary>
    public HexaPoint[][] pos = Array.Empty<HexaPoint[]>();
    public T?[][] data = Array.Empty<T?[]>();

    public double firstColWorldX, lastColWorldX;
    /// <summary>
    /// Even and odd columns need separate row origins because odd ones sit half a row higher.
    /// </summary>
    public double evenColFirstRowWorldY, evenColLastRowWorldY, oddColFirstRowWorldY, oddColLastRowWorldY;
    public double worldStepWidth, worldStepHeight, worldCellWidth, worldCellHeight;
    public double leftBorderX, rightBorderX, bottomBorderY, topBorderY;

    /// <summary>Size factor of the cell pictures: apothem plus radius.</summary>
    public float CommonMult = 2;

    public int GetColumnCount() => pos.Length;

    public int GetRowCount(int x) => pos[x].Length;

    /// <summary>
    /// A negative index cast to uint becomes huge, so one comparison rejects both ends; the column
    /// test must come first because pos[x] is read after it.
    /// </summary>
    public bool IndexExists(int x, int y) => (uint)x < (uint)pos.Length && (uint)y < (uint)pos[x].Length;

    public HexaPoint? GetPoint(int x, int y) => IndexExists(x, y) ? pos[x][y] : null;

    public T? GetObj(int x, int y) => IndexExists(x, y) ? data[x][y] : null;

    public T? GetObj(HexaPoint p) => GetObj(p.IdxX, p.IdxY);

    public T? GetObj((int x, int y) idx) => GetObj(idx.x, idx.y);

    /// <summary>
    /// Destroy is called from Clear alone, so an object replaced here just leaves its slot.
    /// </summary>
    public void SetObjByIdx(T? obj, int x, int y)
    {
        if (!IndexExists(x, y))
        {
            throw new ArgumentException("Point by array indexes <" + x + ", " + y + "> does not exist");
        }

        data[x][y] = obj;
    }

    public void SetObj(T? obj, int idxX, int idxY)
    {
        if (!IndexExists(idxX, idxY))
        {
            throw new ArgumentException("Point by position indexes <" + idxX + ", " + idxY + "> does not exist");
        }

        data[idxX][idxY] = obj;
    }

    public T? UpObj(int x, int y) => GetObj(HexaUtil.UpIdx(x, y));
    public T? DownObj(int x, int y) => GetObj(HexaUtil.DownIdx(x, y));
    public T? UpRightObj(int x, int y) => GetObj(HexaUtil.UpRightIdx(x, y));
    public T? UpLeftObj(int x, int y) => GetObj(HexaUtil.UpLeftIdx(x, y));
    public T? DownRightObj(int x, int y) => GetObj(HexaUtil.DownRightIdx(x, y));
    public T? DownLeftObj(int x, int y) => GetObj(HexaUtil.DownLeftIdx(x, y));
    public T? Up2Obj(int x, int y) => GetObj(HexaUtil.Up2Idx(x, y));
    public T? Down2Obj(int x, int y) => GetObj(HexaUtil.Down2Idx(x, y));
    public T? UpRight2Obj(int x, int y) => GetObj(HexaUtil.UpRight2Idx(x, y));
    public T? UpLeft2Obj(int x, int y) => GetObj(HexaUtil.UpLeft2Idx(x, y));
    public T? DownRight2Obj(int x, int y) => GetObj(HexaUtil.DownRight2Idx(x, y));
    public T? DownLeft2Obj(int x, int y) => GetObj(HexaUtil.DownLeft2Idx(x, y));

    /// <summary>The object one or two steps away in a direction, or null.</summary>
    public T? StepObj(LinkValueType d, int x, int y) => GetObj(HexaUtil.Step(d, x, y));

    /// <summary>
    /// These return the neighbour's index even when it lies off the grid; the object is then null.
    /// </summary>
    public (int, int, T?) UpIdxObj(int x, int y) => WithObj(HexaUtil.UpIdx(x, y));
    public (int, int, T?) UpRightIdxObj(int x, int y) => WithObj(HexaUtil.UpRightIdx(x, y));
    public (int, int, T?) UpLeftIdxObj(int x, int y) => WithObj(HexaUtil.UpLeftIdx(x, y));
    public (int, int, T?) DownIdxObj(int x, int y) => WithObj(HexaUtil.DownIdx(x, y));
    public (int, int, T?) DownLeftIdxObj(int x, int y) => WithObj(HexaUtil.DownLeftIdx(x, y));
    public (int, int, T?) DownRightIdxObj(int x, int y) => WithObj(HexaUtil.DownRightIdx(x, y));

    /// <summary>Clears the grid (destroying what it holds) and lays it out centred in the rectangle.</summary>
    public void Init(Rectangle? rect, int colCount, int totHalfRowCount, float xScale, float yScale)
    {
        // Two columns guarantee pos[1] and a non-zero n - 1 below; three half rows give column 0
        // two cells, so the row step has a non-zero divisor. Checking before Clear leaves the old
        // grid intact on bad arguments.
        if (colCount < 2 || totHalfRowCount < 3)
        {
            throw new ArgumentException("A grid needs at least 2 columns and 3 half rows");
        }

        Clear();
        rect ??= new Rectangle();
        double w = rect.Width(), hr = rect.Height();
        int n = colCount, h = totHalfRowCount;
        // n columns span (n - 1) * 1.5 + 2 radii, which is (3n + 1) / 2, so this is the largest
        // radius the width allows; in height, h half rows span h + 1 apothems.
        var rW = 2 * w / (3 * n + 1);
        var aH = hr / (h + 1);
        double r, a, spareW, spareH;
        // The tighter side sets the cell size and the other keeps spare room. For the unit
        // rectangle with n = 2 and h = 3, rW is 2/7 and its apothem about 0.247, under aH = 0.25,
        // so width decides and about 0.01 of height is spare.
        if (rW * S <= aH)
        {
            r = rW;
            a = rW * S;
            spareW = 0;
            spareH = hr - a * (h + 1);
        }
        else
        {
            a = aH;
            r = aH / S;
            spareW = w - ((n - 1) * 1.5 * r + 2 * r);
            spareH = 0;
        }

        pos = new HexaPoint[n][];
        data = new T?[n][];
        for (var x = 0; x < n; x++)
        {
            // Even columns take the extra cell when h is odd: h = 5 gives 3 and 2 rows, h = 4
            // gives 2 and 2.
            var rows = (x & 1) == 1 ? h / 2 : h - h / 2;
            pos[x] = new HexaPoint[rows];
            data[x] = new T?[rows];
            var cx = rect.LeftBottomX + spareW / 2 + r + 1.5 * r * x;
            for (var y = 0; y < rows; y++)
            {
                var cy = rect.LeftBottomY + spareH / 2 + a + ((x & 1) == 1 ? a : 0) + 2 * a * y;
                pos[x][y] = new HexaPoint((float)cx, (float)cy, x, y);
            }
        }

        // Spacing is read back from the stored float centres, so click tests agree with the
        // positions that callers see.
        firstColWorldX = pos[0][0].WorldX;
        lastColWorldX = pos[n - 1][0].WorldX;
        evenColFirstRowWorldY = pos[0][0].WorldY;
        evenColLastRowWorldY = pos[0][^1].WorldY;
        oddColFirstRowWorldY = pos[1][0].WorldY;
        oddColLastRowWorldY = pos[1][^1].WorldY;
        worldStepWidth = (lastColWorldX - firstColWorldX) / (n - 1);
        // Columns are 1.5 radii apart and a cell is 2 radii wide, hence 4/3.
        worldCellWidth = worldStepWidth * 4 / 3;
        worldStepHeight = worldCellHeight = (evenColLastRowWorldY - evenColFirstRowWorldY) / (pos[0].Length - 1);
        leftBorderX = firstColWorldX - r;
        rightBorderX = lastColWorldX + r;
        bottomBorderY = evenColFirstRowWorldY - a;
        // With an even h the odd columns reach higher, with an odd h the even ones do.
        topBorderY = Math.Max(evenColLastRowWorldY, oddColLastRowWorldY) + a;
        CommonMult = (float)(a + r);
    }

    /// <summary>The index of the cell whose hexagon holds the point; may lie outside the grid.</summary>
    public (int, int) findClickedIndex(Vector2 world)
    {
        double px = world.X, py = world.Y;
        // Rounding finds the nearest column and row, but slanted cell edges overlap the
        // neighbouring column, so a second candidate there is compared by squared distance.
        var c = (int)Math.Round((px - firstColWorldX) / worldStepWidth, MidpointRounding.ToEven);
        var yb = (c & 1) == 1 ? oddColFirstRowWorldY : evenColFirstRowWorldY;
        var r = (int)Math.Round((py - yb) / worldStepHeight, MidpointRounding.ToEven);
        var cx = firstColWorldX + worldStepWidth * c;
        var cy = yb + worldStepHeight * r;
        var d = px >= cx ? 1 : -1;
        var e = py >= cy ? 1 : -1;
        var ox = cx + worldStepWidth * d;
        var oy = cy + e * worldStepHeight / 2;
        var dCand = (px - cx) * (px - cx) + (py - cy) * (py - cy);
        var dOther = (px - ox) * (px - ox) + (py - oy) * (py - oy);
        // The row shift matches HexaUtil's diagonal steps: from (2, 1) up right gives (3, 1), from
        // (3, 1) down right gives (4, 1). A tie keeps the first candidate.
        return dCand > dOther ? (c + d, r + (c & 1) - (e == -1 ? 1 : 0)) : (c, r);
    }

    public HexaPoint? getPointByClick(Vector2 world)
    {
        var (x, y) = findClickedIndex(world);
        return GetPoint(x, y);
    }

    public T? getObjByClick(Vector2 world) => GetObj(findClickedIndex(world));

    public (int, int, T?) getIdxAndObjByClick(Vector2 world) => WithObj(findClickedIndex(world));

    public override string ToString()
    {
        var sb = new StringBuilder();
        for (var x = 0; x < pos.Length; x++)
        {
            sb.Append("Column").Append(x).Append(": ");
            foreach (var p in pos[x])
            {
                sb.Append(p).Append(' ');
            }

            sb.Append('\n');
        }

        return sb.ToString();
    }

    private (int, int, T?) WithObj((int x, int y) idx) => (idx.x, idx.y, GetObj(idx.x, idx.y));

    /// <summary>
    /// Destroys points and objects before dropping the arrays, since they are reachable only
    /// through them here.
    /// </summary>
    private void Clear()
    {
        foreach (var col in pos)
        {
            foreach (var p in col)
            {
                p.Destroy();
            }
        }

        foreach (var col in data)
        {
            foreach (var obj in col)
            {
                obj?.Destroy();
            }
        }

        pos = Array.Empty<HexaPoint[]>();
        data = Array.Empty<T?[]>();
        CommonMult = 0;
        firstColWorldX = lastColWorldX = evenColFirstRowWorldY = evenColLastRowWorldY = 0;
        oddColFirstRowWorldY = oddColLastRowWorldY = worldStepWidth = worldStepHeight = worldCellWidth = worldCellHeight = 0;
    }
}
