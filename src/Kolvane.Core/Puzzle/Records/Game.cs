using System.Globalization;
using System.Text;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// One task: targets, sources, optionally a solution and the player's entries, and the author's message. Each
/// entry is a triple [x, y, value] of grid indexes and the cell's value.
/// </summary>
public sealed class Game
{
    /// <summary>Targets; only the first one takes part in play.</summary>
    public List<int[]> t;

    /// <summary>Sources.</summary>
    public List<int[]> s;

    /// <summary>The derivation path of the target in level order, the target last; null when absent.</summary>
    public List<int[]>? sol;

    /// <summary>The player's entries; only payloads carry them, the record's own text form never does.</summary>
    public List<int[]>? st;

    /// <summary>The author's message, already clamped; null when absent.</summary>
    public string? msg;

    public Game()
    {
        t = new List<int[]>();
        s = new List<int[]>();
    }

    /// <summary>A copy of the first target, all sources and the solution; no entries and no message.</summary>
    public Game(Game src)
    {
        ArgumentNullException.ThrowIfNull(src);
        if (!src.TargetExists())
        {
            throw new ArgumentException("Game(Game src): the source game has no target");
        }

        t = new List<int[]> { CopyTriple(src.t[0]) };
        s = src.s?.Select(CopyTriple).ToList() ?? new List<int[]>();
        sol = src.sol?.Select(CopyTriple).ToList();
    }

    public bool TargetExists() => t is { Count: > 0 }; // a peer may still hand over a null list

    public (int x, int y, int value) getTarget(int i) => (t[i][0], t[i][1], t[i][2]);

    public (int x, int y, int value) getTarget() => getTarget(0);

    public (int x, int y) getTargetHexCoord(int i) => (t[i][0], t[i][1]);

    public (int x, int y) getTargetHexCoord() => getTargetHexCoord(0);

    public int getTargetX(int i) => t[i][0];

    public int getTargetX() => getTargetX(0);

    public int getTargetY(int i) => t[i][1];

    public int getTargetY() => getTargetY(0);

    public int getTargetValue(int i) => t[i][2];

    public int getTargetValue() => getTargetValue(0);

    public int getSourceCount() => s?.Count ?? 0;

    public (int x, int y, int value) getSource(int i) => (s[i][0], s[i][1], s[i][2]);

    public (int x, int y) getSourceHexCoord(int i) => (s[i][0], s[i][1]);

    public int getSourceX(int i) => s[i][0];

    public int getSourceY(int i) => s[i][1];

    public int getSourceValue(int i) => s[i][2];

    /// <summary>
    /// The extreme cells over the first target, the sources and the solution. (xAtMinY, minY) and
    /// (xAtMaxY, maxY) are the lowest and highest cells by half-row position, since odd columns stand higher.
    /// </summary>
    public (int minX, int yAtMinX, int xAtMinY, int minY, int maxX, int yAtMaxX, int xAtMaxY, int maxY) GetIdxBoundCoords()
    {
        var (x0, y0) = getTargetHexCoord();
        int minX = x0, yAtMinX = y0, xAtMinY = x0, minY = y0, maxX = x0, yAtMaxX = y0, xAtMaxY = x0, maxY = y0;
        foreach (var cell in (s ?? new List<int[]>()).Concat(sol ?? new List<int[]>()))
        {
            int x = cell[0], y = cell[1];
            if (x < minX)
            {
                minX = x;
                yAtMinX = y;
            }

            if (x > maxX)
            {
                maxX = x;
                yAtMaxX = y;
            }

            if (y < minY || (y == minY && (x & 1) == 0))
            {
                minY = y;
                xAtMinY = x;
            }

            if (y > maxY || (y == maxY && (x & 1) == 1))
            {
                maxY = y;
                xAtMaxY = x;
            }
        }

        return (minX, yAtMinX, xAtMinY, minY, maxX, yAtMaxX, xAtMaxY, maxY);
    }

    public void StripSolution() => sol = null;

    /// <summary>The record's own text form: {"t":[...],"s":[...]} with "sol" and "msg" when present.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"t\":");
        AppendList(sb, t);
        sb.Append(",\"s\":");
        AppendList(sb, s);
        if (sol is not null)
        {
            sb.Append(",\"sol\":");
            AppendList(sb, sol);
        }

        if (!string.IsNullOrEmpty(msg))
        {
            sb.Append(",\"msg\":");
            MyJsonUtil.WriteString(sb, msg);
        }

        return sb.Append('}').ToString();
    }

    /// <summary>Reads the record's text form; see <see cref="GameTextReader"/> for the errors it raises.</summary>
    public static Game FromJson(string text) => GameTextReader.Read(text);

    public override string ToString() => "{TARGET:" + ListText(t) + ", SOURCE:" + ListText(s) + "}";

    private static int[] CopyTriple(int[] triple) => new[] { triple[0], triple[1], triple[2] };

    private static void AppendList(StringBuilder sb, List<int[]>? list)
    {
        sb.Append('[');
        if (list is not null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (i > 0)
                {
                    sb.Append(", ");
                }

                var c = list[i];
                sb.Append('[').Append(c[0].ToString(CultureInfo.InvariantCulture))
                    .Append(", ").Append(c[1].ToString(CultureInfo.InvariantCulture))
                    .Append(", ").Append(c[2].ToString(CultureInfo.InvariantCulture)).Append(']');
            }
        }

        sb.Append(']');
    }

    private static string ListText(List<int[]>? list) =>
        list is null
            ? "-arr-error-"
            : "[" + string.Join(",", list.Select(c => c is { Length: 3 } ? "{x:" + c[0] + ",y:" + c[1] + ",v:" + c[2] + "}" : "ERROR")) + "]";
}
