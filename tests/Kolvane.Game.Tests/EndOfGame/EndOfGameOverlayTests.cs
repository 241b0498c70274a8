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
        f.Frames();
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
        f.ShowsInFront("EndOfGame");

        f.Press(KeyCode.Escape);
        Assert.True(overlay.IsVisible);
        overlay.Hide();
        f.Frames();
        Assert.False(MyraWidgetTree.IsShownInHierarchy(overlay.NewGameButton!));
        Assert.False(f.Disp.IsBlockingGameInputForOverlay());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void The_opaque_panel_covers_the_whole_keypad_with_its_title_after_every_resize(int width, int height)
    {
        using var f = new ScreenFixture(host);
        var overlay = Open(f);
        Assert.Equal("Solved!", ((Myra.Graphics2D.UI.Label)overlay.Title!).Text);
        foreach (var (w, h) in new[] { (width, height), (800, 600), (width, height) })
        {
            f.Resize(w, h);
            f.Frames();
            var (l, b, r, t) = overlay.CoverArea()!.Value;
            var bar = overlay.BottomBar!;
            var scale = bar.Desktop!.Scale.X;
            var at = bar.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero);
            // Window pixels, top-left origin: the panel reaches past every edge of the keypad's background.
            Assert.True(at.X <= l + 0.5f && at.X + bar.Bounds.Width * scale >= r - 0.5f, $"{w}x{h}: panel x {at.X}..{at.X + bar.Bounds.Width * scale}, keypad {l}..{r}");
            Assert.True(at.Y <= h - t + 0.5f && at.Y + bar.Bounds.Height * scale >= h - b - 0.5f, $"{w}x{h}: panel y {at.Y}..{at.Y + bar.Bounds.Height * scale}, keypad {h - t}..{h - b}");

            // Nothing of a key shows through: every key's middle is the panel's own colour, or a widget on it.
            var panel = f.PixelAt((int)(l + 3), (int)(h - b - 3));
            Assert.Equal(255, panel.A);
            foreach (var key in f.Ctr.ChoiceFieldScript!.AllCells().Where(c => c.GameObject.ActiveSelf))
            {
                var s = f.Scene.Camera.WorldToScreen(key.GameObject.WorldPosition);
                var px = f.PixelAt((int)s.X, h - (int)s.Y);
                var face = key.RendererBg2!.Color;
                Assert.False(Math.Abs(px.R - face.R * 255) < 6 && Math.Abs(px.G - face.G * 255) < 6 && Math.Abs(px.B - face.B * 255) < 6,
                    $"{w}x{h}: the key {key.Text} shows through at ({s.X}, {h - s.Y})");
            }

            Assert.True(MyraWidgetTree.IsShownInHierarchy(overlay.NewGameButton!));
        }

        f.Picture($"endofgame-{width}x{height}");
    }

    private static string? VantUgUiText(Myra.Graphics2D.UI.Button button) => Kolvane.Ui.Styles.VantUgUiStyles.FirstLabel(button)?.Text;
}
