using BenchmarkDotNet.Attributes;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;

namespace Kolvane.Bench;

/// <summary>
/// What the account costs the frame loop. Baseline: an idle frame step. Next to it: a frame while a request is in
/// flight; one whole push of a 500 KiB games tree run to its end (start, send, answer, with the request body built
/// inline here); and that body alone, which the game builds off the frame thread. The push's cost to the frames is
/// the whole push minus the body. The save that precedes every push is shown for scale. The HTTP port is the
/// in-memory double, which answers at once; the desktop port sends from the thread pool.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AccountSyncBenchmarks
{
    private readonly ManualClock clock = new();
    private readonly SceneGraph scene = new();
    private readonly ScriptedHttp http = new();
    private UserConf conf = null!;
    private string settingsJson = "";
    private string gamesJson = "";

    [GlobalSetup]
    public void Setup()
    {
        PlatformServices.Clock = clock;
        PlatformServices.Http = new AnsweringHttp(http);
        PlatformServices.Preferences = new MemoryPreferences();
        PlatformServices.Background = new InlineWork();
        GServerAPIConfig.Use("http://127.0.0.1:9/api/v1", timeoutSeconds: 1_000_000);
        var host = scene.CreateRoot("root").AddComponent<Host>();
        AuthRuntime.RoutineHost = host;
        AuthSession.Instance.SetTokens("access", "refresh", persistSession: false);
        AuthSession.Instance.SetCurrentUser(new ApiUserProfileResponse { id = 7, username = "bench" });
        conf = new UserConf(PlatformServices.Preferences, AccountSyncSeam.Instance);
        conf.LoadGameSettings(new GameSettings());
        var game = "{\"t\":[[3,4,17]],\"s\":[[1,1,5],[2,1,7],[1,2,9]],\"msg\":\"" + new string('m', 400) + "\"}";
        for (var i = 0; conf.GetUserGamesJson().Length < 500 * 1024; i++)
        {
            for (var j = 0; j < 50; j++)
            {
                conf.MyUserGames.Save($"Folder {i % 20}/game {i:D4}-{j:D2}", game);
            }
        }

        conf.SaveUserGames(out _);
        settingsJson = conf.GetGameSettingsJson();
        gamesJson = conf.GetUserGamesJson();

        // One request that never ends, for the in-flight frame.
        host.StartCoroutine(GServerAPIClient.Get("/users/me", _ => { }, useAuth: true));
    }

    private void Frame()
    {
        clock.AdvanceFrame(1.0 / 60);
        scene.Step(clock);
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame()
    {
        clock.AdvanceFrame(1.0 / 60);
        scene.Step(clock);
    }

    [Benchmark]
    public void FrameWithARequestInFlight() => Frame();

    [Benchmark]
    public bool WholePushOf500KiBTree()
    {
        var done = false;
        UserPrefsSyncService.PushAll(conf, ok => done = ok);
        Frame();
        Frame();
        return done ? true : throw new InvalidOperationException("the push did not end in two frames");
    }

    [Benchmark]
    public int RequestBodyOf500KiBTree() =>
        new ApiUserPrefsUpdateRequest(settingsJson, gamesJson).ToJson().Length
        + System.Text.Encoding.UTF8.GetByteCount(settingsJson) + System.Text.Encoding.UTF8.GetByteCount(gamesJson);

    [Benchmark]
    public bool SaveOf500KiBTree() => conf.SaveUserGames(out _);

    private sealed class Host : Behaviour
    {
    }

    /// <summary>Answers every PUT at once and keeps nothing (the scripted double would keep every body).</summary>
    private sealed class AnsweringHttp(IHttpPort pending) : IHttpPort
    {
        public IHttpTransfer Send(HttpCall call) => call.Method == "PUT" ? new Answered() : pending.Send(call);

        private sealed class Answered : IHttpTransfer
        {
            public bool IsDone => true;

            public HttpAnswer Answer => new(HttpOutcome.Answered, 200, "{}");

            public void Dispose()
            {
            }
        }
    }
}
