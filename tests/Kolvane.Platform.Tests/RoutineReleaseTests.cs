/*
 * Checks that ending a routine before its enumerators finish still runs their cleanup, innermost
 * first, by writing each release to a shared log and comparing the order. Outer yields Inner, so
 * two enumerators are stacked when the routine is stopped, or when its host or the host's parent
 * is hidden or destroyed. Other cases stop a routine from inside its own step, throw from a nested
 * enumerator, and throw during the release itself. The constructor sets the static clock before
 * the host exists, and Dispose restores the defaults.
 */
using System.Collections;
using Kolvane.Platform.Scene;

namespace Kolvane.Platform.Tests;

/// <summary>A routine that ends early still runs the finally and using blocks of every enumerator it stood in.</summary>
public class RoutineReleaseTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly SceneGraph scene = new() { RethrowFrameErrors = true };
    private readonly Host host;
    private readonly List<string> log = new();

    public RoutineReleaseTests()
    {
        PlatformServices.Clock = clock;
        // The host sits one level below the root, so that an ending can also come from its parent.
        host = new SceneObject("host", scene.CreateRoot("root")).AddComponent<Host>();
    }

    public void Dispose() => PlatformServices.ResetToDefaults();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            clock.AdvanceFrame(1.0 / 60);
            scene.Step(clock);
        }
    }

    private IEnumerator Inner()
    {
        // Declared outside the try, so on release the finally block logs first and the resource
        // second. The loop has no exit, so only an early ending reaches either.
        using var held = new Held(log, "inner resource");
        try
        {
            while (true)
            {
                yield return null;
            }
        }
        finally
        {
            log.Add("inner finally");
        }
    }

    private IEnumerator Outer()
    {
        try
        {
            yield return Inner();
        }
        finally
        {
            log.Add("outer finally");
        }
    }

    public static TheoryData<string> Endings => new() { "stop", "stop all", "hide host", "hide parent", "destroy host", "destroy parent" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Ending_a_routine_early_releases_its_enumerators_top_first(string ending)
    {
        var co = host.StartCoroutine(Outer());
        Frames(2);
        Assert.Empty(log);
        switch (ending)
        {
            case "stop": host.StopCoroutine(co); break;
            case "stop all": host.StopAllCoroutines(); break;
            case "hide host": host.GameObject.SetActive(false); break;
            case "hide parent": host.GameObject.Parent?.SetActive(false); break;
            case "destroy host": host.GameObject.Destroy(); break;
            case "destroy parent": host.GameObject.Parent?.Destroy(); break;
        }

        // The release is complete before another frame runs. The two frames that follow would add
        // a fourth entry if an enumerator were released twice.
        Assert.True(co.IsDone && co.WasStopped);
        Assert.Equal(new[] { "inner finally", "inner resource released", "outer finally" }, log);
        Frames(2);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void A_routine_that_stops_itself_is_released_once_its_step_returns()
    {
        Coroutine? self = null;
        IEnumerator StopsItself()
        {
            try
            {
                yield return null;
                // The enumerator is still executing here, so its finally block cannot run yet. The
                // step goes on to the next yield and logs on the way; only then is the enumerator
                // disposed, and the code after that yield is never reached.
                host.StopCoroutine(self);
                log.Add("after stop, same step");
                yield return null;
                log.Add("never");
            }
            finally
            {
                log.Add("finally");
            }
        }

        self = host.StartCoroutine(StopsItself());
        Frames(3);
        Assert.Equal(new[] { "after stop, same step", "finally" }, log);
    }

    [Fact]
    public void A_throwing_inner_routine_releases_the_outer_ones_too()
    {
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        IEnumerator Outer2()
        {
            using var held = new Held(log, "outer resource");
            yield return Throws();
            log.Add("never");
        }

        // The scene rethrows frame errors, yet Frames must return normally: the exception ends the
        // routine without leaving the step. Outer2 is not resumed, but its using block still runs.
        using var sink = new Testing.RecordingLogSink();
        var co = host.StartCoroutine(Outer2());
        Frames(2);
        Assert.True(co.IsDone);
        Assert.Equal(new[] { "outer resource released" }, log);
    }

    [Fact]
    public void A_failing_release_is_logged_and_the_enumerators_below_are_still_released()
    {
        IEnumerator BadRelease()
        {
            try
            {
                yield return null;
            }
            finally
            {
                throw new InvalidOperationException("release failed");
            }
        }

        IEnumerator Outer3()
        {
            try
            {
                yield return BadRelease();
            }
            finally
            {
                log.Add("outer finally");
            }
        }

        using var sink = new Testing.RecordingLogSink();
        var co = host.StartCoroutine(Outer3());
        Frames(1);
        // The routine is waiting inside BadRelease, so stopping it runs the finally block that
        // throws. StopCoroutine must not pass that exception on: it goes to the log, and Outer3 is
        // released after it.
        host.StopCoroutine(co);
        Assert.Equal(new[] { "outer finally" }, log);
        Assert.True(sink.Contains("release failed"));
    }

    private sealed class Held(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add(name + " released");
    }

    private sealed class Host : Behaviour
    {
    }
}
