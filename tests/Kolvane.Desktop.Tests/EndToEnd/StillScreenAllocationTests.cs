/*
 * Measures the bytes allocated per idle frame with the board, the menu and the settings in front,
 * and requires both screens to stay within one byte of the board.
 */
using Kolvane.Platform;

namespace Kolvane.Desktop.Tests.EndToEnd;

/// <summary>A still frame with a screen open allocates no more than the still board does.</summary>
[Collection(WindowCollection.Name)]
public class StillScreenAllocationTests
{
    [Fact]
    public void A_still_frame_with_the_menu_or_the_settings_open_allocates_no_more_than_the_still_board()
    {
        using var d = new BoardDriver("still-alloc", 540, 960, seed: 5);
        var board = PerStillFrame(d);
        d.Press(KeyCode.M);
        var menu = PerStillFrame(d);
        d.Press(KeyCode.Escape);
        d.Press(KeyCode.F2);
        var settings = PerStillFrame(d);
        Assert.True(menu <= board + 1 && settings <= board + 1, $"bytes per still frame: board {board:0}, menu {menu:0}, settings {settings:0}");
    }

    private static double PerStillFrame(BoardDriver d)
    {
        // These frames let the opening of a screen settle, so its one-time allocations stay out of
        // the average. The counter covers the calling thread only, the one that steps the frames.
        d.Host.RunFrames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        d.Host.RunFrames(120);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;
    }
}
