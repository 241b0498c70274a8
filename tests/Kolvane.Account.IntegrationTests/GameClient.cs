using System.Collections;
using System.Diagnostics;
using Kolvane.Core;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Desktop.Ports;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;

namespace Kolvane.Account.IntegrationTests;

/// <summary>
/// One installation of the game, reduced to its account layer: its own data folder with the desktop preferences and
/// encrypted credential file, the desktop HTTP port, and a routine host on a frame clock. Starting it resets every
/// process-wide account state, as a new process would, and installs this installation's ports; so starting another
/// client and then this one again is a restart of this one.
/// </summary>
public sealed class GameClient : IDisposable
{
    private readonly SceneGraph scene = new() { RethrowFrameErrors = true };
    private readonly ManualClock clock = new();
    // The installation's log outlives its restarts, as the file log of one machine does.
    private readonly GameLogger logger = new();
    private readonly RecordingLogSink log;
    private Host? host;
    private WallPacedHttp? http;

    public GameClient(string name, string apiBase)
    {
        Name = name;
        ApiBase = apiBase;
        Root = Directory.CreateTempSubdirectory("kolvane-client-" + name + "-").FullName;
        log = new RecordingLogSink(logger);
    }

    public string Name { get; }

    public string ApiBase { get; }

    public string Root { get; }

    public string PreferencesFile => Path.Combine(Root, "config", "preferences.json");

    public string CredentialsFile => Path.Combine(Root, "data", "credentials.bin");

    public UserConf Conf { get; private set; } = null!;

    /// <summary>Method and path of every request this installation sent, in order.</summary>
    public List<string> Calls { get; } = new();

    public int CallsTo(string methodAndPath) => Calls.Count(c => c == methodAndPath);

    public RecordingLogSink Log => log;

    /// <summary>The longest frame step (the account's own work on the frame thread), in milliseconds.</summary>
    public double LongestFrameMs { get; private set; }

    public static AuthSession Session => AuthSession.Instance;

    /// <summary>A new process over this installation's files: loads settings and games, nothing restored yet.</summary>
    public GameClient Start()
    {
        AccountServices.Stop();
        scene.Clear();
        PlatformContext.Current = new GameContext(PlatformPorts.InMemory(), clock, logger);
        PlatformServices.Preferences = new JsonFilePreferences(PreferencesFile);
        PlatformServices.Credentials = new FileCredentialStore(CredentialsFile, Path.Combine(Root, "config", "credentials.key"));
        http = new WallPacedHttp(new CountingHttp(new DesktopHttpPort(), Calls));
        PlatformServices.Http = http;
        PlatformServices.Network = new DesktopNetworkStatus();
        PlatformServices.Background = new ThreadPoolWork();
        GServerAPIConfig.Use(ApiBase, timeoutSeconds: 10);
        GServerAPIClient.Reset();
        GServerConnectivityService.Reset();
        UserPrefsSyncService.Reset();
        AuthSession.ResetInstance();
        host = scene.CreateRoot("scene root").AddComponent<Host>();
        Conf = new UserConf(PlatformServices.Preferences);
        AccountServices.Start(host, Conf);
        Conf.LoadGameSettings(new GameSettings());
        Conf.LoadUserGames();
        return this;
    }

    /// <summary>Steps frames until the routine ends; game time keeps to real time only while the server works.</summary>
    public void Run(IEnumerator routine, double maxSeconds = 30)
    {
        var co = host!.StartCoroutine(routine);
        var watch = Stopwatch.StartNew();
        while (!co.IsDone)
        {
            Assert.True(watch.Elapsed.TotalSeconds < maxSeconds, Name + ": a routine did not end in time");
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < maxSeconds, Name + ": the condition did not come true in time");
            Frame();
            Thread.Sleep(1);
        }
    }

    public void Frame(double seconds = 1.0 / 60)
    {
        var t = Stopwatch.GetTimestamp();
        clock.AdvanceFrame(http?.FrameSeconds(seconds) ?? seconds);
        scene.Step(clock);
        LongestFrameMs = Math.Max(LongestFrameMs, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    }

    /// <summary>Probes the server twice, as two poll periods of the monitor would.</summary>
    public bool Probe()
    {
        Run(GServerConnectivityService.ProbeRoutine());
        Run(GServerConnectivityService.ProbeRoutine());
        return GServerConnectivityService.IsOnline;
    }

    public void Restore() => Run(UserPrefsSyncService.TrySilentRestoreRoutine(Conf));

    public AccountFlowOutcome Login(string login, string password)
    {
        AccountFlowOutcome? outcome = null;
        Run(AccountFlows.LoginRoutine(Conf, login, password, o => outcome = o));
        return outcome!;
    }

    public void SaveGame(string path, string text)
    {
        Conf.MyUserGames.Save(path, text);
        var pushesBefore = Log.Lines.Count(l => l.Message.StartsWith("UserPrefsSyncService: ", StringComparison.Ordinal));
        Assert.True(Conf.SaveUserGames());
        if (Conf.IsCloudSyncEnabled)
        {
            // The push runs in the background; wait until it has been answered (pushed or kept offline).
            RunUntil(() => Log.Lines.Count(l => l.Message.StartsWith("UserPrefsSyncService: ", StringComparison.Ordinal)) > pushesBefore);
        }
    }

    public bool HasGame(string path) => Conf.MyUserGames.Exists(path);

    public bool HasPendingChanges() =>
        Session.CurrentUser?.id is > 0 and var id && UserOfflinePrefsCache.HasPendingChanges(id);

    public void Dispose()
    {
        scene.Clear();
        log.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class CountingHttp(IHttpPort inner, List<string> calls) : IHttpPort
    {
        public IHttpTransfer Send(HttpCall call)
        {
            lock (calls)
            {
                calls.Add(call.Method + " " + new Uri(call.Url).AbsolutePath);
            }

            return inner.Send(call);
        }
    }

    private sealed class Host : Behaviour
    {
    }
}
