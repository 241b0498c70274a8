/*
 * Gives account tests a fresh, process-wide environment without network, disk or real time. The
 * constructor installs the in-memory ports and a routine host, and Dispose takes them down again,
 * so state does not leak into the next test. A derived test scripts answers on Http, may call
 * LogIn to skip the login flow, and then drives routines with Run or Frames, which move the clock
 * and the scene together.
 */
using System.Collections;
using Kolvane.Core.Auth;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Auth;

/// <summary>
/// The account services over in-memory ports: a scripted HTTP port, a virtual clock and a routine host in a scene
/// of its own. Frames advance the clock; nothing waits for real time.
/// </summary>
public abstract class AccountFixture : IDisposable
{
    public const string Base = "http://127.0.0.1:9/api/v1";

    /// <summary>
    /// The reset to defaults must come first, or it would wipe the ports set after it. The property
    /// initialisers have already run, so the fakes exist by now.
    /// </summary>
    protected AccountFixture()
    {
        PlatformServices.ResetToDefaults();
        PlatformServices.Clock = Clock;
        PlatformServices.Http = Http;
        PlatformServices.Preferences = Prefs;
        PlatformServices.Credentials = Secrets;
        PlatformServices.Network = Network;
        PlatformServices.Background = new InlineWork();
        GServerAPIConfig.Use(Base);
        GServerAPIClient.Reset();
        AuthSession.ResetInstance();
        Host = Scene.CreateRoot("root").AddComponent<RoutineHostBehaviour>();
        AuthRuntime.RoutineHost = Host;
        Log = new RecordingLogSink();
    }

    protected ManualClock Clock { get; } = new();

    protected ScriptedHttp Http { get; } = new();

    protected MemoryPreferences Prefs { get; } = new();

    protected MemoryCredentialStore Secrets { get; } = new();

    protected FakeNetworkStatus Network { get; } = new();

    protected SceneGraph Scene { get; } = new() { RethrowFrameErrors = true };

    protected RoutineHostBehaviour Host { get; }

    protected RecordingLogSink Log { get; }

    protected static AuthSession Session => AuthSession.Instance;

    /// <summary>
    /// An override must call this base method, or the next test inherits the ports and session of
    /// this one.
    /// </summary>
    public virtual void Dispose()
    {
        Log.Dispose();
        AuthRuntime.RoutineHost = null;
        GServerAPIClient.Reset();
        GServerAPIConfig.Reset();
        AuthSession.ResetInstance();
        PlatformServices.ResetToDefaults();
    }

    /// <summary>
    /// The clock moves before the scene steps, so routines see the new time within the same frame.
    /// Sixty default frames make one second.
    /// </summary>
    protected void Frames(int n = 1, double dt = 1.0 / 60)
    {
        for (var i = 0; i < n; i++)
        {
            Clock.AdvanceFrame(dt);
            Scene.Step(Clock);
        }
    }

    /// <summary>Steps frames until the routine has ended (at most <paramref name="limit"/> frames).</summary>
    protected Coroutine Run(IEnumerator routine, int limit = 600)
    {
        var co = Host.StartCoroutine(routine);
        // The default limit of 600 frames is 10 virtual seconds; a routine that waits longer needs
        // a higher limit.
        for (var i = 0; i < limit && !co.IsDone; i++)
        {
            Frames();
        }

        Assert.True(co.IsDone, "the routine did not end");
        return co;
    }

    /// <summary>
    /// Error statuses such as 500 count as Answered too; a request that got no answer needs another
    /// HttpOutcome.
    /// </summary>
    protected static HttpAnswer Answer(int status, string body = "") => new(HttpOutcome.Answered, status, body);

    /// <summary>
    /// The values go in unescaped, so a quote or backslash in a token would break the JSON.
    /// </summary>
    protected static string Tokens(string access, string refresh) =>
        $"{{\"access_token\":\"{access}\",\"refresh_token\":\"{refresh}\",\"token_type\":\"bearer\"}}";

    protected static string Profile(int id, string name = "alice", string terms = "1.0") =>
        new ApiUserProfileResponse { id = id, username = name, email = name + "@example.org", email_verified = true, terms_version = terms }.ToJson();

    /// <summary>An online session with tokens and a stored profile.</summary>
    protected void LogIn(int id = 7, string access = "acc-1", string refresh = "ref-1")
    {
        // Sets the session directly, without running a login routine.
        Session.SetTokens(access, refresh, persistSession: true);
        Session.SetCurrentUser(ApiUserProfileResponse.FromJson(Profile(id)));
    }

    public sealed class RoutineHostBehaviour : Behaviour
    {
    }
}
