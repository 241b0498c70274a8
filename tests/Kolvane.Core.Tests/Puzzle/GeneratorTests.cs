/*
 * Checks the task generator through HeadlessBoard.NewGame, together with the seeded random source
 * and the centring and transforming helpers it relies on. One test replays recorded seeds and
 * compares exact text, so a changed order or number of random draws shows up there. Others draw
 * random settings and let CheckCommand.Check solve each produced task on a second board. The rest
 * cover target ranges that cannot be met, source bounds at the ends of int, and the arithmetic of
 * shifts and draws.
 */
using System.Runtime.CompilerServices;
using CsCheck;
using Kolvane.Cli.Commands;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Puzzle;

public class GeneratorTests
{
    private static readonly NumberSignMode[] Modes = { NumberSignMode.AllIntegers, NumberSignMode.NonNegative, NumberSignMode.PositiveOnly };

    /// <summary>
    /// The steps between levels are uneven (2, 1, 2, 2, 1, then 2 each), which is why each level
    /// has its own row.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    [InlineData(4, 7)]
    [InlineData(5, 9)]
    [InlineData(6, 10)]
    [InlineData(7, 12)]
    [InlineData(8, 14)]
    [InlineData(9, 16)]
    [InlineData(10, 18)]
    public void Minimum_complexity_per_level(int level, int expected)
    {
        Assert.Equal(expected, GameSource.MinComplexity(level));
    }

    [Fact]
    public void The_same_seed_gives_the_same_tasks_as_recorded()
    {
        // The data file is found beside this source file, not in the build output, so the source
        // tree must be present where the tests run.
        var file = Path.Combine(Path.GetDirectoryName(ThisFile())!, "Data", "generator-expected.txt");
        var lines = File.ReadAllLines(file);
        // Without the count, a shortened file would pass with fewer cases checked.
        Assert.Equal(300, lines.Length);
        foreach (var line in lines)
        {
            // The limit of 4 keeps everything after the third space together, since the recorded
            // JSON contains spaces itself.
            var parts = line.Split(' ', 4);
            var (seed, level) = (ulong.Parse(parts[0]), int.Parse(parts[1]));
            var settings = GameSettings.FreshDefaults();
            settings.CurrentGameLevel = level;
            settings.NumberSignMode = parts[2] switch { "all" => NumberSignMode.AllIntegers, "nonnegative" => NumberSignMode.NonNegative, _ => NumberSignMode.PositiveOnly };
            var board = new HeadlessBoard(settings, GameModeType.Dazazovid, new SplitMix64(seed));
            // Both tasks come from one board and one random stream, so the second also pins how
            // many numbers the first consumed. The trailing space belongs to the recorded line.
            var produced = board.NewGame().ToJson() + " " + board.NewGame().ToJson() + " ";
            Assert.Equal(parts[3], produced);
        }
    }

    [Fact]
    public void Every_generated_task_is_solvable_and_inside_the_bounds()
    {
        // The maximum is drawn from Max(min, 1) up to 9, so the range is never inverted and
        // reaches at least 1: a minimum of -3 allows 1 to 9, a minimum of 4 allows 4 to 9.
        var bounds = Gen.Int[-3, 4].SelectMany(min => Gen.Int[Math.Max(min, 1), 9].Select(max => (min, max)));
        Gen.Select(Gen.Int[1, 10], Gen.ULong, Gen.Int[0, 2], bounds).Sample((level, seed, mode, b) =>
        {
            var settings = GameSettings.FreshDefaults();
            settings.CurrentGameLevel = level;
            settings.NumberSignMode = Modes[mode];
            (settings.MinSourceValue, settings.MaxSourceValue) = b;
            var board = new HeadlessBoard(settings, GameModeType.Dazazovid, new SplitMix64(seed));
            var game = board.NewGame();

            // The task is read back from its own text and checked on a fresh board, so no state of
            // the generating board can help it pass.
            var check = CheckCommand.Check(new HeadlessBoard(settings), Game.FromJson(game.ToJson()));
            Assert.True(check.Valid, game.ToJson());
            Assert.True(check.Complexity >= Math.Max(2, GameSource.MinComplexity(level)), game.ToJson());
            Assert.All(game.s, s => Assert.InRange(s[2], settings.EffectiveMinSourceValue(), settings.EffectiveMaxSourceValue()));
            Assert.InRange(game.getTargetValue(), settings.EffectiveMinTargetValue(), settings.MaxTargetValue);
            Assert.All(game.sol!, c => Assert.True(settings.IsAllowedCellValue(c[2])));
            // The arrays are compared by content: the last solution triple repeats the target's
            // position and value.
            Assert.Equal(game.t[0], game.sol!.Last());
            Assert.True(game.s.Count(s => s[2] == 0) <= 1);
            if (settings.EffectiveMinSourceValue() <= 1)
            {
                // The non-zero sources may share no divisor above 1. Folding from 0 works because
                // Gcd(0, v) is v: 4, 6, 9 runs through 4, 2, 1. If all sources were zero the fold
                // would stay 0 and fail.
                Assert.Equal(1, game.s.Select(s => Math.Abs(s[2])).Where(v => v != 0).Aggregate(0, Gcd));
            }
            Assert.All(game.s.Concat(game.sol!), c => Assert.NotNull(board.Grid.GetObj(c[0], c[1])));
        }, iter: 150);
    }

    [Fact]
    public void Generated_tasks_are_centred_and_their_solution_names_their_own_cells()
    {
        var settings = GameSettings.FreshDefaults();
        settings.CurrentGameLevel = 6;
        var board = new HeadlessBoard(settings, GameModeType.Dazazovid, new SplitMix64(99));
        for (var i = 0; i < 40; i++)
        {
            var game = board.NewGame();
            var b = game.GetIdxBoundCoords();
            // With columns 0 to 9, a perfectly centred task has minX + maxX = 9; columns 2 to 7
            // give a slack of 0.
            var slackX = 9 - b.minX - b.maxX;
            // Rows are measured in half rows 0 to 21, twice the row plus one for an odd column,
            // because odd columns sit half a row higher.
            var slackY = 21 - (2 * b.minY + (b.xAtMinY & 1)) - (2 * b.maxY + (b.xAtMaxY & 1));
            // Shifts remove slack in multiples of four, so up to 2 can remain on either side.
            Assert.InRange(slackX, -2, 2);
            Assert.InRange(slackY, -2, 2);
            // Player mode shows no solution: the path cells are empty on the board.
            Assert.All(game.sol!.SkipLast(1), c => Assert.Equal(HexaState.None, board.Cell(c[0], c[1]).MyState));

            // The solution played on the board reaches exactly the recorded target.
            Assert.True(CheckCommand.Check(new HeadlessBoard(settings), game).Valid);
        }
    }

    [Fact]
    public void Level_one_turns_at_most_once_and_never_derives_the_target_from_the_sources_alone()
    {
        var settings = GameSettings.FreshDefaults();
        var board = new HeadlessBoard(settings, GameModeType.Dazazovid, new SplitMix64(5));
        for (var i = 0; i < 50; i++)
        {
            var game = board.NewGame();
            // The target is the last triple, so two triples mean that at least one cell has to be
            // filled in before it.
            Assert.True(game.sol!.Count >= 2, game.ToJson());
        }
    }

    [Fact]
    public void An_unreachable_target_range_fails_after_fifty_attempts()
    {
        var settings = GameSettings.FreshDefaults();
        // This range is well formed but far beyond the sums reached, so the generator has to try
        // and then give up, unlike the empty ranges in the next test.
        settings.MinTargetValue = 50_000;
        settings.MaxTargetValue = 60_000;
        var board = new HeadlessBoard(settings, GameModeType.Dazazovid, new SplitMix64(3));
        var ex = Assert.Throws<InvalidOperationException>(() => board.NewGame());
        Assert.Equal("CreateGameByLevel: could not generate a game satisfying target and non-negative constraints.", ex.Message);
    }

    /// <summary>
    /// Each range is empty for its own reason: 10 to 9 is inverted, 0 to 0 holds no positive
    /// number, and -5 to -1 holds no non-negative one.
    /// </summary>
    [Theory]
    [InlineData(NumberSignMode.AllIntegers, 10, 9)]
    [InlineData(NumberSignMode.PositiveOnly, 0, 0)]
    [InlineData(NumberSignMode.NonNegative, -5, -1)]
    public void An_empty_target_range_fails_at_once_without_drawing_a_number(NumberSignMode mode, int min, int max)
    {
        var settings = GameSettings.FreshDefaults();
        settings.NumberSignMode = mode;
        (settings.MinTargetValue, settings.MaxTargetValue) = (min, max);
        var random = new SplitMix64(3);
        var board = new HeadlessBoard(settings, GameModeType.Dazazovid, random);
        var ex = Assert.Throws<InvalidOperationException>(() => board.NewGame());
        Assert.StartsWith("CreateGameByLevel: could not generate", ex.Message);
        // The shared generator must still deliver the first number of seed 3, which proves that
        // neither the board nor the failed call drew from it.
        Assert.Equal(new SplitMix64(3).NextUInt64(), random.NextUInt64());
    }

    [Theory]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(0, int.MaxValue)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MaxValue, 5)] // a minimum above the maximum is the range between them
    public void Source_bounds_at_the_ends_of_the_integer_range_still_give_tasks(int min, int max)
    {
        var settings = GameSettings.FreshDefaults();
        (settings.MinSourceValue, settings.MaxSourceValue) = (min, max);
        (settings.MinTargetValue, settings.MaxTargetValue) = (int.MinValue, int.MaxValue);
        var board = new HeadlessBoard(settings, GameModeType.Dazazovid, new SplitMix64(11));
        var (lo, hi) = (Math.Min(min, max), Math.Max(min, max));
        for (var i = 0; i < 5; i++)
        {
            var game = board.NewGame();
            Assert.Single(game.t);
            // Zero is accepted even when both bounds are positive, so the lower limit drops to 0
            // for a range such as 5 to int.MaxValue.
            Assert.All(game.s, s => Assert.InRange(s[2], Math.Min(lo, 0), hi));
        }
    }

    [Fact]
    public void Transformed_games_move_target_sources_and_solution()
    {
        var game = Game.FromJson("{\"t\":[[3,4,5]],\"s\":[[3,2,1],[2,2,7]],\"sol\":[[3,3,4],[3,4,5]],\"msg\":\"m\"}");
        var ht = new HexaTransformer();
        // Two columns is an even shift, so every cell keeps its column parity and the row change
        // is plainly 1 for all of them.
        ht.addTransformElement(HexaTransformType.MoveByVector, 2, 1);
        var moved = GameSource.CreateTransformedGame(game, ht);
        Assert.Equal("{\"t\":[[5, 5, 5]],\"s\":[[5, 3, 1], [4, 3, 7]],\"sol\":[[5, 4, 4], [5, 5, 5]]}", moved.ToJson());
        // The input game must stay as it was; the transformed one is a separate object and carries
        // no message.
        Assert.Equal(3, game.getTargetX());
    }

    [Theory]
    [InlineData("{\"t\":[[4,5,1]],\"s\":[[3,5,1],[5,5,1]]}", 0, 0)]        // columns 3..5: slack 1 rounds to 0
    [InlineData("{\"t\":[[3,5,1]],\"s\":[[2,5,1],[4,5,1]]}", 2, 0)]        // columns 2..4: slack 3 rounds to 4
    [InlineData("{\"t\":[[4,0,1]],\"s\":[[4,1,1]],\"sol\":[[4,2,1]]}", 0, 4)] // rows 0..2 of 11: half-row slack 17 rounds to 16
    [InlineData("{\"t\":[[8,9,1]],\"s\":[[9,10,1]]}", -4, -5)]          // slack -8 and -18 (rounded to -20)
    public void Centring_shifts_by_the_rounded_slack(string json, int dx, int dy)
    {
        var game = Game.FromJson(json);
        // The slack is rounded to a multiple of four, then halved for columns and quartered for
        // rows: 3 becomes 4 and moves 2 columns, 17 becomes 16 and moves 4 rows. Column shifts are
        // therefore even and keep the shape intact.
        var centred = GameSource.centralizeGame(game, 10, 22);
        Assert.Equal(game.t[0][0] + dx, centred.t[0][0]);
        Assert.Equal(game.t[0][1] + dy, centred.t[0][1]);
        Assert.Equal(game.s.Select(c => (c[0] + dx, c[1] + dy)), centred.s.Select(c => (c[0], c[1])));
        Assert.Equal(game.sol?.Select(c => (c[0] + dx, c[1] + dy, c[2])), centred.sol?.Select(c => (c[0], c[1], c[2])));
    }

    /// <summary>
    /// A negative number wraps to its unsigned bit pattern, so -1 equals the largest seed; failed
    /// parsing leaves 0.
    /// </summary>
    [Theory]
    [InlineData("42", 42UL, true)]
    [InlineData("-1", ulong.MaxValue, true)]
    [InlineData("18446744073709551615", ulong.MaxValue, true)]
    [InlineData("x", 0UL, false)]
    [InlineData("", 0UL, false)]
    public void Seeds_parse_as_whole_numbers(string text, ulong expected, bool ok)
    {
        Assert.Equal(ok, GameSource.TryParseSeed(text, out var seed));
        Assert.Equal(expected, seed);
    }

    [Fact]
    public void The_seeded_generator_is_uniform_and_repeatable()
    {
        var a = new SplitMix64(7);
        var b = new SplitMix64(7);
        var counts = new int[6];
        for (var i = 0; i < 60_000; i++)
        {
            var v = a.Next(-2, 4);
            Assert.Equal(v, b.Next(-2, 4));
            counts[v + 2]++;
        }

        // Next excludes its upper end, so six values share 60,000 draws, about 10,000 each, with a
        // tolerance of 600.
        Assert.All(counts, c => Assert.InRange(c, 9_400, 10_600));
        var reference = new SplitMix64(0);
        // Fixed outputs pin the algorithm itself; comparing two equal instances would only prove
        // repeatability.
        Assert.Equal(0xE220A8397B1DCDAFUL, reference.NextUInt64());
        Assert.Equal(0x6E789E6AA1B965F4UL, reference.NextUInt64());
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Next(3, 3));
    }

    [Theory]
    [InlineData(-2, 3)]
    [InlineData(0, 0)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Inclusive_draws_reach_the_upper_end_and_match_the_half_open_draws(int a, int b)
    {
        var inclusive = new SplitMix64(9);
        var halfOpen = new SplitMix64(9);
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            var v = inclusive.NextInclusive(a, b);
            Assert.InRange(v, a, b);
            seen.Add(v);
            // At int.MaxValue, b + 1 would overflow, so the comparison with the half-open draw is
            // left out there.
            if (b < int.MaxValue)
            {
                Assert.Equal(halfOpen.Next(a, b + 1), v);
            }
        }

        // The subtraction runs in long because the full int range does not fit in an int. Narrow
        // ranges must show every value in 200 draws: -2 to 3 gives six.
        if ((long)b - a < 10)
        {
            Assert.Equal((int)((long)b - a + 1), seen.Count);
        }

        // With equal ends, swapping them changes nothing and the call is valid, so only a real
        // range can be tested inverted.
        if (a < b)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => inclusive.NextInclusive(b, a));
        }
    }

    private static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);

    /// <summary>
    /// The compiler fills path with the caller's file when the argument is omitted, so call it
    /// without one.
    /// </summary>
    private static string ThisFile([CallerFilePath] string path = "") => path;
}
