/*
 * Pins down how coroutines are scheduled on the scene: when they first run, how long each kind of
 * wait lasts, and what ends them early. Each test starts routines on one host, moves a manual
 * clock frame by frame, and compares the shared log, which records what ran and in which order.
 * The clock is set in the static PlatformServices before the host is created and reset in Dispose.
 * Tests of failing routines also record the log output, because the error must show up there and
 * not as an exception from the frame.
 */
using System.Collections;
using Kolvane.Platform.Scene;

namespace Kolvane.Platform.Tests;

public class RoutineTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly SceneGraph scene = new() { RethrowFrameErrors = true };
    private readonly Host host;
    private readonly List<string> log = new();

    public RoutineTests()
    {
        PlatformServices.Clock = clock;
        host = scene.CreateRoot("host").AddComponent<Host>();
    }

    public void Dispose() => PlatformServices.ResetToDefaults();

    /// <summary>
    /// Advancing comes first, so a routine resumed by the step sees the new frame count and time.
    /// Calling scene.Step alone, as one test does, repeats a step within the same frame.
    /// </summary>
    private void Frames(int n, double dt = 1.0 / 60)
    {
        for (var i = 0; i < n; i++)
        {
            clock.AdvanceFrame(dt);
            scene.Step(clock);
        }
    }

    /// <summary>
    /// Each entry is written before the yield, so the first one appears during StartCoroutine.
    /// After the last entry the routine needs one more frame to run off its end and become done.
    /// </summary>
    private IEnumerator Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            log.Add($"step {i} at frame {clock.FrameCount}");
            yield return null;
        }
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_each_null_waits_one_frame()
    {
        // Moves the clock to frame 1 without stepping the scene, so the routine starts in a frame
        // whose step is still to come. That step must not count as the one-frame wait.
        clock.AdvanceFrame(0.016);
        var co = host.StartCoroutine(Steps(3));
        Assert.Equal(new[] { "step 0 at frame 1" }, log);
        scene.Step(clock); // the same frame: no second step
        Assert.Single(log);
        Frames(2);
        Assert.Equal(new[] { "step 0 at frame 1", "step 1 at frame 2", "step 2 at frame 3" }, log);
        Assert.False(co.IsDone);
        Frames(1);
        Assert.True(co.IsDone);
        Assert.False(co.WasStopped);
    }

    private IEnumerator WaitThenMark(YieldInstruction wait, string mark)
    {
        yield return wait;
        log.Add(mark);
    }

    [Fact]
    public void Scaled_waits_stretch_with_the_time_scale_and_real_time_waits_do_not()
    {
        clock.TimeScale = 0.5;
        host.StartCoroutine(WaitThenMark(new WaitForSeconds(1.0), "scaled"));
        host.StartCoroutine(WaitThenMark(new WaitForSecondsRealtime(1.0), "real"));
        // Eight frames of 0.125 s make 1.0 s of real time but, at a scale of 0.5, only 0.5 s of
        // scaled time. The next eight bring the scaled time to 1.0 s. The value 0.125 is exact in
        // binary, so the sums meet the limits without rounding.
        Frames(8, 0.125); // one second of real time, half a second of game time
        Assert.Equal(new[] { "real" }, log);
        Frames(8, 0.125);
        Assert.Equal(new[] { "real", "scaled" }, log);
    }

    [Fact]
    public void One_wait_kept_and_yielded_by_two_routines_ends_for_each_its_own_time_after_its_yield()
    {
        // Both wait objects are reused while other waits on them may still be running, so the end
        // time has to belong to the routine that yields and not to the wait object.
        var half = new WaitForSeconds(0.5);
        var realHalf = new WaitForSecondsRealtime(0.5);
        IEnumerator Twice(YieldInstruction wait, string name)
        {
            yield return wait;
            log.Add(FormattableString.Invariant($"{name} 1 at {clock.Time:0.000}"));
            yield return wait;
            log.Add(FormattableString.Invariant($"{name} 2 at {clock.Time:0.000}"));
        }

        host.StartCoroutine(Twice(half, "a"));
        host.StartCoroutine(Twice(realHalf, "r"));
        Frames(3, 0.125);
        // Routine b yields the same object at 0.375 s, while a is still waiting on it until 0.5 s.
        // Its waits therefore end at 0.875 s and 1.375 s, and those of a stay at 0.5 s and 1.0 s.
        host.StartCoroutine(Twice(half, "b"));
        Frames(20, 0.125);
        Assert.Equal(new[] { "a 1 at 0.500", "r 1 at 0.500", "b 1 at 0.875", "a 2 at 1.000", "r 2 at 1.000", "b 2 at 1.375" }, log);
    }

    [Fact]
    public void Wait_until_tests_its_condition_once_per_frame()
    {
        var ready = false;
        host.StartCoroutine(WaitThenMark(new WaitUntil(() => ready), "ready"));
        Frames(3);
        Assert.Empty(log);
        ready = true;
        Frames(1);
        Assert.Equal(new[] { "ready" }, log);
    }

    [Fact]
    public void Yielding_another_routine_waits_for_its_end_and_nested_enumerators_run_inline()
    {
        IEnumerator Outer()
        {
            yield return Steps(2);
            log.Add("after nested");
            var other = host.StartCoroutine(WaitThenMark(new WaitForSeconds(0.5), "other done"));
            yield return other;
            log.Add("after other");
        }

        host.StartCoroutine(Outer());
        // The nested steps take the first frames and the half second takes about 30 more at 1/60
        // s, so 40 frames leave some room.
        Frames(40);
        Assert.Equal(new[] { "step 0 at frame 0", "step 1 at frame 1", "after nested", "other done", "after other" }, log);
    }

    [Fact]
    public void Hiding_or_destroying_the_host_ends_its_routines()
    {
        var a = host.StartCoroutine(Steps(100));
        host.GameObject.SetActive(false);
        Assert.True(a.IsDone && a.WasStopped);

        host.GameObject.SetActive(true);
        var b = host.StartCoroutine(Steps(100));
        host.GameObject.Destroy();
        Assert.True(b.IsDone && b.WasStopped);
        Frames(3);
        // One entry from each routine, written when it was started. The three frames after the
        // endings add none.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Stop_ends_one_routine_and_leaves_the_others()
    {
        var a = host.StartCoroutine(Steps(100));
        var b = host.StartCoroutine(Steps(100));
        host.StopCoroutine(a);
        Frames(1);
        Assert.True(a.WasStopped);
        Assert.False(b.IsDone);
    }

    [Fact]
    public void A_routine_that_throws_ends_and_is_logged_without_stopping_the_frame()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        // The scene is set to rethrow frame errors, so Frames would throw here if a routine's
        // exception counted as one. It must reach the log instead, while the second routine keeps
        // running.
        using var sink = new Testing.RecordingLogSink();
        var co = host.StartCoroutine(Failing());
        var other = host.StartCoroutine(Steps(5));
        Frames(2);
        Assert.True(co.IsDone);
        Assert.False(other.IsDone);
        Assert.True(sink.Contains("boom"));
    }

    public static TheoryData<string> FailingWaits => new() { "condition", "itself" };

    // A wait that cannot be tested (its condition throws) or cannot end (the routine waits for itself) ends the
    // routine with a log line; the frame, and the other routines, go on.
    [Theory]
    [MemberData(nameof(FailingWaits))]
    public void A_wait_that_fails_ends_its_routine_and_is_logged_without_stopping_the_frame(string kind)
    {
        Coroutine? self = null;
        var armed = false;
        IEnumerator Failing()
        {
            // Needed for the "itself" case: self is assigned only when StartCoroutine returns, and
            // that happens at this first wait. Without it the routine would yield null instead of
            // its own handle.
            yield return null;
            if (kind == "condition")
            {
                yield return new WaitUntil(() => armed ? throw new InvalidOperationException("boom") : false);
            }
            else
            {
                yield return self;
            }

            log.Add("resumed");
        }

        using var sink = new Testing.RecordingLogSink();
        self = host.StartCoroutine(Failing());
        var other = host.StartCoroutine(Steps(10));
        Frames(2);
        // Until now the condition has returned false, so the routine is already waiting when the
        // test begins to throw. The failure therefore comes from testing the wait and not from the
        // routine's own code.
        armed = true;
        Frames(2);
        Assert.True(self.IsDone && self.WasStopped);
        Assert.False(other.IsDone);
        Assert.DoesNotContain("resumed", log);
        Assert.True(sink.Contains(kind == "condition" ? "boom" : "itself"));
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_hidden_objects_get_no_calls()
    {
        // Both frames call Update, but Start only once. The two frames after hiding leave the
        // update count at 2.
        Frames(2);
        Assert.Equal(1, host.Starts);
        Assert.Equal(2, host.Updates);
        host.GameObject.SetActive(false);
        Frames(2);
        Assert.Equal(2, host.Updates);
    }

    private sealed class Host : Behaviour
    {
        public int Starts { get; private set; }
        public int Updates { get; private set; }

        protected override void Start() => Starts++;

        protected override void Update() => Updates++;
    }
}
