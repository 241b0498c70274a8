/*
 * Checks when the start-up curtain may be skipped: not on the first start, and by a key, click or
 * touch once the preferences mark it as seen. Make prepares preferences and fixture, Start begins
 * the flow, and Step feeds single frames with input while RunUntil lets time pass up to a
 * condition. Time comes from the fixture's clock, so the durations are counted in simulated
 * seconds.
 */
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Startup;
using Kolvane.Platform;
using Kolvane.Platform.Testing;

namespace Kolvane.Game.Tests.Startup;

public sealed class CurtainSkipTests : IDisposable
{
    /// <summary>
    /// Held in a field so that Dispose, which xUnit calls after each test, releases it even when an
    /// assertion failed.
    /// </summary>
    private StartupFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    /// <summary>
    /// Marks the first-run answers as given in both cases, so the one difference between the two
    /// starts is the seen flag.
    /// </summary>
    private StartupFixture Make(bool seenBefore)
    {
        var prefs = new MemoryPreferences();
        FirstRunAnswers.SeedAllAnswered(prefs);
        if (seenBefore)
        {
            prefs.SetInt(CurtainSeenService.SeenKey, 1);
        }

        fixture?.Dispose();
        return fixture = new StartupFixture(prefs);
    }

    /// <summary>
    /// A click sets both pressed and held, as the frame in which a real button goes down would. An
    /// unknown name throws, so a mistyped case cannot pass as a frame without input.
    /// </summary>
    private static FrameInput Press(string how) => how switch
    {
        "key" => new FrameInput { KeysDown = [KeyCode.Space] },
        "escape" => new FrameInput { KeysDown = [KeyCode.Escape] },
        "click" => new FrameInput { MousePosition = new(100, 100), MousePressed = MouseButtons.Left, MouseHeld = MouseButtons.Left },
        "touch" => new FrameInput { Touches = [new TouchPoint(0, TouchPhase.Began, new(100, 100))] },
        _ => throw new ArgumentOutOfRangeException(nameof(how)),
    };

    /// <summary>
    /// The clock moves before the scene is stepped, so the scene handles the input at the new time.
    /// </summary>
    private static void Step(StartupFixture f, FrameInput input)
    {
        f.Clock.AdvanceFrame(StartupFixture.Frame);
        f.Scene.Step(f.Clock, input);
    }

    [Fact]
    public void On_the_first_start_it_plays_whole_whatever_is_pressed_and_is_remembered_as_seen()
    {
        var f = Make(seenBefore: false);
        f.Start();
        // The flag is still unset just after the start and is set by the end, so a start under way
        // does not count as seen.
        Assert.False(CurtainSeenService.HasSeen);
        for (var i = 0; i < 30; i++)
        {
            Step(f, Press(i % 2 == 0 ? "key" : "click"));
        }

        Assert.True(f.Curtain.IsVisible);
        Assert.True(f.RunUntil(() => f.BoardShown));
        // Time moves in whole frames, so the board may appear up to three frames after the 4.5
        // seconds.
        Assert.InRange(f.Elapsed, 4.5, 4.5 + 3 * StartupFixture.Frame);
        Assert.True(CurtainSeenService.HasSeen);
        Assert.Equal(1, f.Prefs.GetInt(CurtainSeenService.SeenKey));
        Assert.DoesNotContain("Startup: curtain skipped", f.StartupLines);
    }

    [Theory]
    [InlineData("key", 0.0)]
    [InlineData("escape", 0.0)]
    [InlineData("click", 0.0)]
    [InlineData("touch", 0.0)]
    [InlineData("key", 1.0)] // during the hold
    [InlineData("click", 3.0)] // during the rise
    public void Once_seen_a_press_takes_it_away_and_the_board_plays_within_half_a_second(string how, double after)
    {
        var f = Make(seenBefore: true);
        f.Start();
        Assert.True(f.Curtain.IsVisible);
        // Runs to the moment of the press. Cases of 0.0 press at the very start, the others once 1
        // or 3 seconds have passed.
        f.RunUntil(() => f.Elapsed >= after);
        Assert.True(f.Curtain.IsVisible);
        // Read before the step, so the frame that carries the press counts towards the half
        // second.
        var pressedAt = f.Elapsed;
        Step(f, Press(how));
        Assert.False(f.Curtain.IsVisible);
        Assert.Contains("Startup: curtain skipped", f.StartupLines);
        Assert.True(f.RunUntil(() => f.Disp.MainState == MainStateType.InGame && !f.Flow.IsBlockingGameInput, seconds: 0.5));
        Assert.True(f.Elapsed - pressedAt <= 0.5, $"board after {f.Elapsed - pressedAt:0.000} s");
        Assert.True(f.Disp.IsStartupComplete);
    }

    [Fact]
    public void Once_seen_and_nothing_pressed_it_still_plays_whole()
    {
        var f = Make(seenBefore: true);
        f.Start();
        Assert.True(f.RunUntil(() => f.BoardShown));
        Assert.InRange(f.Elapsed, 4.5, 4.5 + 3 * StartupFixture.Frame);
        Assert.DoesNotContain("Startup: curtain skipped", f.StartupLines);
    }

    [Fact]
    public void A_skip_with_a_slow_load_keeps_the_overlay_until_the_load_ends()
    {
        var loaded = false;
        var prefs = new MemoryPreferences();
        FirstRunAnswers.SeedAllAnswered(prefs);
        prefs.SetInt(CurtainSeenService.SeenKey, 1);
        var f = fixture = new StartupFixture(prefs);
        // Replaces the silent restore with one that waits until the captured variable turns true.
        // It is set before Start, so the flow meets it during this run.
        f.Flow.Account = new StartupAccountSteps { SilentRestore = _ => StartupFixture.Waiting(() => loaded) };
        f.Start();
        Step(f, Press("key"));
        Assert.False(f.Curtain.IsVisible);
        // Sixty frames with the curtain gone: the skip removes the picture, but the flow goes on
        // blocking input until the load is done.
        f.Frames(60);
        Assert.False(f.BoardShown);
        Assert.True(f.Flow.IsBlockingGameInput);
        loaded = true;
        Assert.True(f.RunUntil(() => f.BoardShown, seconds: 0.5));
    }
}
