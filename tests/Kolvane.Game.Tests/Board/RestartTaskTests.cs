using Kolvane.Core.Puzzle;
using Kolvane.Game.MessageBar;
using Kolvane.Platform;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.Board;

/// <summary>Restart this task: every entered value goes as one step, undo brings all back, the task stays.</summary>
public class RestartTaskTests
{
    // Sources 1 and 2 at the bottom of column 4, the target 21 at its top: 3, 5, 8, 13 lie between.
    private const string Chain = "{\"t\":[[4, 6, 21]],\"s\":[[4, 0, 1], [4, 1, 2]]}";

    private static GameMessageBarController Bar(BoardFixture b) =>
        b.Disp.GameObject.Find(GameMessageBarController.BarName)!.GetComponent<GameMessageBarController>()!;

    private static void Enter(BoardFixture b, int x, int y, params KeyCode[] digits)
    {
        b.Click(b.Cell(x, y));
        b.Type(digits);
        b.Press(KeyCode.Return);
    }

    private static BoardFixture WithTwoEntries()
    {
        var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        Enter(b, 4, 2, KeyCode.Alpha3);
        // 9 where 5 belongs: an entry in error is cleared as well.
        Enter(b, 4, 3, KeyCode.Alpha9);
        return b;
    }

    [Fact]
    public void Ctrl_R_clears_every_entered_value_and_keeps_the_task()
    {
        using var b = WithTwoEntries();
        Assert.Equal(HexaState.Error, b.Cell(4, 3).MyState);

        b.Press(KeyCode.R, KeyModifiers.Control);

        Assert.Equal(("", HexaState.None), (b.Cell(4, 2).Text, b.Cell(4, 2).MyState));
        Assert.Equal("", b.Cell(4, 3).Text);
        Assert.NotEqual(HexaState.Error, b.Cell(4, 3).MyState);
        Assert.Equal(("1", HexaState.Source), (b.Cell(4, 0).Text, b.Cell(4, 0).MyState));
        Assert.Equal(("21", HexaState.Target), (b.Cell(4, 6).Text, b.Cell(4, 6).MyState));
        Assert.Equal(MainStateType.InGame, b.Disp.MainState);
        Assert.Contains("Task restarted", Bar(b).Notice);
    }

    [Fact]
    public void One_undo_brings_back_every_cleared_value_and_one_redo_clears_them_again()
    {
        using var b = WithTwoEntries();
        b.Press(KeyCode.R, KeyModifiers.Control);

        b.Press(KeyCode.PageUp);
        Assert.Equal(("3", HexaState.SetAndGrounded), (b.Cell(4, 2).Text, b.Cell(4, 2).MyState));
        Assert.Equal(("9", HexaState.Error), (b.Cell(4, 3).Text, b.Cell(4, 3).MyState));

        b.Press(KeyCode.PageDown);
        Assert.Equal("", b.Cell(4, 2).Text);
        Assert.Equal("", b.Cell(4, 3).Text);

        // The entries from before the restart are still single steps behind it.
        b.Press(KeyCode.PageUp);
        b.Press(KeyCode.PageUp);
        Assert.Equal("3", b.Cell(4, 2).Text);
        Assert.Equal("", b.Cell(4, 3).Text);
    }

    [Fact]
    public void A_number_being_typed_is_dropped_not_committed()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        Enter(b, 4, 2, KeyCode.Alpha3);
        b.Click(b.Cell(4, 3));
        b.Type(KeyCode.Alpha5);

        b.Press(KeyCode.R, KeyModifiers.Control);

        Assert.Equal("", b.Cell(4, 2).Text);
        Assert.Equal("", b.Cell(4, 3).Text);
        b.Press(KeyCode.PageUp);
        Assert.Equal("3", b.Cell(4, 2).Text);
        Assert.Equal("", b.Cell(4, 3).Text);
    }

    [Fact]
    public void A_board_with_nothing_entered_says_so_and_writes_no_step()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        b.Press(KeyCode.R, KeyModifiers.Control);
        Assert.Empty(b.Ctr.MyGameEventContainer.GameEventStack);
        Assert.Contains("Nothing to clear", Bar(b).Notice);
    }

    [Fact]
    public void Plain_R_and_Ctrl_R_under_the_menu_clear_nothing()
    {
        using var b = WithTwoEntries();
        b.Press(KeyCode.R);
        Assert.Equal("3", b.Cell(4, 2).Text);

        b.Press(KeyCode.M);
        Assert.True(b.Disp.MenuControllerGO!.ActiveSelf);
        b.Press(KeyCode.R, KeyModifiers.Control);
        Assert.Equal("3", b.Cell(4, 2).Text);
    }

    [Fact]
    public void The_menu_item_restarts_and_returns_to_the_board()
    {
        using var b = WithTwoEntries();
        b.Disp.Navigate(Kolvane.Game.Scene.ScreenRequest.Menu);
        b.Step();
        b.Disp.MenuControllerSCR!.RestartTask();
        b.Step();
        Assert.True(b.Disp.GameControllerGO!.ActiveSelf);
        Assert.False(b.Disp.MenuControllerGO!.ActiveSelf);
        Assert.Equal("", b.Cell(4, 2).Text);
    }
}
