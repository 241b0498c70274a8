/*
 * Drives the brand curtain's fall and rise routines on a hand-advanced clock, without the rest of
 * the start-up. The constructor puts the curtain and a bare host behaviour under one root. The
 * tests pass a routine to Run, which steps the scene frame by frame and returns the offsets for
 * them to judge.
 */
using Kolvane.Game.Startup;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Tests.Startup;

public sealed class BrandCurtainTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly SceneGraph scene = new() { RethrowFrameErrors = true };
    private readonly BrandCurtainOverlay curtain;
    private readonly Behaviour host;

    public BrandCurtainTests()
    {
        // The reset has to come before the clock is set, since it would put the default clock
        // back.
        PlatformServices.ResetToDefaults();
        Kolvane.Ui.Hosting.VantUiRuntime.ForgetCurrent();
        PlatformServices.Clock = clock;
        var root = scene.CreateRoot("root");
        host = root.AddComponent<RoutineHostBehaviour>();
        curtain = new SceneObject(BrandCurtainOverlay.ObjectName, root).AddComponent<BrandCurtainOverlay>();
        curtain.EnsureBuilt(root);
    }

    public void Dispose() => PlatformServices.ResetToDefaults();

    /// <summary>
    /// The first sample is taken before any step: a fall shows TravelDistance there and a rise 0,
    /// so StartCoroutine must already have placed the curtain. The cap of 200 frames, 10 s at 0.05,
    /// turns a stuck routine into a failed assertion instead of an endless loop.
    /// </summary>
    private List<float> Run(System.Collections.IEnumerator routine, double frame = 0.05)
    {
        var offsets = new List<float>();
        var co = host.StartCoroutine(routine);
        offsets.Add(curtain.Offset);
        for (var i = 0; i < 200 && !co.IsDone; i++)
        {
            clock.AdvanceFrame(frame);
            scene.Step(clock);
            offsets.Add(curtain.Offset);
        }

        Assert.True(co.IsDone);
        return offsets;
    }

    [Fact]
    public void It_is_built_hidden_and_falls_from_above_the_screen_until_it_covers_it()
    {
        Assert.False(curtain.IsVisible);
        var offsets = Run(curtain.FallRoutine(1.5));
        Assert.Equal(curtain.TravelDistance, offsets[0]);
        Assert.True(offsets.Zip(offsets.Skip(1)).All(p => p.Second <= p.First));
        Assert.Equal(0, offsets[^1]);
        Assert.True(curtain.IsVisible);
    }

    [Fact]
    public void A_fall_while_it_is_still_rising_starts_where_it_stands_and_ends_on_time()
    {
        var rise = host.StartCoroutine(curtain.RiseRoutine(2));
        for (var i = 0; i < 10; i++)
        {
            clock.AdvanceFrame(0.05);
            scene.Step(clock);
        }

        var standing = curtain.Offset;
        // Ten frames of 0.05 s are 0.5 s of the 2 s rise, so about a quarter of the way.
        Assert.InRange(standing, 0.2f * curtain.TravelDistance, 0.3f * curtain.TravelDistance);
        host.StopCoroutine(rise);
        var start = clock.UnscaledTime;
        var offsets = Run(curtain.FallRoutine(1.5));
        Assert.Equal(standing, offsets[0]);
        Assert.All(offsets, o => Assert.True(o <= standing));
        Assert.Equal(0, offsets[^1]);
        // The fall may overrun by one 0.05 s frame plus a small rounding margin, although it had a
        // shorter way to go.
        Assert.InRange(clock.UnscaledTime - start, 1.5, 1.5 + 0.06);
    }

    [Fact]
    public void The_rise_moves_it_off_the_screen_and_hides_it()
    {
        var offsets = Run(curtain.RiseRoutine(2));
        Assert.Equal(0, offsets[0]);
        Assert.False(curtain.IsVisible);
        Assert.Equal(curtain.TravelDistance, curtain.Offset);
    }

    private sealed class RoutineHostBehaviour : Behaviour
    {
    }
}
