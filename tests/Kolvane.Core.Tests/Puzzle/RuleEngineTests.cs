/*
 * Checks how the board judges entries, when it declares a win and what it writes back to the Game.
 * A test sets a task with NewGame, then commits values with Enter, which evaluates the cell and
 * those depending on it. Along a line each value is the sum of the two before it, and a cell is
 * grounded once such a pair leads back to the sources. A valid target ends a player's game, but
 * creator mode carries on. The path of a target holds the grounded cells by level and yields the
 * complexity.
 */
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Puzzle;

public class RuleEngineTests
{
    /// <summary>
    /// The sources 2 and 3 lie directly below the target and add up to its 5, so the task is solved
    /// without a single entry.
    /// </summary>
    private const string TwoSourcesTask = "{\"t\":[[4,3,5]],\"s\":[[4,1,2],[4,2,3]]}";

    [Fact]
    public void Setting_the_task_does_not_win_but_the_first_evaluated_edit_does()
    {
        var b = BoardBuilder.Board();
        HexaScript? won = null;
        b.NewGame(BoardBuilder.Task(TwoSourcesTask));
        // The handler is attached after NewGame, so it is the InGame check below that shows the
        // set-up did not win.
        b.Logic.GameWon += t => won = t;
        Assert.Equal(MainStateType.InGame, b.States.MainState);
        Assert.Equal(HexaState.Target, b.Cell(4, 3).MyState);
        Assert.Equal(HexaState.Source, b.Cell(4, 1).MyState);

        // The cell has nothing to do with the sources or the target; evaluating any edit is enough
        // to notice the finished solution.
        Assert.True(b.Enter(8, 8, "1"));

        Assert.Equal(MainStateType.OuterGame, b.States.MainState);
        Assert.Same(b.Cell(4, 3), won);
        var target = b.Cell(4, 3);
        // The target follows from the sources alone, so its path holds just itself at level 1;
        // sources are not part of a path.
        Assert.Equal(new[] { target }, target.Path);
        Assert.Equal(1, target.Lev);
        Assert.Equal(1, b.Logic.SortPathCalculateComplexity(target));
        Assert.False(b.Enter(7, 7, "1")); // the board takes no edits after the win
    }

    [Fact]
    public void Creator_mode_never_ends_the_game()
    {
        var b = BoardBuilder.Board(gameMode: GameModeType.Rededudude);
        b.NewGame(BoardBuilder.Task(TwoSourcesTask));
        b.Enter(8, 8, "1");
        Assert.Equal(MainStateType.InGame, b.States.MainState);
        // The solution is valid here too, so it is the mode and not the board that keeps the game
        // running.
        Assert.True(b.Logic.HasValidSolutionOnField());
    }

    [Fact]
    public void A_grounded_pair_that_contradicts_the_target_prevents_the_win()
    {
        // Target (4, 3) = 5: (4,1)+(4,2) demand 5, while the cell above, (4,4), with (4,5) demands 9 - 3 = 6.
        var b = BoardBuilder.Board();
        b.NewGame(BoardBuilder.Task("{\"t\":[[4,3,5]],\"s\":[[4,1,2],[4,2,3],[4,5,9],[4,4,3]]}"));
        b.Enter(8, 8, "1");
        Assert.False(b.Logic.HasValidSolutionOnField());
        Assert.Equal(MainStateType.InGame, b.States.MainState);
    }

    [Fact]
    public void A_chain_grounds_only_once_its_missing_link_is_entered()
    {
        // Sources (4,0)=1, (4,1)=2 give (4,2)=3; (4,3)=5 needs (4,2). Enter (4,3) first, then (4,2).
        var b = BoardBuilder.Board();
        b.NewGame(BoardBuilder.Task("{\"t\":[[4,5,13]],\"s\":[[4,0,1],[4,1,2]]}"));
        b.Enter(4, 3, "5");
        // The 5 needs the missing value at (4,2), so it waits as ungrounded instead of being an
        // error.
        Assert.Equal(HexaState.SetAndUngrounded, b.Cell(4, 3).MyState);
        Assert.False(b.Cell(4, 3).IsGrounded);

        b.Enter(4, 2, "3");
        Assert.Equal(HexaState.SetAndGrounded, b.Cell(4, 2).MyState);
        // Entering 3 grounds (4,2) through 1 + 2, and the evaluation passes on to (4,3), where 2 +
        // 3 = 5 now holds.
        Assert.Equal(HexaState.SetAndGrounded, b.Cell(4, 3).MyState);
        Assert.True(b.Cell(4, 3).IsGrounded);

        b.Enter(4, 4, "8");
        Assert.Equal(MainStateType.OuterGame, b.States.MainState);
        var target = b.Cell(4, 5);
        // The column now reads 1, 2, 3, 5, 8, 13, and each cell sits one level above the one it
        // depends on.
        Assert.Equal(new[] { (4, 2, 1), (4, 3, 2), (4, 4, 3), (4, 5, 4) }, target.Path.Select(c => (c.X, c.Y, c.Lev)));
        Assert.Equal(4, b.Logic.SortPathCalculateComplexity(target));
    }

    [Theory]
    [InlineData(null, 5, HexaState.SetAndUngrounded)] // an empty source demands nothing, so it grounds nothing
    [InlineData(2, 3, HexaState.SetAndGrounded)]
    public void Only_sources_with_a_value_ground_their_lines(int? middleSource, int entered, HexaState expected)
    {
        var b = BoardBuilder.Board(gameMode: GameModeType.Rededudude);
        b.NewGame();
        b.Put(4, 0, 1, HexaState.Source);
        b.Put(4, 1, middleSource, HexaState.Source);
        b.Put(4, 2, entered);
        // Creator boards are filled with Put here, and this direct call is what makes the cell get
        // its state.
        b.Logic.ProcessCell(b.Cell(4, 2));
        Assert.Equal(expected, b.Cell(4, 2).MyState);
        Assert.Equal(expected == HexaState.SetAndGrounded, b.Cell(4, 2).IsGrounded);
    }

    [Fact]
    public void A_committed_lone_minus_sign_is_evaluated_as_an_empty_cell()
    {
        var b = BoardBuilder.Board();
        b.NewGame(BoardBuilder.Task("{\"t\":[[4,4,8]],\"s\":[[4,0,1],[4,1,2]]}"));
        // The lone sign is accepted as input, so Enter returns true although the cell ends up with
        // no state.
        Assert.True(b.Enter(4, 2, "-"));
        Assert.Equal(HexaState.None, b.Cell(4, 2).MyState);
        Assert.False(b.Cell(4, 2).IsGrounded);
        Assert.True(b.Enter(4, 3, "5")); // its neighbour is judged as if the sign were not there
        Assert.Equal(HexaState.SetAndUngrounded, b.Cell(4, 3).MyState);
        Assert.False(b.Logic.HasValidSolutionOnField());
        Assert.Equal(new[] { new[] { 4, 3, 5 } }, b.Logic.CollectStateCellsFromPlayField());
    }

    [Fact]
    public void A_disagreeing_entry_is_an_error_and_justifies_nothing()
    {
        var b = BoardBuilder.Board();
        b.NewGame(BoardBuilder.Task("{\"t\":[[4,4,8]],\"s\":[[4,0,1],[4,1,2]]}"));
        b.Enter(4, 2, "4");
        Assert.Equal(HexaState.Error, b.Cell(4, 2).MyState);
        // 2 + 4 = 6 would fit, but the 4 is in error because 1 + 2 demands 3, so it may not
        // support its neighbour.
        b.Enter(4, 3, "6");
        Assert.Equal(HexaState.SetAndUngrounded, b.Cell(4, 3).MyState);
        Assert.Equal(MainStateType.InGame, b.States.MainState);
    }

    [Fact]
    public void Complexity_sums_triangle_numbers_per_level()
    {
        // (4,2) level 1; (5,2) level 1 (sources (3,1)? use a fan) - built by hand: two cells of level 1, one of 2, target 3.
        var b = BoardBuilder.Board();
        var t = b.Cell(0, 0);
        t.Path = new SortedSet<HexaScript>();
        var cells = new[] { (b.Cell(1, 1), 1), (b.Cell(2, 2), 1), (b.Cell(3, 3), 2), (t, 3) };
        foreach (var (c, lev) in cells)
        {
            // Lev is set before Add because a SortedSet places an element on insertion and does
            // not move it when it changes later.
            c.Lev = lev;
            t.Path.Add(c);
        }

        t.MyState = HexaState.Target;
        // Level 1 has two cells and counts 1 + 2 = 3, levels 2 and 3 have one cell each and count
        // 1, which makes 5.
        Assert.Equal(5, b.Logic.SortPathCalculateComplexity(t));
        Assert.Same(t, t.Path.Last());
        Assert.Equal(0, b.Logic.SortPathCalculateComplexity(null));
    }

    [Fact]
    public void Solution_is_written_in_level_order_with_the_target_last()
    {
        var b = BoardBuilder.Board(gameMode: GameModeType.Rededudude);
        // The solution is deliberately out of order, and its first triple names a source cell with
        // a wrong value.
        var game = BoardBuilder.Task("{\"t\":[[4,4,8]],\"s\":[[4,0,1],[4,1,2]],\"sol\":[[4,1,99],[4,3,5],[4,2,3]]}");
        b.NewGame(game);
        Assert.Equal("2", b.Cell(4, 1).Text); // the triple for a source was skipped

        Assert.True(b.Logic.CheckSolutionAndWriteToGame());
        // The path decides the new order, so (4,2) at level 1 comes before (4,3), and the source
        // triple is gone.
        Assert.Equal("{\"t\":[[4, 4, 8]],\"s\":[[4, 0, 1], [4, 1, 2]],\"sol\":[[4, 2, 3], [4, 3, 5], [4, 4, 8]]}", game.ToJson());
        Assert.Equal(new[] { new[] { 4, 2, 3 }, new[] { 4, 3, 5 } }, b.Logic.CollectStateCellsFromPlayField());
    }

    [Fact]
    public void Writing_the_solution_without_a_valid_board_removes_it()
    {
        var b = BoardBuilder.Board();
        var game = BoardBuilder.Task("{\"t\":[[4,4,8]],\"s\":[[4,0,1],[4,1,2]],\"sol\":[]}");
        b.NewGame(game);
        Assert.False(b.Logic.CheckSolutionAndWriteToGame());
        // A failed check sets sol to null rather than leaving the empty list, so the key vanishes
        // from the text.
        Assert.Null(game.sol);
        Assert.False(b.Logic.HasStateCellsOnField());
    }

    [Fact]
    public void State_cells_include_entries_in_error()
    {
        var b = BoardBuilder.Board();
        var game = BoardBuilder.Task("{\"t\":[[4,4,8]],\"s\":[[4,0,1],[4,1,2]]}");
        // Saved entries are restored by NewGame; the one in column 40 lies off the field and is
        // dropped without an error.
        game.st = new List<int[]> { new[] { 4, 2, 7 }, new[] { 9, 0, 1 }, new[] { 40, 0, 1 } };
        b.NewGame(game);
        Assert.Equal(HexaState.Error, b.Cell(4, 2).MyState);
        // The 7 contradicts 1 + 2 and is in error, yet it is still collected, so saving progress
        // keeps wrong entries.
        Assert.Equal(new[] { new[] { 4, 2, 7 }, new[] { 9, 0, 1 } }, b.Logic.CollectStateCellsFromPlayField());
    }

    [Fact]
    public void Creator_write_back_takes_sources_and_targets_in_column_order()
    {
        var b = BoardBuilder.Board(gameMode: GameModeType.Rededudude);
        var game = b.NewGame();
        // (5, 11) is not a cell of the default field: the middle of column 5 takes the focus instead.
        Assert.Same(b.Cell(5, b.Grid.GetRowCount(5) / 2), b.Logic.GetFirstFocus());
        b.Put(6, 1, 3, HexaState.Target);
        b.Put(2, 4, 7, HexaState.Target);
        b.Put(5, 5, 1, HexaState.Source);
        b.Put(3, 3, null, HexaState.Source);
        // The old solution must disappear on write-back, even an empty one, while the message must
        // survive.
        game.sol = new List<int[]>();
        game.msg = "kept";

        b.Logic.SyncGameFromPlayField();

        // Targets come out by column although (6,1) was placed first, and the source without a
        // value at (3,3) is left out.
        Assert.Equal("{\"t\":[[2, 4, 7], [6, 1, 3]],\"s\":[[5, 5, 1]],\"msg\":\"kept\"}", game.ToJson());
    }

    [Fact]
    public void Player_first_focus_is_the_first_source()
    {
        var b = BoardBuilder.Board();
        b.NewGame(BoardBuilder.Task(TwoSourcesTask));
        Assert.Same(b.Cell(4, 1), b.Logic.GetFirstFocus());
        // The source in column 40 has no cell, so NewGame skips it and there is nothing to focus.
        b.NewGame(BoardBuilder.Task("{\"t\":[[4,3,5]],\"s\":[[40,1,2]]}"));
        Assert.Null(b.Logic.GetFirstFocus());
        Assert.False(b.Logic.HasValidSolutionOnField());
        // Without a target nothing can be solved, so the answer is false rather than an exception.
        b.NewGame(BoardBuilder.Task("{\"t\":[],\"s\":[]}"));
        Assert.False(b.Logic.HasValidSolutionOnField());
    }

    [Fact]
    public void A_target_the_search_cannot_reach_keeps_an_empty_path()
    {
        var b = BoardBuilder.Board();
        b.NewGame(BoardBuilder.Task("{\"t\":[[8,8,5]],\"s\":[[4,1,2],[4,2,3]]}"));
        var t = b.Cell(8, 8);
        b.Logic.CalculatePathOfTargetCell(t);
        // The path is an empty set and not null, and its complexity is 0.
        Assert.Empty(t.Path);
        Assert.Equal(0, b.Logic.SortPathCalculateComplexity(t));
    }
}
