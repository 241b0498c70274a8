using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Hints;

/// <summary>
/// The lines of three through every cell of a field, as cell indexes: per cell nine slots in the order of its own
/// pair list (per axis the cell as lower end, as middle, as upper end). A slot holds the two other cells, in the
/// order whose demand is what the line rule asks of the cell, and the line itself as (lower, middle, upper).
/// </summary>
internal static class LineSlots
{
    // Per axis the places of the neighbour table: one step towards the upper end, two steps, one step towards the
    // lower end, two steps. Axes in the order of a cell's own pair list.
    private static readonly int[] AxisPlaces =
    {
        HexaScript.NUp, HexaScript.NUp2, HexaScript.NDown, HexaScript.NDown2,
        HexaScript.NUpRight, HexaScript.NUpRight2, HexaScript.NDownLeft, HexaScript.NDownLeft2,
        HexaScript.NUpLeft, HexaScript.NUpLeft2, HexaScript.NDownRight, HexaScript.NDownRight2,
    };

    /// <summary>Fills slotA, slotB (n * 9, -1 where the line leaves the field) and lineOf (n * 27).</summary>
    public static void Build(HexaScript[] cells, int[] slotA, int[] slotB, int[] lineOf)
    {
        for (var i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            for (var axis = 0; axis < 3; axis++)
            {
                int up = Place(cells, c, AxisPlaces[4 * axis]), up2 = Place(cells, c, AxisPlaces[4 * axis + 1]);
                int down = Place(cells, c, AxisPlaces[4 * axis + 2]), down2 = Place(cells, c, AxisPlaces[4 * axis + 3]);
                Set(slotA, slotB, lineOf, i * 9 + 3 * axis, up2, up, i, up, up2);
                Set(slotA, slotB, lineOf, i * 9 + 3 * axis + 1, up, down, down, i, up);
                Set(slotA, slotB, lineOf, i * 9 + 3 * axis + 2, down2, down, down2, down, i);
            }
        }
    }

    /// <summary>What a slot's two cells demand of its cell, by their values.</summary>
    public static int Demand(int slot, int a, int b) => (slot % 3) == 2 ? unchecked(a + b) : unchecked(a - b);

    /// <summary>
    /// For each cell, the slots of other cells in which it is one of the pair: revSlot[revStart[c]] up to
    /// revSlot[revStart[c + 1]]. revStart holds n + 1 entries, revSlot n * 18.
    /// </summary>
    public static void BuildReverse(int n, int[] slotA, int[] slotB, int[] revStart, int[] revSlot)
    {
        Array.Clear(revStart);
        for (var k = 0; k < n * 9; k++)
        {
            if (slotA[k] >= 0)
            {
                revStart[slotA[k] + 1]++;
                revStart[slotB[k] + 1]++;
            }
        }

        for (var i = 0; i < n; i++)
        {
            revStart[i + 1] += revStart[i];
        }

        Span<int> fill = n <= 512 ? stackalloc int[n] : new int[n];
        fill.Clear();
        for (var k = 0; k < n * 9; k++)
        {
            if (slotA[k] >= 0)
            {
                revSlot[revStart[slotA[k]] + fill[slotA[k]]++] = k;
                revSlot[revStart[slotB[k]] + fill[slotB[k]]++] = k;
            }
        }
    }

    /// <summary>
    /// Whether value d of cell c agrees with every line the cell has with two cells of the board (or the target),
    /// by their values.
    /// </summary>
    public static bool AgreesWithBoard(int c, int d, int[] slotA, int[] slotB, bool[] boardHas, int[] boardVal, int target, int targetValue)
    {
        for (var s = 0; s < 9; s++)
        {
            var k = c * 9 + s;
            int p = slotA[k], q = slotB[k];
            if (p >= 0 && (boardHas[p] || p == target) && (boardHas[q] || q == target)
                && Demand(s, p == target ? targetValue : boardVal[p], q == target ? targetValue : boardVal[q]) != d)
            {
                return false;
            }
        }

        return true;
    }

    private static int Place(HexaScript[] cells, HexaScript c, int place) =>
        c.NeighbourAt(place) is { } o && o.Index < cells.Length && ReferenceEquals(cells[o.Index], o) ? o.Index : -1;

    private static void Set(int[] slotA, int[] slotB, int[] lineOf, int k, int a, int b, int lower, int middle, int upper)
    {
        var whole = a >= 0 && b >= 0;
        slotA[k] = whole ? a : -1;
        slotB[k] = whole ? b : -1;
        lineOf[3 * k] = lower;
        lineOf[3 * k + 1] = middle;
        lineOf[3 * k + 2] = upper;
    }
}
