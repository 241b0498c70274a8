/*
 * Presses H on small fixed boards and on generated tasks and checks the hint, the focus, the
 * notice and the statistics. A first press shows the next cell with its reason and a second fills
 * it in, while a wrong value is only named. Chain has one forced way up its column and Apart has
 * none, so each kind of hint can be provoked at will. ShownHint on the controller holds the latest
 * hint, and Tasks.UsedHints decides whether a solve still counts as one without hints.
 */
using Kolvane.Core.Hints;
using Kolvane.Core.Puzzle;
using Kolvane.Core.Stats;
using Kolvane.Game.MessageBar;
using Kolvane.Platform;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.Player;

/// <summary>The Hint action: shows the next derivable cell with its reason, fills it in when asked again.</summary>
public class HintTests
{
    // Sources 1 and 2 at the bottom of column 4, the target 21 at its top: 3, 5, 8, 13 lie between.
    private const string Chain = "{\"t\":[[4, 6, 21]],\"s\":[[4, 0, 1], [4, 1, 2]]}";

    // Two sources far apart: no line joins them, nothing follows.
    private const string Apart = "{\"t\":[[4, 6, 21]],\"s\":[[0, 0, 1], [8, 0, 2]]}";

    /// <summary>
    /// Reads the text from the bar in the scene, so the tests check what reached the player and not
    /// only the hint object. A missing bar fails the test with a null reference.
    /// </summary>
    private static string? Notice(BoardFixture b) =>
        b.Disp.GameObject.Find(GameMessageBarController.BarName)!.GetComponent<GameMessageBarController>()!.Notice;

    [Fact]
    public void The_first_press_shows_the_cell_and_its_reason_and_the_second_fills_it_in_as_one_undoable_entry()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        b.Press(KeyCode.H);
        Assert.Equal(HintKind.Step, b.Ctr.ShownHint!.Kind);
        Assert.Same(b.Cell(4, 2), b.Focused);
        // The first press moves the focus to the cell but leaves it empty.
        Assert.Equal("", b.Cell(4, 2).Text);
        Assert.Equal("3 = 1 + 2: the line through these three cells", Notice(b));
        Assert.True(b.Disp.Tasks.UsedHints);

        b.Press(KeyCode.H);
        Assert.Equal(("3", HexaState.SetAndGrounded), (b.Cell(4, 2).Text, b.Cell(4, 2).MyState));
        // Filling in makes one entry on the event stack, so a single PageUp takes the value back.
        Assert.Single(b.Ctr.MyGameEventContainer.GameEventStack);
        b.Press(KeyCode.PageUp);
        Assert.Equal("", b.Cell(4, 2).Text);
    }

    /// <summary>
    /// The notice is built in the language in force at the time of the hint. All three rows
    /// describe the same board, where 9 stands in the cell above 1 and 2.
    /// </summary>
    [Theory]
    [InlineData("en", "This 9 breaks the line through these three cells: it needs 3 here (3 = 1 + 2).")]
    [InlineData("de", "Diese 9 verletzt die Linie durch diese drei Zellen: hier gehört 3 hin (3 = 1 + 2).")]
    [InlineData("ru", "Это 9 нарушает линию через эти три ячейки: здесь нужно 3 (3 = 1 + 2).")]
    public void A_wrong_value_is_named_with_the_line_it_breaks(string lang, string said)
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        b.Disp.ApplyLanguage(lang, persistSettings: false);
        b.Click(b.Cell(4, 2));
        b.Type(KeyCode.Alpha9, KeyCode.Return);
        // The focus is moved away first, so that finding it on (4, 2) afterwards proves the hint
        // brought it there.
        b.Click(b.Cell(4, 5));

        b.Press(KeyCode.H);
        Assert.Equal(HintKind.WrongValue, b.Ctr.ShownHint!.Kind);
        Assert.Same(b.Cell(4, 2), b.Focused);
        Assert.Equal(said, Notice(b));
        // Asked again, a wrong value is not overwritten: the player corrects it.
        b.Press(KeyCode.H);
        Assert.Equal("9", b.Cell(4, 2).Text);
    }

    [Fact]
    public void A_task_with_no_derivable_step_says_so_and_changes_nothing()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Apart));
        // Taken before the presses, since a hint without a step must leave the focus where it was.
        var focus = b.Focused;
        b.Press(KeyCode.H);
        b.Press(KeyCode.H);
        Assert.Equal(HintKind.NoStep, b.Ctr.ShownHint!.Kind);
        Assert.Equal("No further value follows from the board yet.", Notice(b));
        Assert.Same(focus, b.Focused);
        Assert.Empty(b.Ctr.MyGameEventContainer.GameEventStack);
        // A press that reveals nothing does not mark the task as solved with help.
        Assert.False(b.Disp.Tasks.UsedHints);
    }

    // The core's route search reaches the target on levels 1 to 3; higher levels are not asserted to finish yet.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Taking_hints_again_and_again_solves_a_generated_task_which_then_counts_as_solved_with_hints(int level)
    {
        using var b = new BoardFixture(configure: s => s.CurrentGameLevel = level);
        b.Disp.SetMainState(MainStateType.NewGame);
        b.Step();
        // A step takes up to two presses, one to show and one to fill, so 400 presses allow for
        // about 200 cells. The limit also ends the loop when the hints stop making progress, and
        // the assertion below then reports the last hint.
        for (var i = 0; i < 400 && b.Disp.MainState == MainStateType.InGame; i++)
        {
            b.Press(KeyCode.H);
        }

        Assert.True(b.Disp.MainState == MainStateType.OuterGame, "last hint: " + b.Ctr.ShownHint);
        var stats = b.Disp.MyUserConf.MyStatistics.Get(StatsCategory.ForLevel(level));
        // One solve in all and none without hints.
        Assert.Equal((1, 0), (stats.Solved, stats.SolvedWithoutHints));
    }

    [Fact]
    public void H_does_nothing_in_creator_mode_or_under_the_menu_and_the_menu_item_gives_the_hint_on_the_board()
    {
        // Creator mode gets a fixture of its own, disposed before the next one is built.
        using (var creator = new BoardFixture(GameModeType.Rededudude))
        {
            creator.Press(KeyCode.H);
            Assert.Null(creator.Ctr.ShownHint);
        }

        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        b.Press(KeyCode.M);
        b.Press(KeyCode.H);
        Assert.Null(b.Ctr.ShownHint);

        // The menu is still open from the M key. Its hint item must first bring the board back, so
        // the result is read after a step.
        b.Disp.MenuControllerSCR!.Hint();
        b.Step();
        Assert.True(b.Disp.GameControllerGO!.ActiveSelf);
        Assert.Same(b.Cell(4, 2), b.Focused);
        Assert.Equal(HintKind.Step, b.Ctr.ShownHint!.Kind);
    }
}
