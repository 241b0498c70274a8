using System.Diagnostics;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Core.FirstRun;
using Kolvane.Desktop.Ports;
using Kolvane.Game.Overlays.AccountTerms;
using Kolvane.Game.Scene;
using Kolvane.Game.Screens.LoginProfile;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;

namespace Kolvane.Account.IntegrationTests;

/// <summary>
/// The whole game scene (without widgets) with the desktop ports, driven through the account screen's controller
/// against the reference server: two installations with their own data folders.
/// </summary>
public sealed class AccountScreenEndToEndTests : IAsyncLifetime
{
    private const string Password = "a long password for bob";
    private ReferenceServer server = null!;
    private readonly List<string> roots = new();
    private SceneGraph? scene;
    private WallPacedHttp? http;
    private readonly ManualClock clock = new();

    public async Task InitializeAsync() => server = await ReferenceServer.StartAsync();

    public async Task DisposeAsync()
    {
        scene?.Clear();
        AccountServices.Stop();
        await server.DisposeAsync();
        GServerAPIConfig.Reset();
        PlatformServices.ResetToDefaults();
        foreach (var r in roots)
        {
            try
            {
                Directory.Delete(r, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A new process of the game over its own data folder, started up to the first game.</summary>
    private DispatcherScript StartGame(string name)
    {
        scene?.Clear();
        AccountServices.Stop();
        var root = Path.Combine(Path.GetTempPath(), "kolvane-e2e-" + name + "-" + Environment.ProcessId);
        if (!roots.Contains(root))
        {
            roots.Add(root);
        }

        PlatformServices.ResetToDefaults();
        PlatformServices.Clock = clock;
        PlatformServices.Preferences = new JsonFilePreferences(Path.Combine(root, "config", "preferences.json"));
        PlatformServices.Credentials = new FileCredentialStore(Path.Combine(root, "data", "credentials.bin"), Path.Combine(root, "config", "credentials.key"));
        http = new WallPacedHttp(new DesktopHttpPort());
        PlatformServices.Http = http;
        PlatformServices.Background = new ThreadPoolWork();
        PlatformServices.Resources = FileResources.NextToBinaries();
        PlatformServices.Screen = new FixedScreen(540, 960, 96);
        FirstRunAnswers.SeedAllAnswered(PlatformServices.Preferences);
        GServerAPIConfig.Use(server.ApiBase, 10);
        GServerAPIClient.Reset();
        GServerConnectivityService.Reset();
        UserPrefsSyncService.Reset();
        AuthSession.ResetInstance();
        // Process-wide objects a new process would not have.
        GameSettings.Standard().ApplyPersistedSettingsDefaults();
        scene = new SceneGraph { RethrowFrameErrors = true };
        scene.Camera.ScreenWidth = 540;
        scene.Camera.ScreenHeight = 960;
        var disp = SceneBuilder.Build(scene, Kolvane.Core.GameContext.Current);
        disp.SkipStartupCurtain = true;
        disp.Create();
        RunUntil(() => disp.IsStartupComplete && disp.MainState == Kolvane.Core.Puzzle.MainStateType.InGame);
        return disp;
    }

    private void Frame(double dt = 1.0 / 60)
    {
        clock.AdvanceFrame(http?.FrameSeconds(dt) ?? dt);
        scene!.Step(clock);
    }

    private void RunUntil(Func<bool> condition, double dt = 1.0 / 60, double maxSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < maxSeconds, "the game did not get there in time");
            Frame(dt);
            Thread.Sleep(1);
        }
    }

    private void WaitForStatus(LoginProfileControllerScript screen, string key)
    {
        RunUntil(() => !screen.Busy);
        Assert.Equal(key, screen.StatusKey);
    }

    [Fact]
    public async Task Register_verify_log_in_sync_a_setting_to_a_second_installation_and_follow_the_server_going_away()
    {
        var a = StartGame("a");
        RunUntil(() => GServerConnectivityService.IsOnline);
        var screen = a.LoginProfileControllerSCR!;
        (screen.Username, screen.Email, screen.Password, screen.Confirmation, screen.AgeConfirmed) =
            ("bob", "bob@example.org", Password, Password, true);
        screen.Register();
        WaitForStatus(screen, "auth.status_register_success");
        Assert.Equal(AccountForm.Verify, screen.Form);
        Assert.Equal(("", ""), (screen.Password, screen.Confirmation));
        screen.VerifyCode = server.LatestVerificationToken("bob@example.org");
        screen.Verify();
        WaitForStatus(screen, "auth.status_verify_success");
        (screen.LoginName, screen.LoginPassword) = ("bob", Password);
        screen.LogIn();
        // A new account has not accepted the account terms yet: the game asks, the player agrees.
        var terms = HierarchyUtil.FindByNameInHierarchy(a.GameObject, AccountTermsOverlay.ObjectName)!.GetComponent<AccountTermsOverlay>()!;
        RunUntil(() => terms.IsShown);
        terms.Agree();
        RunUntil(() => !screen.Busy && screen.StatusKey != "auth.status_working");
        Assert.Equal("auth.status_logged_in", screen.StatusKey);
        Assert.Equal(AccountForm.LoggedIn, screen.Form);
        Assert.Contains("bob", a.UpperMenuControllerSCR!.LevelText);

        // A setting changed on A is pushed at once.
        a.MyGameSettings.CurrentGameLevel = 6;
        a.MyUserConf.SaveGameSettings();
        RunUntil(() => UserPrefsSyncService.LastStatus == SyncStatus.Pushed);

        // B, another data folder, logs in and has the setting.
        var b = StartGame("b");
        Assert.NotEqual(6, b.MyGameSettings.CurrentGameLevel);
        RunUntil(() => GServerConnectivityService.IsOnline);
        var screenB = b.LoginProfileControllerSCR!;
        (screenB.LoginName, screenB.LoginPassword) = ("bob@example.org", Password);
        screenB.LogIn();
        RunUntil(() => !screenB.Busy && screenB.StatusKey != "auth.status_working");
        Assert.Equal("auth.status_logged_in", screenB.StatusKey);
        Assert.Equal(6, b.MyGameSettings.CurrentGameLevel);

        // The server goes away: the bar's icon turns off and the screen's server actions with it; logging out stays.
        await server.StopAsync();
        RunUntil(() => !GServerConnectivityService.IsOnline, dt: 1.0, maxSeconds: 60);
        Assert.False(b.UpperMenuControllerSCR!.OnlineShown);
        Assert.False(screenB.CanLogIn);

        // It comes back: the icon turns on, and a change is pushed again.
        await server.StartAgainAsync();
        RunUntil(() => GServerConnectivityService.IsOnline, dt: 1.0, maxSeconds: 60);
        Assert.True(b.UpperMenuControllerSCR.OnlineShown);
        RunUntil(() => !b.IsReconnectHandling);
        b.MyGameSettings.CurrentGameLevel = 3;
        b.MyUserConf.SaveGameSettings();
        RunUntil(() => UserPrefsSyncService.LastStatus == SyncStatus.Pushed);

        // A's next start restores its session and pulls the change made on B.
        a = StartGame("a");
        Assert.True(AuthSession.Instance.IsLoggedIn);
        Assert.Equal(3, a.MyGameSettings.CurrentGameLevel);
    }
}
