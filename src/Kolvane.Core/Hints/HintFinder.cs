using System.Runtime.CompilerServices;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Hints;

/// <summary>
/// Finds the next step on the play field from the rules alone, never from a stored solution, so it serves
/// authored and shared tasks as well as generated ones.
/// </summary>
/// <remarks>
/// A step is an empty cell that two grounded cells (or sources) of one line give a value, and whose other lines on
/// the board (and with the target) agree with it, so entering it makes it grounded. Of those it takes the first
/// cell of a route to the target (<see cref="RouteSearch"/>): a derivation whose cells break no line with each
/// other, the board or the target, so they can be entered in level order without ever making a cell wrong. When
/// no route is found it still names a cell that follows, if there is one. Before any step it looks for entered
/// values that break a line, and names the one that is wrong for certain when it can: against grounded cells, or
/// an ungrounded entry that breaks a line with a cell that follows.
/// </remarks>
public sealed class HintFinder
{
    // What a cell is on the real board.
    private const byte Empty = 0, Grounded = 1, Loose = 2, Wrong = 3, TargetCell = 4, Closed = 5;

    private readonly GameLogic logic;
    private GameSettings settings = null!;
    private HexaScript[] cells = Array.Empty<HexaScript>();
    private int n;
    private int target = -1;
    private int targetValue;
    // Per cell and slot (nine per cell, in pair-list order): the two other cells of the line and the line itself.
    private int[] slotA = Array.Empty<int>(), slotB = Array.Empty<int>(), lineOf = Array.Empty<int>();
    private byte[] kind = Array.Empty<byte>();
    private int[] value = Array.Empty<int>();
    // The scratch board of one forward play.
    private bool[] has = Array.Empty<bool>();
    private int[] val = Array.Empty<int>(), lev = Array.Empty<int>(), from = Array.Empty<int>();
    private bool[] onRoute = Array.Empty<bool>(), grounded = Array.Empty<bool>(), openCell = Array.Empty<bool>(), keepsOwn = Array.Empty<bool>();
    private bool keptLoose;
    // The last route found: its cells with values, levels and slots, for the board and target it was found on.
    private readonly List<(int Cell, int Value, int Level, int Slot)> route = new();
    private HexaScript[]? routeCells;
    private int routeTarget = -1, routeTargetValue, routeTargetSlot;
    private readonly RouteSearch routes = new();

    public HintFinder(GameLogic logic) => this.logic = logic ?? throw new ArgumentNullException(nameof(logic));

    // One finder per rule engine (one per game), so the route of the last hint is kept between the player's hints
    // and the search runs again only when the board broke it.
    private static readonly ConditionalWeakTable<GameLogic, HintFinder> PerGame = new();

    /// <summary>The next step on the logic's play field, or what stands in its way.</summary>
    public static Hint Find(GameLogic logic)
    {
        ArgumentNullException.ThrowIfNull(logic);
        return PerGame.GetValue(logic, l => new HintFinder(l)).Find();
    }

    public Hint Find()
    {
        Read();
        if (logic.HasValidSolutionOnField())
        {
            return Hint.Solved;
        }

        if (FindWrongEntry() is { } wrong)
        {
            return wrong;
        }

        if (target >= 0)
        {
            // The route of the last hint still holds while the player follows it (or leaves it alone): keep it, so
            // the hints do not hop between routes, and the search runs only when it broke.
            if (RestoreRoute() && StepOnRoute() is { } kept)
            {
                return kept;
            }

            if (Play(keepLoose: true))
            {
                KeepRoute();
                if (StepOnRoute() is { } step)
                {
                    return step;
                }
            }

            // An ungrounded entry may be what blocks every route: play without the entries that are not
            // grounded, and name the one the route contradicts. Without such entries that search is the one that
            // just failed.
            if (Array.IndexOf(kind, Loose) >= 0 && Play(keepLoose: false))
            {
                if ((LooseAgainstRoute() ?? StepOnRoute()) is { } other)
                {
                    return other;
                }
            }
        }

        return AnyStep() ?? Hint.NoStep;
    }

    private void Read()
    {
        settings = logic.MyGameSettings;
        cells = logic.PlayField.CellArray;
        n = cells.Length;
        if (slotA.Length != n * 9)
        {
            slotA = new int[n * 9];
            slotB = new int[n * 9];
            lineOf = new int[n * 9 * 3];
            kind = new byte[n];
            value = new int[n];
            has = new bool[n];
            val = new int[n];
            lev = new int[n];
            from = new int[n];
            onRoute = new bool[n];
            grounded = new bool[n];
            openCell = new bool[n];
            keepsOwn = new bool[n];
        }

        var game = logic.CurrentGame;
        var t = game.TargetExists() ? logic.PlayField.hpArr?.GetObj(game.getTargetX(), game.getTargetY()) : null;
        target = t is not null && t.GetValue() is int tv && ReferenceEquals(cells[t.Index], t) ? t.Index : -1;
        targetValue = target >= 0 ? t!.GetValue()!.Value : 0;
        for (var i = 0; i < n; i++)
        {
            var c = cells[i];
            var v = c.GetValue();
            value[i] = v ?? 0;
            kind[i] = i == target ? TargetCell
                : c.MyState is HexaState.Source or HexaState.Target ? (v is null ? Closed : Grounded)
                : !c.IsEditable() || c.MyState == HexaState.Disabled ? Closed
                : v is null ? Empty
                : c.MyState == HexaState.Error ? Wrong
                : c.IsGrounded && c.MyState == HexaState.SetAndGrounded ? Grounded
                : Loose;
            if (c.MyState == HexaState.Target && i != target)
            {
                kind[i] = Closed; // further targets take no part in pairs
            }

        }

        LineSlots.Build(cells, slotA, slotB, lineOf);
    }

    private static int Demand(int slot, int a, int b) => LineSlots.Demand(slot, a, b);

    private bool IsMember(int i) => kind[i] is Grounded or Loose;

    // --- Entered values that break a line ---------------------------------------------------------------------

    private Hint? FindWrongEntry()
    {
        // A value the sign mode forbids is wrong whatever the lines say.
        for (var i = 0; i < n; i++)
        {
            if (kind[i] == Wrong && !settings.IsAllowedCellValue(value[i]))
            {
                return new Hint(HintKind.ForbiddenValue, Ref(i), value[i]);
            }
        }

        // Against two grounded cells the entry is wrong for certain.
        for (var i = 0; i < n; i++)
        {
            if (kind[i] == Wrong && FirstSlot(i, grounded: true, agreeing: false) is int k)
            {
                return Against(i, k, value);
            }
        }

        // A right entry (two grounded cells give it) made wrong by an ungrounded one: the ungrounded one is wrong.
        for (var i = 0; i < n; i++)
        {
            if (kind[i] != Wrong || FirstSlot(i, grounded: true, agreeing: true) is null)
            {
                continue;
            }

            for (var s = 0; s < 9; s++)
            {
                var k = i * 9 + s;
                int a = slotA[k], b = slotB[k];
                if (a < 0 || !IsMember(a) || !IsMember(b) || Demand(s, value[a], value[b]) == value[i])
                {
                    continue;
                }

                var loose = kind[a] == Loose ? a : kind[b] == Loose ? b : -1;
                if (loose >= 0)
                {
                    return Blame(loose, k, value);
                }
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (kind[i] == Wrong && FirstSlot(i, grounded: false, agreeing: false) is int k)
            {
                return Against(i, k, value);
            }
        }

        // Grounded entries that the target's value contradicts: one of them has to go.
        if (target >= 0)
        {
            for (var s = 0; s < 9; s++)
            {
                var k = target * 9 + s;
                int a = slotA[k], b = slotB[k];
                if (a >= 0 && kind[a] == Grounded && kind[b] == Grounded && Demand(s, value[a], value[b]) != targetValue)
                {
                    var entered = !IsSource(a) ? a : !IsSource(b) ? b : -1;
                    if (entered >= 0)
                    {
                        return Blame(entered, k, value, targetValue);
                    }
                }
            }
        }

        return null;
    }

    private bool IsSource(int i) => cells[i].MyState == HexaState.Source;

    // The first slot of a cell whose two members (grounded ones only, if asked) agree or disagree with its value.
    private int? FirstSlot(int i, bool grounded, bool agreeing)
    {
        for (var s = 0; s < 9; s++)
        {
            var k = i * 9 + s;
            int a = slotA[k], b = slotB[k];
            if (a < 0 || (grounded ? kind[a] != Grounded || kind[b] != Grounded : !IsMember(a) || !IsMember(b)))
            {
                continue;
            }

            if ((Demand(s, value[a], value[b]) == value[i]) == agreeing)
            {
                return k;
            }
        }

        return null;
    }

    // Cell i holds a value that the two other cells of line slot k demand otherwise.
    private Hint Against(int i, int k, int[] values)
    {
        var s = k % 9;
        int a = slotA[k], b = slotB[k];
        return new Hint(HintKind.WrongValue, Ref(i), value[i], Demand(s, values[a], values[b]), (Ref(a), Ref(b)), Line(k, values, i, value[i]));
    }

    // Of the line slot k of some cell c (whose value is taken from values, or is cValue), the member m is wrong:
    // what the line demands of m given the other two.
    private Hint Blame(int m, int k, int[] values, int? cValue = null)
    {
        var c = k / 9;
        var cv = cValue ?? values[c];
        var lower = lineOf[3 * k];
        var middle = lineOf[3 * k + 1];
        var upper = lineOf[3 * k + 2];
        int V(int i) => i == c ? cv : values[i];
        var demanded = m == upper ? unchecked(V(lower) + V(middle))
            : m == lower ? unchecked(V(upper) - V(middle))
            : unchecked(V(upper) - V(lower));
        var others = new[] { lower, middle, upper }.Where(i => i != m).ToArray();
        return new Hint(HintKind.WrongValue, Ref(m), value[m], demanded, (Ref(others[0]), Ref(others[1])),
            new HintLine(Ref(lower), V(lower), Ref(middle), V(middle), Ref(upper), V(upper)));
    }

    private HintLine Line(int k, int[] values, int cell, int cellValue)
    {
        int lower = lineOf[3 * k], middle = lineOf[3 * k + 1], upper = lineOf[3 * k + 2];
        int V(int i) => i == cell ? cellValue : values[i];
        return new HintLine(Ref(lower), V(lower), Ref(middle), V(middle), Ref(upper), V(upper));
    }

    private HintCell Ref(int i) => new(cells[i].X, cells[i].Y);

    // --- The route to the target -----------------------------------------------------------------------------------

    /// <summary>
    /// Looks for a route to the target (see <see cref="RouteSearch"/>) from the grounded cells, keeping lines with
    /// the ungrounded entries or leaving them out. True when one is found; onRoute, val, lev and from then
    /// describe its cells and from[target] the pair that gives the target.
    /// </summary>
    private bool Play(bool keepLoose)
    {
        keptLoose = keepLoose;
        for (var i = 0; i < n; i++)
        {
            grounded[i] = kind[i] == Grounded;
            has[i] = grounded[i] || (keepLoose && kind[i] == Loose);
            openCell[i] = kind[i] == Empty || (!keepLoose && kind[i] == Loose);
            keepsOwn[i] = keepLoose && kind[i] == Loose;
        }

        if (!routes.Find(n, slotA, slotB, target, targetValue, settings, has, value, grounded, openCell, keepsOwn))
        {
            return false;
        }

        for (var i = 0; i < n; i++)
        {
            onRoute[i] = routes.OnRoute[i];
            (val[i], lev[i], from[i]) = onRoute[i] ? (routes.Value[i], routes.Level[i], routes.Slot[i]) : (value[i], grounded[i] ? 0 : -1, -1);
        }

        from[target] = routes.TargetSlot;
        return true;
    }

    private void KeepRoute()
    {
        route.Clear();
        for (var i = 0; i < n; i++)
        {
            if (onRoute[i])
            {
                route.Add((i, val[i], lev[i], from[i]));
            }
        }

        (routeCells, routeTarget, routeTargetValue, routeTargetSlot) = (cells, target, targetValue, from[target]);
    }

    // The kept route, when it still fits the board: every cell of it empty or holding its value, and no line
    // through its empty cells broken by the board's values or the target.
    private bool RestoreRoute()
    {
        if (route.Count == 0 || !ReferenceEquals(routeCells, cells) || routeTarget != target || routeTargetValue != targetValue)
        {
            return false;
        }

        Array.Clear(onRoute);
        for (var i = 0; i < n; i++)
        {
            (val[i], lev[i], from[i]) = (value[i], kind[i] == Grounded ? 0 : -1, -1);
        }

        foreach (var (c, v, l, k) in route)
        {
            var fits = kind[c] == Empty || ((kind[c] is Grounded or Loose) && value[c] == v);
            if (!fits)
            {
                return false;
            }

            (onRoute[c], val[c], lev[c], from[c]) = (true, v, l, k);
        }

        keptLoose = true;
        foreach (var (c, v, l, _) in route)
        {
            if (l <= 0 || kind[c] != Empty)
            {
                continue;
            }

            for (var s = 0; s < 9; s++)
            {
                var k = c * 9 + s;
                int a = slotA[k], b = slotB[k];
                if (a >= 0 && Given(a) && Given(b) && Demand(s, Val(a), Val(b)) != v)
                {
                    return false;
                }
            }
        }

        from[target] = routeTargetSlot;
        return true;
    }

    // Holds a value on the board the route leads to: the target, a cell of the route, a grounded cell, and the
    // ungrounded entries unless the play left them out.
    private bool Given(int i) => i == target || (onRoute[i] && lev[i] > 0) || kind[i] == Grounded || (keptLoose && kind[i] == Loose);

    private int Val(int i) => i == target ? targetValue : onRoute[i] && lev[i] > 0 ? val[i] : value[i];

    /// <summary>The route's first cell that is still empty on the board: the one of the lowest level.</summary>
    private Hint? StepOnRoute()
    {
        var best = -1;
        for (var i = 0; i < n; i++)
        {
            if (onRoute[i] && kind[i] == Empty && (best < 0 || lev[i] < lev[best]))
            {
                best = i;
            }
        }

        return best >= 0 ? StepAt(best, from[best], val[best], val) : null;
    }

    /// <summary>
    /// After a search without the ungrounded entries: one of them that the route contradicts, standing on the
    /// route with another value or on a line with two cells of the route, grounded cells or the target.
    /// </summary>
    private Hint? LooseAgainstRoute()
    {
        var shown = new int[n];
        for (var i = 0; i < n; i++)
        {
            shown[i] = Val(i);
        }

        for (var i = 0; i < n; i++)
        {
            if (kind[i] != Loose)
            {
                continue;
            }

            if (onRoute[i] && lev[i] > 0 && val[i] != value[i])
            {
                var k = from[i];
                return new Hint(HintKind.WrongValue, Ref(i), value[i], val[i], (Ref(slotA[k]), Ref(slotB[k])), Line(k, shown, i, value[i]));
            }

            for (var s = 0; s < 9; s++)
            {
                var k = i * 9 + s;
                int a = slotA[k], b = slotB[k];
                if (a >= 0 && Given(a) && Given(b) && Demand(s, shown[a], shown[b]) != value[i])
                {
                    return new Hint(HintKind.WrongValue, Ref(i), value[i], Demand(s, shown[a], shown[b]), (Ref(a), Ref(b)), Line(k, shown, i, value[i]));
                }
            }
        }

        return null;
    }

    /// <summary>Any empty cell that two grounded cells give a value its other lines on the board agree with.</summary>
    private Hint? AnyStep()
    {
        for (var i = 0; i < n; i++)
        {
            if (kind[i] != Empty)
            {
                continue;
            }

            for (var s = 0; s < 9; s++)
            {
                var k = i * 9 + s;
                int a = slotA[k], b = slotB[k];
                if (a < 0 || kind[a] != Grounded || kind[b] != Grounded)
                {
                    continue;
                }

                var d = Demand(s, value[a], value[b]);
                if (settings.IsAllowedCellValue(d) && BoardAgrees(i, d))
                {
                    return StepAt(i, k, d, value);
                }
            }
        }

        return null;
    }

    // Every pair of the real board demands d of the cell (what makes it None, not a conflict, before the entry),
    // and no line with the target breaks, which would bar the win.
    private bool BoardAgrees(int i, int d)
    {
        for (var s = 0; s < 9; s++)
        {
            var k = i * 9 + s;
            int a = slotA[k], b = slotB[k];
            if (a >= 0 && (IsMember(a) || a == target) && (IsMember(b) || b == target)
                && Demand(s, a == target ? targetValue : value[a], b == target ? targetValue : value[b]) != d)
            {
                return false;
            }
        }

        return true;
    }

    private Hint? StepAt(int i, int k, int d, int[] values)
    {
        // Only what the board gives now: two grounded cells, and no line of the board against the value.
        int a = slotA[k], b = slotB[k];
        if (kind[a] != Grounded || kind[b] != Grounded || !BoardAgrees(i, d))
        {
            return null;
        }

        return new Hint(HintKind.Step, Ref(i), d, null, (Ref(a), Ref(b)), Line(k, values, i, d));
    }
}
