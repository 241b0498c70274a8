using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Core.Hints;
using Kolvane.Core.Puzzle;
using Kolvane.Core.Tests.Puzzle;

namespace Kolvane.Core.Tests.Hints;

public class HintFinderTests
{
    // Column 4: 2, 3 give 5 above them, then 3 + 5 = 8, then 5 + 8 = 13.
    private const string Column = "{\"t\":[[4,5,13]],\"s\":[[4,1,2],[4,2,3]]}";

    private static HeadlessBoard Board(string task, NumberSignMode mode = NumberSignMode.AllIntegers)
    {
        var b = BoardBuilder.Board(mode);
        b.NewGame(BoardBuilder.Task(task));
        return b;
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void The_first_step_names_the_cell_its_value_and_the_line_that_demands_it()
    {
        var b = Board(Column);
        var hint = HintFinder.Find(b.Logic);

        Assert.Equal(HintKind.Step, hint.Kind);
        Assert.Equal((new HintCell(4, 3), 5), (hint.Cell!.Value, hint.Value!.Value));
        Assert.Equal((new HintCell(4, 1), new HintCell(4, 2)), hint.Pair);
        Assert.Equal(new HintLine(new(4, 1), 2, new(4, 2), 3, new(4, 3), 5), hint.Line);
        Assert.True(hint.Line!.Holds);
        Assert.Equal("(4, 3) = 5: 5 = 2 + 3, the line through (4, 1), (4, 2), (4, 3)", HintText.Describe(hint));
    }

    [Fact]
    public void Hints_lead_to_the_win_and_then_say_solved()
    {
        var b = Board(Column);
        var steps = new List<(HintCell, int)>();
        for (var hint = HintFinder.Find(b.Logic); hint.Kind == HintKind.Step; hint = HintFinder.Find(b.Logic))
        {
            steps.Add((hint.Cell!.Value, hint.Value!.Value));
            Assert.True(b.Enter(hint.Cell.Value.X, hint.Cell.Value.Y, Text(hint.Value.Value)));
        }

        Assert.Equal(new[] { (new HintCell(4, 3), 5), (new HintCell(4, 4), 8) }, steps);
        Assert.Equal(MainStateType.OuterGame, b.States.MainState);
        Assert.Equal(HintKind.Solved, HintFinder.Find(b.Logic).Kind);
    }

    [Fact]
    public void A_value_against_two_grounded_cells_is_named_with_their_line()
    {
        var b = Board(Column);
        b.Enter(4, 3, "6");
        var hint = HintFinder.Find(b.Logic);

        Assert.Equal(HintKind.WrongValue, hint.Kind);
        Assert.Equal((new HintCell(4, 3), 6, 5), (hint.Cell!.Value, hint.Value!.Value, hint.Demanded!.Value));
        Assert.Equal((new HintCell(4, 1), new HintCell(4, 2)), hint.Pair);
        Assert.False(hint.Line!.Holds);
        Assert.Equal("(4, 3) holds 6 but the line through (4, 1), (4, 2), (4, 3) demands 5: 5 = 2 + 3", HintText.Describe(hint));

        b.Enter(4, 3, "");
        Assert.Equal(HintKind.Step, HintFinder.Find(b.Logic).Kind);
    }

    [Fact]
    public void A_right_entry_made_wrong_by_an_ungrounded_one_blames_the_ungrounded_one()
    {
        // Target far away so the column above stays free: 2, 3, 5, 8 from below; 9 entered at (4, 5) first.
        var b = Board("{\"t\":[[8,2,50]],\"s\":[[4,1,2],[4,2,3]]}");
        b.Enter(4, 5, "9");
        Assert.Equal(HexaState.SetAndUngrounded, b.Cell(4, 5).MyState);
        b.Enter(4, 3, "5");
        b.Enter(4, 4, "8"); // 3 + 5 = 8 is right, but 9 - 5 = 4 is what (4, 3), (4, 5) ask of it
        Assert.Equal(HexaState.Error, b.Cell(4, 4).MyState);

        var hint = HintFinder.Find(b.Logic);
        Assert.Equal(HintKind.WrongValue, hint.Kind);
        Assert.Equal((new HintCell(4, 5), 9, 13), (hint.Cell!.Value, hint.Value!.Value, hint.Demanded!.Value));
        Assert.Equal((new HintCell(4, 3), new HintCell(4, 4)), hint.Pair);
        Assert.Equal(new HintLine(new(4, 3), 5, new(4, 4), 8, new(4, 5), 9), hint.Line);
    }

    [Fact]
    public void An_ungrounded_entry_that_blocks_the_only_route_is_named()
    {
        // The target 13 at (4, 5) needs 5 and 8 below it; 9 entered at (4, 4) blocks the column.
        var b = Board("{\"t\":[[4,5,13]],\"s\":[[4,1,2],[4,2,3]]}");
        b.Enter(4, 4, "9");
        var hint = HintFinder.Find(b.Logic);
        Assert.Equal(HintKind.WrongValue, hint.Kind);
        Assert.Equal((new HintCell(4, 4), 9, 8), (hint.Cell!.Value, hint.Value!.Value, hint.Demanded!.Value));
    }

    [Fact]
    public void A_value_the_sign_mode_forbids_is_named_as_such()
    {
        var b = Board(Column, NumberSignMode.NonNegative);
        b.Enter(8, 8, "-4");
        var hint = HintFinder.Find(b.Logic);
        Assert.Equal((HintKind.ForbiddenValue, new HintCell(8, 8), -4), (hint.Kind, hint.Cell!.Value, hint.Value!.Value));
        Assert.Null(hint.Line);
    }

    [Theory]
    [InlineData("{\"t\":[[8,8,9]],\"s\":[[1,1,2],[6,6,3]]}")] // sources on no common line
    [InlineData("{\"t\":[[8,8,9]],\"s\":[[4,1,2]]}")]
    public void A_task_with_nothing_to_derive_says_so(string task)
    {
        var hint = HintFinder.Find(Board(task).Logic);
        Assert.Equal(HintKind.NoStep, hint.Kind);
        Assert.Equal("no value follows from the board", HintText.Describe(hint));
    }

    [Fact]
    public void Without_a_target_any_derivable_cell_is_a_step()
    {
        var b = BoardBuilder.Board(gameMode: GameModeType.Rededudude);
        b.NewGame(BoardBuilder.Task("{\"t\":[],\"s\":[[4,1,2],[4,2,3]]}"));
        var hint = HintFinder.Find(b.Logic);
        Assert.Equal(HintKind.Step, hint.Kind);
        Assert.Equal(hint.Line!.Upper == hint.Cell ? hint.Line.LowerValue + hint.Line.MiddleValue : hint.Value, hint.Value);
        Assert.True(hint.Line.Holds);
    }

    /// <summary>
    /// From the empty board, hints alone solve every task of the five lowest levels, and each one is a cell whose value
    /// follows now: empty, demanded by two grounded cells or sources, and grounded once entered. Once per task a
    /// wrong value is entered first, and the next hint must name it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Taking_hints_solves_a_thousand_generated_tasks(int level)
    {
        var b = Generated(level);
        for (var task = 0; task < 1000; task++)
        {
            b.NewGame();
            Follow(b, level, task, maxHints: 200);
            Assert.Equal(MainStateType.OuterGame, b.States.MainState);
        }
    }

    /// <summary>
    /// On the higher levels every hint is sound in the same way (the route search does not always reach the
    /// target there yet, so solving is not asserted).
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(10)]
    public void Every_hint_on_higher_levels_follows_from_the_board(int level)
    {
        var b = Generated(level);
        for (var task = 0; task < 10; task++)
        {
            b.NewGame();
            Follow(b, level, task, maxHints: 6);
        }
    }

    /// <summary>
    /// The game asks for each hint through the static Find: it keeps the route of the game's last hint as a finder
    /// of its own does, where a finder made afresh for every hint may hop to another route.
    /// </summary>
    [Fact]
    public void The_static_find_keeps_the_route_of_the_game_between_hints()
    {
        var source = Generated(9);
        var hopped = 0;
        for (var task = 0; task < 20; task++)
        {
            var game = source.NewGame();
            game.sol = null;
            var text = game.ToJson();
            var kept = Steps(text, b => new HintFinder(b.Logic).Find, shared: true);
            Assert.Equal(kept, Steps(text, b => () => HintFinder.Find(b.Logic), shared: false));
            hopped += kept.SequenceEqual(Steps(text, b => new HintFinder(b.Logic).Find, shared: false)) ? 0 : 1;
        }

        Assert.True(hopped > 0, "no task where a fresh finder per hint takes another route; the test shows nothing");
    }

    // The hints taken on the task until it is solved or no step follows; shared: one finder for the whole task.
    private static List<(HintKind, HintCell?, int?)> Steps(string task, Func<HeadlessBoard, Func<Hint>> finder, bool shared)
    {
        var b = Board(task, GameSettings.FreshDefaults().NumberSignMode);
        var find = finder(b);
        var steps = new List<(HintKind, HintCell?, int?)>();
        for (var i = 0; i < 200; i++)
        {
            var hint = (shared ? find : finder(b))();
            steps.Add((hint.Kind, hint.Cell, hint.Value));
            if (hint.Kind != HintKind.Step)
            {
                break;
            }

            b.Enter(hint.Cell!.Value.X, hint.Cell.Value.Y, Text(hint.Value!.Value));
        }

        return steps;
    }

    private static HeadlessBoard Generated(int level)
    {
        var settings = GameSettings.FreshDefaults();
        settings.CurrentGameLevel = level;
        return new HeadlessBoard(settings, GameModeType.Dazazovid, new SplitMix64((ulong)level * 7919));
    }

    private static void Follow(HeadlessBoard b, int level, int task, int maxHints)
    {
        var finder = new HintFinder(b.Logic);
        var mistakeMade = false;
        for (var steps = 0; steps < maxHints; steps++)
        {
            var hint = finder.Find();
            if (hint.Kind == HintKind.Solved)
            {
                return;
            }

            Assert.True(hint.Kind == HintKind.Step, $"level {level} task {task}: {HintText.Describe(hint)}");
            var (x, y) = (hint.Cell!.Value.X, hint.Cell.Value.Y);
            var cell = b.Cell(x, y);
            Assert.Equal(("", HexaState.None), (cell.Text, cell.MyState));
            foreach (var p in new[] { hint.Pair!.Value.First, hint.Pair.Value.Second })
            {
                Assert.Contains(b.Cell(p.X, p.Y).MyState, new[] { HexaState.Source, HexaState.SetAndGrounded });
            }

            Assert.True(hint.Line!.Holds);
            Assert.Contains(hint.Cell.Value, hint.Line.Cells);
            if (!mistakeMade)
            {
                mistakeMade = true;
                b.Enter(x, y, Text(hint.Value!.Value + 1));
                var named = finder.Find();
                Assert.Equal((HintKind.WrongValue, hint.Cell), (named.Kind, named.Cell));
                Assert.Equal(hint.Value, named.Demanded);
                b.Enter(x, y, "");
            }

            Assert.True(b.Enter(x, y, Text(hint.Value!.Value)));
            Assert.True(cell.MyState == HexaState.SetAndGrounded || b.States.MainState == MainStateType.OuterGame, $"level {level} task {task}: {cell.MyState}");
        }
    }
}
