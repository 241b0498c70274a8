using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Platform;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// Makes tasks by playing the line rule forwards: three sources in a random orientation near the middle of the
/// play field, then random cells filled with the value their pairs demand until the last one is hard enough to
/// reach; that one becomes the target. The scratch tasks are played on a <see cref="ScratchBoard"/> over the play
/// field's cells, by the same rules the field's cells and the rule engine apply. Every random number comes from
/// one <see cref="SplitMix64"/>.
/// </summary>
public sealed class GameSource
{
    public const int MaxAttempts = 50;

    private const string NoGameMessage = "CreateGameByLevel: could not generate a game satisfying target and non-negative constraints.";

    // Each game draws its tasks from its own generator, seeded by that game's --seed.
    private sealed class SharedGenerator
    {
        public SplitMix64 Random = SplitMix64.FromEntropy();
    }

    private static SharedGenerator shared => PlatformContext.Current.Slot(() => new SharedGenerator());

    private readonly GameLogic gl;
    private readonly FieldScript pf;
    private readonly GameSettings gamset;
    private readonly SplitMix64 rng;
    private readonly List<int> candidates = new();
    private readonly List<int> path = new();
    private ScratchBoard? board;

    public readonly int[][][] sourceGeoPattern =
    {
        new[] { new[] { 0, 0 }, new[] { 0, 1 }, new[] { 1, 0 } },
        new[] { new[] { 0, 0 }, new[] { 0, 2 }, new[] { 1, 0 } },
        new[] { new[] { 0, 1 }, new[] { 0, 2 }, new[] { 1, 0 } },
        new[] { new[] { 0, 1 }, new[] { 0, 3 }, new[] { 1, 0 } },
        new[] { new[] { 0, 0 }, new[] { 0, 2 }, new[] { 2, 1 } },
        new[] { new[] { 0, 1 }, new[] { 0, 3 }, new[] { 2, 0 } },
    };

    /// <param name="gl">The rule engine whose play field serves as the scratch board.</param>
    /// <param name="random">The generator to draw from; the current game's (see <see cref="SeedShared"/>) by default.</param>
    public GameSource(GameLogic gl, SplitMix64? random = null)
    {
        this.gl = gl ?? throw new ArgumentNullException(nameof(gl));
        pf = gl.PlayField;
        gamset = gl.MyGameSettings;
        rng = random ?? shared.Random;
    }

    /// <summary>The settings whose bounds and field size the tasks follow (those of the rule engine).</summary>
    public GameSettings Settings => gamset;

    /// <summary>
    /// Seeds the current game's generator that every <see cref="GameSource"/> created without its own draws from,
    /// so one seed gives one sequence of games (the game window's --seed).
    /// </summary>
    public static void SeedShared(ulong seed) => shared.Random = new SplitMix64(seed);

    /// <summary>Reads a seed as a decimal number, negative values included (as their two's complement).</summary>
    public static bool TryParseSeed(string? text, out ulong seed)
    {
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seed))
        {
            return true;
        }

        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var signed))
        {
            seed = unchecked((ulong)signed);
            return true;
        }

        return false;
    }

    /// <summary>A task for the level, centred on a field of the given size; fails after 50 failed attempts.</summary>
    public Game CreateGameByLevel(int level, int colCnt, int halfRowCnt)
    {
        // No value can be a target: every attempt is bound to fail, so none is made (and nothing is drawn).
        if (gamset.EffectiveMinTargetValue() > gamset.MaxTargetValue)
        {
            throw new InvalidOperationException(NoGameMessage);
        }

        // The scratch tasks are played on arrays over the field's cells; the field itself stays as it is.
        if (board is null || !ReferenceEquals(board.Cells, pf.CellArray))
        {
            board = new ScratchBoard(pf, gamset);
        }

        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var game = TryCreateGameByLevel(board, level, colCnt, halfRowCnt);
            if (game is not null)
            {
                return game;
            }
        }

        throw new InvalidOperationException(NoGameMessage);
    }

    /// <summary>A copy whose target, sources and solution are moved by the transformer.</summary>
    public static Game CreateTransformedGame(Game orig, HexaTransformer ht)
    {
        var game = new Game(orig);
        for (var i = 0; i < game.t.Count; i++)
        {
            Move(game.t[i], orig.t[i], ht);
        }

        for (var i = 0; i < game.s.Count; i++)
        {
            Move(game.s[i], orig.s[i], ht);
        }

        // The solution moves with the task, so it names cells of the moved game.
        for (var i = 0; i < (game.sol?.Count ?? 0); i++)
        {
            Move(game.sol![i], orig.sol![i], ht);
        }

        return game;
    }

    public Game GetGameById(long id) => throw new NotSupportedException("GameSource.getGameById(long id) is not implemented");

    /// <summary>Minimum complexity of a level's target: 1.75 × level, halves to even.</summary>
    public static int MinComplexity(int level) => (int)Math.Round(1.75 * level, MidpointRounding.ToEven);

    private static void Move(int[] into, int[] from, HexaTransformer ht)
    {
        var (x, y) = ht.doTransform(from);
        into[0] = x;
        into[1] = y;
    }

    private Game? TryCreateGameByLevel(ScratchBoard b, int level, int colCnt, int halfRowCnt)
    {
        var sources = generateRandomSourceInCenter(level, colCnt, halfRowCnt);
        b.Reset();
        var grid = pf.hpArr!;
        foreach (var s in sources)
        {
            var cell = grid.GetObj(s.x, s.y);
            if (cell is null)
            {
                return null;
            }

            b.Place(cell.Index, s.value, isSource: true);
        }

        var m = MinComplexity(level);
        int target;
        while (true)
        {
            var move = generateNewMove(b);
            if (move < 0)
            {
                return null;
            }

            var c = b.Complexity(move);
            if (c >= 2 && c >= m)
            {
                target = move;
                break;
            }
        }

        var value = b.Value(target);
        if (!gamset.IsAllowedGeneratedCellValue(value, isTarget: true))
        {
            return null;
        }

        b.PathInLevelOrder(target, path);
        if (path.Any(i => !gamset.IsAllowedCellValue(b.Value(i))))
        {
            return null;
        }

        var cells = b.Cells;
        var game = new Game
        {
            t = { new[] { cells[target].X, cells[target].Y, value } },
            sol = path.Select(i => new[] { cells[i].X, cells[i].Y, b.Value(i) }).ToList(),
        };
        game.s.AddRange(sources.Select(s => s.ToTriple()));
        return centralizeGame(game, colCnt, halfRowCnt);
    }

    private List<PrimitiveCell> generateRandomSourceInCenter(int level, int colCnt, int halfRowCnt)
    {
        for (var i = 0; i < 1000; i++)
        {
            var set = generateRandomSourceInCenterUnchecked(level, colCnt, halfRowCnt);
            if (checkSourcePlausibility(set))
            {
                return set;
            }
        }

        throw new InvalidOperationException("GameSource: no plausible source set could be drawn");
    }

    private List<PrimitiveCell> generateRandomSourceInCenterUnchecked(int level, int colCnt, int halfRowCnt)
    {
        var pattern = sourceGeoPattern[rng.Next(0, 6)];
        var mx = (pattern.Min(p => p[0]) + pattern.Max(p => p[0])) / 2;
        var my = (pattern.Min(p => p[1]) + pattern.Max(p => p[1])) / 2;
        var ht = new HexaTransformer();
        if (rng.Next(0, 2) == 0)
        {
            ht.addTransformElement(HexaTransformType.FlipAroundHorizontalAxis, mx, my);
        }

        var k = rng.Next(0, 2 * Math.Max(level, 1));
        for (var i = 0; i < k; i++)
        {
            ht.addTransformElement(HexaTransformType.Rotate60AroundPoint, mx, my);
        }

        ht.addTransformElement(HexaTransformType.MoveByVector, colCnt / 2, halfRowCnt / 4);

        // A minimum above the maximum is read as the range between the two.
        var lo = gamset.EffectiveMinSourceValue();
        var hi = gamset.EffectiveMaxSourceValue();
        if (lo > hi)
        {
            (lo, hi) = (hi, lo);
        }

        var cells = new List<PrimitiveCell>(3);
        var zeroGiven = false;
        var gcd = 0L;
        foreach (var p in pattern)
        {
            var (x, y) = ht.doTransform(p);
            // Inclusive draw: hi + 1 would wrap around for a maximum of int.MaxValue.
            var v = rng.NextInclusive(lo, hi);
            while (zeroGiven && v == 0)
            {
                v = rng.NextInclusive(lo, hi);
            }

            zeroGiven |= v == 0;
            if (v != 0)
            {
                gcd = Gcd(gcd, Math.Abs((long)v)); // |int.MinValue| does not fit an int
            }

            cells.Add(new PrimitiveCell(x, y, v));
        }

        // Reducing by the common divisor must not take a value below the user's minimum (it only moves values
        // towards zero, so only a positive minimum can be crossed).
        if (gcd > 1 && cells.All(c => c.value == 0 || c.value / gcd >= lo || c.value < 0))
        {
            foreach (var c in cells)
            {
                c.value = (int)(c.value / gcd);
            }
        }

        return cells;
    }

    // Plausible when the linked pairs use at least two axes.
    private static bool checkSourcePlausibility(List<PrimitiveCell> set)
    {
        LinkValueType? first = null;
        for (var i = 0; i < set.Count; i++)
        {
            for (var j = i + 1; j < set.Count; j++)
            {
                var d = HexaUtil.GetLinkValueType(set[i].x, set[i].y, set[j].x, set[j].y);
                if (d == LinkValueType.None)
                {
                    continue;
                }

                if (first is null)
                {
                    first = d;
                }
                else if (!HexaUtil.LinkValuesAreParallel(first.Value, d))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // A random fillable cell gets one of the values its pairs demand (they all demand the same one); -1: no move.
    private int generateNewMove(ScratchBoard b)
    {
        b.ListFillable(candidates);
        if (candidates.Count == 0)
        {
            return -1;
        }

        var c = candidates[rng.Next(0, candidates.Count)];
        Span<int> values = stackalloc int[9];
        var count = b.Pairs(c, values, default);
        var allowed = 0;
        for (var k = 0; k < count; k++)
        {
            if (gamset.IsAllowedGeneratedCellValue(values[k], false))
            {
                values[allowed++] = values[k];
            }
        }

        if (allowed == 0)
        {
            return -1;
        }

        b.Place(c, values[rng.Next(0, allowed)], isSource: false);
        return c;
    }

    /// <summary>Shifts a task so its cells stand in the middle of the field (an even column shift keeps parities).</summary>
    public static Game centralizeGame(Game game, int colCnt, int halfRowCnt)
    {
        var b = game.GetIdxBoundCoords();
        var low = 2 * b.minY + (b.xAtMinY & 1);
        var high = 2 * b.maxY + (b.xAtMaxY & 1);
        var slackX = RoundToFour(colCnt - 1 - b.minX - b.maxX);
        var slackY = RoundToFour(halfRowCnt - 1 - low - high);
        var ht = new HexaTransformer();
        ht.addTransformElement(HexaTransformType.MoveByVector, slackX / 2, slackY / 4);
        return CreateTransformedGame(game, ht);
    }

    private static int RoundToFour(int slack) => ((slack + 4000) % 4) switch
    {
        1 => slack - 1,
        2 => slack - 2,
        3 => slack + 1,
        _ => slack,
    };

    private static long Gcd(long a, long b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }
}
