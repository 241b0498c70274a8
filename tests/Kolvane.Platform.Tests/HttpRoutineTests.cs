/*
 * Drives HttpRoutine.Send inside a coroutine with a hand-moved clock and a scripted transport, so
 * that a request ends in a frame the test chooses. The constructor installs both in the static
 * PlatformServices before the host is created, and Dispose puts the defaults back for the next
 * test. A test starts the routine on the host, moves frames, lets a transfer reply or the time run
 * out, and then checks the collected answers and whether the transfer was disposed.
 */
using System.Collections;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;

namespace Kolvane.Platform.Tests;

public class HttpRoutineTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly SceneGraph scene = new() { RethrowFrameErrors = true };
    private readonly ScriptedHttp http = new();
    private readonly Host host;

    public HttpRoutineTests()
    {
        PlatformServices.Clock = clock;
        PlatformServices.Http = http;
        host = scene.CreateRoot("host").AddComponent<Host>();
    }

    public void Dispose() => PlatformServices.ResetToDefaults();

    /// <summary>
    /// The clock moves before the scene steps, so routines resumed in a step already see that
    /// frame's time.
    /// </summary>
    private void Frames(int n, double dt = 1.0 / 60)
    {
        for (var i = 0; i < n; i++)
        {
            clock.AdvanceFrame(dt);
            scene.Step(clock);
        }
    }

    private static HttpCall Call(double timeoutSeconds = 5) =>
        new("GET", "http://127.0.0.1:1/health", null, [], TimeSpan.FromSeconds(timeoutSeconds));

    [Fact]
    public void The_answer_arrives_in_the_frame_after_the_transfer_ends_and_the_transfer_is_released()
    {
        var answers = new List<HttpAnswer>();
        var co = host.StartCoroutine(HttpRoutine.Send(Call(), answers.Add));
        Frames(3);
        Assert.Empty(answers);
        var transfer = Assert.Single(http.Pending);
        transfer.Reply(204, "x");
        Frames(1);
        Assert.Equal(new HttpAnswer(HttpOutcome.Answered, 204, "x"), Assert.Single(answers));
        Assert.True(co.IsDone && transfer.IsDisposed);
    }

    [Fact]
    public void The_time_limit_is_kept_on_the_frame_clock()
    {
        var answers = new List<HttpAnswer>();
        // With a limit of 5 s, four frames of 1 s leave the request open, and the fifth, at
        // exactly 5 s, ends it with TimedOut.
        host.StartCoroutine(HttpRoutine.Send(Call(5), answers.Add));
        Frames(4, 1.0); // 4 s
        Assert.Empty(answers);
        Frames(1, 1.0);
        Assert.Equal(HttpAnswer.TimedOut, Assert.Single(answers));
        Assert.True(http.Sent[0].IsDisposed);
        http.Sent[0].Reply(200); // too late: no second answer
        Frames(2);
        Assert.Single(answers);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("hide")]
    [InlineData("destroy")]
    public void A_request_routine_ended_early_releases_its_transfer_and_never_answers(string how)
    {
        var answers = new List<HttpAnswer>();
        IEnumerator Outer()
        {
            yield return HttpRoutine.Send(Call(), answers.Add);
        }

        var co = host.StartCoroutine(Outer());
        Frames(1);
        switch (how)
        {
            case "stop": host.StopCoroutine(co); break;
            case "hide": host.GameObject.SetActive(false); break;
            default: host.GameObject.Destroy(); break;
        }

        // Checked before another frame runs: ending the outer routine must dispose the transfer at
        // once, although Send is only a nested enumerator there. The two frames after it show that
        // no answer follows late.
        Assert.True(Assert.Single(http.Sent).IsDisposed);
        Frames(2);
        Assert.Empty(answers);
    }

    [Fact]
    public void Calls_and_answers_never_print_their_bodies_or_headers()
    {
        var call = new HttpCall("POST", "http://h/api/v1/auth/login", "{\"password\":\"pw-secret\"}",
            [new("Authorization", "Bearer tok-secret")], TimeSpan.FromSeconds(1));
        Assert.DoesNotContain("secret", call.ToString());
        Assert.Contains("/auth/login", call.ToString());
        Assert.DoesNotContain("secret", new HttpAnswer(HttpOutcome.Answered, 200, "{\"refresh_token\":\"r-secret\"}").ToString());
    }

    private sealed class Host : Behaviour
    {
    }
}
