using System.Numerics;
using Kolvane.Desktop.Hosting;
using Kolvane.Desktop.Ports;
using Kolvane.Desktop.Rendering;
using Kolvane.Platform.Scene;

namespace Kolvane.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class WindowPlacementTests
{
    [Fact]
    public void A_placement_reads_back_as_it_was_written()
    {
        var p = new WindowPlacement(-1200, 35, 700, 800, true);
        Assert.Equal("-1200,35,700,800,1", p.Format());
        Assert.Equal(p, WindowPlacement.Parse(p.Format()));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("1,2,3,4")]
    [InlineData("1,2,3,4,1,6")]
    [InlineData("1,2,0,400,0")]
    [InlineData("1,2,400,-5,0")]
    [InlineData("1,2,400,500,2")]
    [InlineData("a,2,400,500,0")]
    [InlineData("1, 2,400,500,0")]
    public void Anything_else_in_the_preference_is_no_placement(string? text) => Assert.Null(WindowPlacement.Parse(text));

    public static TheoryData<string, string> Fits => new()
    {
        // as it was: on the display, above the minimum
        { "100,50,700,800,0", "100,50,700,800,0" },
        // on the second display, left of the first
        { "-1500,100,600,900,1", "-1500,100,600,900,1" },
        // too small: grows to the minimum
        { "100,50,200,100,0", "100,50,360,480,0" },
        // larger than its display: shrinks to it
        { "0,0,3000,2000,0", "0,0,1920,1050,0" },
        // the display it stood on is gone: pulled onto the first
        { "5000,300,600,800,0", "1320,250,600,800,0" },
        // its top above the display: pushed down so the title bar can be grabbed
        { "300,-400,600,800,0", "300,0,600,800,0" },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_placement_is_fitted_to_the_displays_there_are(string stored, string expected)
    {
        (int, int, int, int)[] displays = [(0, 0, 1920, 1050), (-1920, 0, 1920, 1080)];
        Assert.Equal(expected, WindowPlacement.Parse(stored)!.Value.FitTo(displays).Format());
    }

    [Fact]
    public void Without_any_display_known_only_the_minimum_size_applies() =>
        Assert.Equal("9000,9000,360,600,0", new WindowPlacement(9000, 9000, 100, 600, false).FitTo([]).Format());
}

[Collection(WindowCollection.Name)]
public class WindowIconTests
{
    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_hexagon_holding_a_target_above_two_sources(int size)
    {
        var px = WindowIcon.Render(size);
        (byte R, byte G, byte B, byte A) At(double fx, double fy)
        {
            var o = ((int)(fy * size) * size + (int)(fx * size)) * 4;
            return (px[o], px[o + 1], px[o + 2], px[o + 3]);
        }

        // Outside the hexagon's slanted edges: the corners of the square are transparent.
        Assert.Equal(0, At(0.02, 0.02).A);
        Assert.Equal(0, At(0.97, 0.97).A);
        // The big cell's field, left and right of the line of small cells.
        Assert.Equal((0xbf, 0xff, 0xbf, 255), At(0.3, 0.5));
        // The middle small cell and the lower one are sources; the upper one, the target, is greener.
        var target = At(0.5, 0.5 - 0.27);
        var middle = At(0.5, 0.5);
        var lower = At(0.5, 0.5 + 0.27);
        Assert.Equal(middle, lower);
        Assert.True(middle.R > 0xf0 && middle.B < 0xb0, $"a source cell is orange, got {middle}");
        Assert.True(target.G > 0xd0 && target.R < 0x90, $"the target cell is green, got {target}");
    }

    [Fact]
    public void The_icon_file_is_a_png_that_reads_back_pixel_for_pixel()
    {
        using var dir = new TempDir();
        var path = dir.File("icons/kolvane.png");
        Assert.Equal(0, DesktopApp.WriteIcon(path));
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((256, 256), (image.Width, image.Height));
        Assert.Equal(WindowIcon.Render(256), image.Data);
    }
}

[Collection(WindowCollection.Name)]
public class WindowRedrawTests
{
    [Fact]
    public void A_window_that_lost_its_picture_draws_a_few_frames_and_then_rests_again()
    {
        using var host = new TestHost(540, 960, scene =>
        {
            var s = scene.CreateRoot("Box").AddComponent<SpriteRenderer>();
            s.PictureId = "hex";
            s.Size = new Vector2(4, 3.46f);
        });
        host.RunFrames(10);
        var drawn = host.Game.FramesDrawn;
        host.RunFrames(10);
        Assert.Equal(drawn, host.Game.FramesDrawn);

        foreach (var kind in new[] { WindowEventKind.Exposed, WindowEventKind.SizeChanged, WindowEventKind.Shown, WindowEventKind.DisplayChanged })
        {
            host.Game.OnWindowEvent(kind);
            host.RunFrames(KolvaneGame.RedrawFramesAfterWindowEvent + 5);
            drawn += KolvaneGame.RedrawFramesAfterWindowEvent;
            Assert.Equal(drawn, host.Game.FramesDrawn);
        }

        // The pointer leaving or the focus moving changes nothing in the picture.
        host.Game.OnWindowEvent(WindowEventKind.Leave);
        host.Game.OnWindowEvent(WindowEventKind.FocusLost);
        host.RunFrames(5);
        Assert.Equal(drawn, host.Game.FramesDrawn);
    }
}

[Collection(WindowCollection.Name)]
public class StillFrameTests
{
    [Fact]
    public void A_still_frame_of_the_host_allocates_nothing()
    {
        using var host = new TestHost(540, 960, scene =>
        {
            var cell = scene.CreateRoot("Cell");
            var s = cell.AddComponent<SpriteRenderer>();
            s.PictureId = "hex";
            s.Size = new Vector2(4, 3.46f);
            new SceneObject("Child", cell).AddComponent<SpriteRenderer>().PictureId = "circle";
            cell.AddComponent<Ticker>();
        });
        host.Input.MoveTo(100, 100, 960);
        host.RunFrames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60.0;
        Assert.Equal(0, perFrame);
    }

    // A behaviour with a routine that waits, as the game's have.
    private sealed class Ticker : Behaviour
    {
        protected override void Start() => StartCoroutine(Wait());

        private static System.Collections.IEnumerator Wait()
        {
            while (true)
            {
                yield return null;
            }
        }
    }
}

