/*
 * Checks when leaving a creator board brings up the confirm overlay. The fixture starts in the
 * creator mode, Enter puts a digit on the board, and the menu's buttons then try to replace the
 * board or switch the mode. The tests follow both answers to the question, and the cases where it
 * must stay away.
 */
using Kolvane.Core.Puzzle;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;

namespace Kolvane.Game.Tests.Screens;

/// <summary>New game, mode switch and quit ask before an unsaved creator board goes.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class ConfirmTests(OffscreenScreenHost host)
{
    /// <summary>
    /// The click comes first because it picks the cell that the digit and Return go to.
    /// </summary>
    private static void Enter(ScreenFixture f, int x, int y, KeyCode digit)
    {
        f.ClickCell(x, y);
        f.Type(digit, KeyCode.Return);
    }

    [Fact]
    public void New_game_on_an_unsaved_creator_board_asks_first_and_escape_keeps_the_board()
    {
        using var f = new ScreenFixture(host, mode: GameModeType.Rededudude);
        Enter(f, 4, 4, KeyCode.Alpha3);
        f.Press(KeyCode.M);
        var menu = f.Disp.MenuControllerSCR!.Panel!;
        f.Click(menu.NewGameButton!);
        var confirm = f.Disp.ConfirmOverlaySCR!;
        Assert.True(confirm.IsShown);
        f.ShowsInFront("Confirm");
        Assert.Equal("Your board has cells that are not saved. Discard them?", confirm.Panel!.Message!.Text);
        f.Picture("confirm-540x960");
        f.Press(KeyCode.Escape);
        Assert.False(confirm.IsShown);
        Assert.True(f.Disp.MenuControllerSCR.IsShown);
        Assert.Equal("3", f.Cell(4, 4).Text);

        // The refused question must leave the menu usable: the same button asks again, and this
        // time the answer is yes.
        f.Click(menu.NewGameButton!);
        f.Click(confirm.Panel.ConfirmButton!);
        f.Frames(3);
        Assert.Equal(MainStateType.InGame, f.Disp.MainState);
        Assert.Equal("", f.Cell(4, 4).Text);
    }

    /// <summary>
    /// With enter false there is no digit to lose; with both true the digit is there but marked as
    /// saved. An entered, unsaved digit is the case that asks, shown in the test above.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // an empty creator board
    [InlineData(true, true)] // saved just now
    public void Nothing_is_asked_when_nothing_would_be_lost(bool enter, bool saved)
    {
        using var f = new ScreenFixture(host, mode: GameModeType.Rededudude);
        if (enter)
        {
            Enter(f, 4, 4, KeyCode.Alpha3);
        }

        if (saved)
        {
            // Sets the saved mark directly, without going through the games panel.
            f.Disp.MarkCreatorBoardSaved();
        }

        f.Press(KeyCode.M);
        f.Click(f.Disp.MenuControllerSCR!.Panel!.CreatorPlayerButton!);
        Assert.False(f.Disp.ConfirmOverlaySCR!.IsShown);
        f.Frames(3);
        Assert.Equal(GameModeType.Dazazovid, f.Disp.GameMode);
    }
}
