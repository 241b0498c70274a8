/*
 * Runs the host frame by frame through TestHost and checks what comes out of the scene and what
 * goes in. The first test reads pixels back and uses the count of drawn frames to show that an
 * unchanged scene is not drawn again. The second scripts a click and a key before running any
 * frames, and InputProbe records the input that the scene sees in each update.
 */
using System.Numerics;
using Kolvane.Desktop.Hosting;
using Kolvane.Desktop.Input;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class OffscreenHostTests
{
    [Fact]
    public void The_host_renders_a_scene_without_a_display_and_draws_only_when_something_changed()
    {
        using var dir = new TempDir();
        SpriteRenderer? sprite = null;
        using var host = new TestHost(540, 960, scene =>
        {
            var obj = scene.CreateRoot("Box");
            sprite = obj.AddComponent<SpriteRenderer>();
            sprite.PictureId = "hex";
            sprite.Size = new Vector2(4, 3.46f);
            sprite.Color = new Rgba(0.9f, 0.3f, 0.1f);
        });

        host.RunFrames(3);
        var png = dir.File("frame.png");
        host.Game.SaveFrame(png);
        Assert.True(new FileInfo(png).Length > 1000);

        var pixels = host.Game.ReadPixels();
        // Pixels lie row by row, so the index is y * width + x: 480 * 540 + 270 is the middle of
        // the 540 by 960 picture.
        var centre = pixels[480 * 540 + 270];
        Assert.True(centre.R > 200 && centre.G < 120, $"the hexagon is drawn in the middle, got {centre}");
        var corner = pixels[5 * 540 + 5];
        Assert.True(corner.R < 80, $"the corner shows the background, got {corner}");

        // Counted after the first frames have settled. The next 30 must add nothing, and the
        // colour change after them exactly one.
        var drawn = host.Game.FramesDrawn;
        host.RunFrames(30);
        Assert.Equal(drawn, host.Game.FramesDrawn);

        sprite!.Color = Rgba.White;
        host.RunFrames(1);
        Assert.Equal(drawn + 1, host.Game.FramesDrawn);
    }

    [Fact]
    public void Scripted_clicks_and_keys_reach_the_scene_in_bottom_left_coordinates()
    {
        var seen = new List<FrameInput>();
        using var host = new TestHost(540, 960, scene => scene.CreateRoot("Probe").AddComponent<InputProbe>().Seen = seen);
        // The click is given from the top with the window height beside it, while the scene counts
        // from the bottom: 960 - 900 gives the 60 expected below.
        host.Input.Click(100, 900, 960);
        host.Input.Key(KeyCode.Alpha5);
        // Press and release reach the scene in different frames, so a single frame would not show
        // both phases.
        host.RunFrames(4);

        var began = seen.First(f => f.Touches.Count > 0);
        Assert.Equal(TouchPhase.Began, began.Touches[0].Phase);
        Assert.Equal(new Vector2(100, 60), began.Touches[0].Position);
        Assert.Contains(seen, f => f.Touches.Count > 0 && f.Touches[0].Phase == TouchPhase.Ended);
        Assert.Contains(seen, f => f.IsKeyDown(KeyCode.Alpha5));
    }

    private sealed class InputProbe : Behaviour
    {
        /// <summary>
        /// The list belongs to the test and is set only after the component has been added, so
        /// Update has to allow for null.
        /// </summary>
        public List<FrameInput>? Seen { get; set; }

        protected override void Update() => Seen?.Add(FrameInput);
    }
}
