using Kolvane.Core.Puzzle;
using Kolvane.Game.EndOfGame;
using Kolvane.Game.MessageBar;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;

namespace Kolvane.Game.Tests.Screens;

/// <summary>
/// The message bar and the win overlay belong to the board: a screen over the board hides them too, or in a wide
/// window they stood beside the screen's strip.
/// </summary>
[Collection(ScreenHostCollection.Name)]
public sealed class BoardPartsTests(OffscreenScreenHost host)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_message_bar_hides_under_a_screen_and_comes_back_with_the_board(int width, int height)
    {
        using var f = new ScreenFixture(host, width, height);
        var bar = GameMessageBarController.EnsureOn(f.Disp)!;
        f.Frames();
        Assert.True(bar.View!.IsShown);

        f.Press(KeyCode.M);
        f.Frames();
        Assert.True(f.Disp.MenuControllerSCR!.IsShown);
        Assert.False(bar.View.IsShown);
        f.Picture($"boardparts-menu-{width}x{height}");

        f.Press(KeyCode.Escape);
        f.Frames();
        Assert.False(f.Disp.MenuControllerSCR.IsShown);
        Assert.True(bar.View.IsShown);
    }

    [Fact]
    public void The_win_overlay_hides_under_the_menu_of_a_solved_board_in_a_wide_window()
    {
        using var f = new ScreenFixture(host, 1280, 720);
        var overlay = new EndOfGameSequence(f.Ctr).EnsureEndOfGameOverlay();
        overlay.Show();
        f.Disp.SetMainState(MainStateType.OuterGame);
        f.Frames();
        Assert.True(overlay.View!.IsShown);

        f.Press(KeyCode.M);
        f.Frames();
        Assert.True(f.Disp.MenuControllerSCR!.IsShown);
        Assert.True(overlay.IsShown); // still the board's overlay, only out of sight
        Assert.False(overlay.View.IsShown);
    }
}
