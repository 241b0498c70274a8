using Kolvane.Game.EndOfGame;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Widgets;

namespace Kolvane.Game.Tests.EndOfGame;

/// <summary>The overlay with its real widgets, on the screen base.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class EndOfGameOverlayTests(OffscreenScreenHost host)
{
    private static EndOfGameOverlayController Open(ScreenFixture f)
    {
        var overlay = new EndOfGameSequence(f.Ctr).EnsureEndOfGameOverlay();
        overlay.Show();
        f.Step();
        return overlay;
    }

    [Fact]
    public void It_shows_its_two_buttons_blocks_the_board_and_escape_leaves_it_open()
    {
        using var f = new ScreenFixture(host);
        var overlay = Open(f);
        Assert.True(MyraWidgetTree.IsShownInHierarchy(overlay.NewGameButton!));
        Assert.True(overlay.SaveSolutionButton!.Enabled);
        Assert.Equal("New game", VantUgUiText(overlay.NewGameButton!));
        Assert.True(f.Disp.IsBlockingGameInputForOverlay());
        Assert.Equal("Screen: EndOfGame shown", f.ShownLines[^1]);

        f.Press(KeyCode.Escape);
        Assert.True(overlay.IsVisible);
        overlay.Hide();
        f.Step();
        Assert.False(MyraWidgetTree.IsShownInHierarchy(overlay.NewGameButton!));
        Assert.False(f.Disp.IsBlockingGameInputForOverlay());
    }

    [Fact]
    public void A_new_window_size_lays_the_open_overlay_out_on_the_new_virtual_screen()
    {
        using var f = new ScreenFixture(host);
        var overlay = Open(f);
        var root = overlay.View!.Root!;
        f.Resize(1280, 720);
        Assert.Equal(280f / 1280, VantAnchoredPanel.GetAnchors(root)!.Value.Min.X, 3);
        f.SavePng("endofgame-1280x720.png");
        f.Resize(540, 960);
        Assert.Equal(0f, VantAnchoredPanel.GetAnchors(root)!.Value.Min.X, 3);
    }

    private static string? VantUgUiText(Myra.Graphics2D.UI.Button button) => Kolvane.Ui.Styles.VantUgUiStyles.FirstLabel(button)?.Text;
}
