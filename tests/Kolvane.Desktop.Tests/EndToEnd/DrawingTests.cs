using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Microsoft.Xna.Framework;

namespace Kolvane.Desktop.Tests.EndToEnd;

/// <summary>What makes the real host draw a frame, and how much of the scene it draws again.</summary>
[Collection(WindowCollection.Name)]
public class DrawingTests
{
    private const int W = 540;
    private const int H = 960;

    private static (float X, float Y) ScreenOf(BoardDriver d, HexaScript cell)
    {
        var p = d.Host.Game.Scene.Camera.WorldToScreen(cell.GameObject.WorldPosition);
        return (p.X, H - p.Y);
    }

    private static int Draws(BoardDriver d, Action act, int frames = 4)
    {
        var before = d.Host.Game.FramesDrawn;
        act();
        d.Frames(frames);
        return d.Host.Game.FramesDrawn - before;
    }

    private static void AssertPresentedEqualsWholeDrawing(BoardDriver d)
    {
        var kept = d.Host.Game.ReadPresentedPixels();
        var whole = d.Host.Game.ReadPixels();
        var differing = kept.Zip(whole).Count(p => p.First != p.Second);
        Assert.True(differing == 0, $"{differing} pixels of the kept picture differ from a whole drawing");
    }

    [Fact]
    public void A_pointer_draws_only_when_it_comes_over_another_cell_and_then_only_around_the_cells()
    {
        using var d = new BoardDriver("drawing-hover", W, H, seed: 7);
        d.Frames(10);
        var a = d.Cell(2, 3);
        var b = d.Cell(5, 6);
        var (ax, ay) = ScreenOf(d, a);
        var (bx, by) = ScreenOf(d, b);

        // Onto a cell: its tint appears, and only a little of the screen is drawn again.
        Assert.Equal(1, Draws(d, () => d.MoveTo(ax, ay)));
        Assert.Same(a, d.Ctr.PointerCell);
        Assert.InRange(d.Host.Game.LastSceneDrawnPixels, 1, W * H / 25);
        AssertPresentedEqualsWholeDrawing(d);

        // Moving inside the same cell changes no look: nothing is drawn.
        Assert.Equal(0, Draws(d, () =>
        {
            d.MoveTo(ax + 3, ay + 2);
            d.MoveTo(ax - 3, ay - 1);
            d.MoveTo(ax + 1, ay - 3);
        }));

        // Onto another cell: drawn again where the tint was and where it is.
        Assert.Equal(1, Draws(d, () => d.MoveTo(bx, by)));
        Assert.Same(b, d.Ctr.PointerCell);
        Assert.InRange(d.Host.Game.LastSceneDrawnPixels, 1, W * H / 12);

        // Off the cells (the play field's left edge, beside its first column): the tint goes, then moving there
        // draws nothing.
        var (lx, ly) = ScreenOf(d, d.Cell(0, 5));
        Assert.Equal(1, Draws(d, () => d.MoveTo(4, ly)));
        Assert.Null(d.Ctr.PointerCell);
        Assert.Equal(0, Draws(d, () =>
        {
            d.MoveTo(6, ly + 30);
            d.MoveTo(3, ly - 25);
        }));
        Assert.True(lx > 12, "the first column stands clear of the window's edge");
        AssertPresentedEqualsWholeDrawing(d);
    }

    [Fact]
    public void A_cell_whose_look_changes_is_drawn_again_alone_and_the_kept_picture_equals_a_whole_drawing()
    {
        using var d = new BoardDriver("drawing-cell", W, H, seed: 7);
        d.Frames(10);
        Assert.Equal(0, Draws(d, () => { }, 30));

        var cell = d.Cell(4, 4);
        Assert.Equal(1, Draws(d, () => cell.SetTemporaryColor(new Rgba(1, 0.2f, 0.2f, 1))));
        var regions = d.Host.Game.LastSceneRegions;
        var (cx, cy) = ScreenOf(d, cell);
        Assert.Contains(regions, r => r.Contains((int)cx, (int)cy));
        Assert.InRange(d.Host.Game.LastSceneDrawnPixels, 1, W * H / 25);
        AssertPresentedEqualsWholeDrawing(d);

        // Underline and strikethrough (the error look strikes a value through) show in the kept picture as in a
        // whole drawing: a line of the label's colour across the middle of the text.
        var struck = d.Cell(6, 8);
        struck.Text = "88";
        d.Frames(2);
        var plain = d.Host.Game.ReadPresentedPixels();
        struck.MyTextObj!.Style |= TextStyle.Strikethrough | TextStyle.Underline;
        Assert.Equal(1, Draws(d, () => { }, 1) + Draws(d, () => { }, 2));
        AssertPresentedEqualsWholeDrawing(d);
        var lined = d.Host.Game.ReadPresentedPixels();
        var (sx, sy) = ScreenOf(d, struck);
        var changed = 0;
        for (var y = (int)sy - 12; y <= (int)sy + 14; y++)
        {
            for (var x = (int)sx - 14; x <= (int)sx + 14; x++)
            {
                changed += plain[y * W + x] != lined[y * W + x] ? 1 : 0;
            }
        }

        Assert.True(changed > 20, $"only {changed} pixels show the lines");
        d.Picture("struck");

        // A value typed into a cell: the label and the focus lens move, the kept picture still matches.
        var step = d.SolutionSteps()[0];
        d.ClickCell(step[0], step[1]);
        foreach (var key in BoardDriver.ValueKeys(step[2]))
        {
            d.Click(d.Key(key));
        }

        d.Click(d.Key(KeyCode.Return));
        d.Frames(3);
        AssertPresentedEqualsWholeDrawing(d);
    }

    [Fact]
    public void A_won_board_draws_the_celebration_then_rests_and_the_overlay_buttons_redraw_only_on_hover()
    {
        using var d = new BoardDriver("drawing-win", W, H, seed: 7);
        foreach (var step in d.SolutionSteps())
        {
            d.ClickCell(step[0], step[1]);
            foreach (var key in BoardDriver.ValueKeys(step[2]))
            {
                d.Click(d.Key(key));
            }

            d.Click(d.Key(KeyCode.Return));
        }

        Assert.Equal(MainStateType.OuterGame, d.Disp.MainState);
        // One second of the celebration at 60 frames a second: it draws at about 30.
        Assert.InRange(Draws(d, () => { }, 60), 20, 40);
        AssertPresentedEqualsWholeDrawing(d);

        // The celebration is drawn over the kept picture, not into it: its frames draw nothing of the board again,
        // except where the sweep recolours a cell (every third frame), and the window still shows a whole drawing.
        var drawn = 0;
        var boardUntouched = 0;
        for (var i = 0; i < 60; i++)
        {
            var before = d.Host.Game.FramesDrawn;
            d.Frames(1);
            if (d.Host.Game.FramesDrawn == before)
            {
                continue;
            }

            drawn++;
            Assert.True(d.Host.Game.LastLiveDrawnPixels > 0, "a frame of the celebration draws the celebration");
            boardUntouched += d.Host.Game.LastSceneDrawnPixels == 0 ? 1 : 0;
            if (i % 20 == 0)
            {
                AssertPresentedEqualsWholeDrawing(d);
            }
        }

        Assert.InRange(drawn, 20, 40);
        Assert.True(boardUntouched >= drawn / 2, $"{boardUntouched} of {drawn} celebration frames left the board's picture alone");
        AssertPresentedEqualsWholeDrawing(d);

        // Past the settle time: nothing moves, nothing is drawn.
        d.Advance(6);
        Assert.Equal(0, Draws(d, () => { }, 120));

        var button = d.Ctr.CurrentEndOfGame!.Overlay!.NewGameButton!;
        var scale = button.Desktop!.Scale;
        var origin = button.ToGlobal(Vector2.Zero);
        var (bx, by) = (origin.X + button.Bounds.Width * scale.X / 2, origin.Y + button.Bounds.Height * scale.Y / 2);
        Assert.True(Draws(d, () => d.MoveTo(bx, by)) >= 1);
        Assert.Equal(0, Draws(d, () =>
        {
            d.MoveTo(bx + 6, by + 2);
            d.MoveTo(bx - 6, by - 2);
        }));
        Assert.Equal(0, d.Host.Game.LastSceneDrawnPixels);
        AssertPresentedEqualsWholeDrawing(d);
    }
}
