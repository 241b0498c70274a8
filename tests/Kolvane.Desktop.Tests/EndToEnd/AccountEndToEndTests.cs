using System.Diagnostics;
using Kolvane.Account.IntegrationTests;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Core.Store;
using Kolvane.Desktop.Ports;
using Kolvane.Game.Overlays.AccountTerms;
using Kolvane.Game.Screens.LoginProfile;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;
using Kolvane.Ui.Widgets;

namespace Kolvane.Desktop.Tests.EndToEnd;

/// <summary>
/// The account from the window: the real host offscreen with its widgets, two installations (two data folders)
/// against the reference server on loopback, everything typed and pressed as a player would. Synchronous on
/// purpose: the host draws only on the thread that made it, and an await could go on on another.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AccountEndToEndTests : IDisposable
{
    private const string Password = "a long password for dora";
    private const string Email = "dora@example.org";
    private readonly ReferenceServer server = ReferenceServer.StartAsync().GetAwaiter().GetResult();
    private WallPacedHttp? http;

    public void Dispose()
    {
        AccountServices.Stop();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        GServerAPIConfig.Reset();
        ResetAccountState();
    }

    /// <summary>Waits for the server here, so the test goes on on the thread that draws.</summary>
    private static void OnThisThread(Task serverWork) => serverWork.GetAwaiter().GetResult();

    private static void ResetAccountState()
    {
        GServerAPIClient.Reset();
        GServerConnectivityService.Reset();
        UserPrefsSyncService.Reset();
        AuthSession.ResetInstance();
    }

    /// <summary>A new process of the game over <paramref name="dataDir"/>, with the desktop ports that reach the server.</summary>
    private BoardDriver StartGame(string name, string dataDir, int width, int height) =>
        new(name, width, height, seed: 11, ports: () =>
        {
            AccountServices.Stop();
            var paths = DesktopPaths.Resolve(dataDir);
            PlatformServices.Paths = paths;
            PlatformServices.Preferences = new JsonFilePreferences(Path.Combine(paths.ConfigDirectory, "preferences.json"));
            PlatformServices.Credentials = new FileCredentialStore(
                Path.Combine(paths.DataDirectory, "credentials.bin"), Path.Combine(paths.ConfigDirectory, "credentials.key"));
            PlatformServices.Http = http = new WallPacedHttp(new DesktopHttpPort());
            PlatformServices.Network = new DesktopNetworkStatus();
            GServerAPIConfig.Use(server.ApiBase, 10);
            ResetAccountState();
            // The configuration is process-wide: what an earlier run held in memory is gone after a restart.
            UserConf.Instance.MyUserGames.Root = new StringStore().Root;
        });

    /// <summary>
    /// Runs frames until the condition holds, at most <paramref name="maxFrames"/>. A frame is a sixtieth of a second
    /// of game time; while a request is out the loop lets as much real time pass, so the request's time limit means
    /// real seconds. With nothing out, <paramref name="skipSeconds"/> of game time go by before each frame (the
    /// monitor's poll period need not be waited out).
    /// </summary>
    private void Until(BoardDriver d, Func<bool> condition, string what, int maxFrames = 1200, double skipSeconds = 0)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            if (skipSeconds > 0 && !http!.Waiting)
            {
                d.Host.Game.Clock.AdvanceFrame(skipSeconds);
            }

            d.Host.Game.RunOneFrame();
            var watch = Stopwatch.StartNew();
            while (http!.Waiting && watch.Elapsed.TotalSeconds < 1.0 / 60)
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(condition(), what);
    }

    private static LoginProfileView OpenAccount(BoardDriver d)
    {
        d.Press(KeyCode.F3);
        var screen = d.Disp.LoginProfileControllerSCR!;
        Assert.True(screen.IsShown);
        return screen.Panel!;
    }

    private static void TypeInto(BoardDriver d, VantTextBox field, string text)
    {
        d.Click(field);
        d.Host.Input.Type(text);
        d.Host.RunFrames(2);
        Assert.Equal(text, field.Text);
    }

    private static bool Shown(Myra.Graphics2D.UI.Widget? w) => w is not null && MyraWidgetTree.IsShownInHierarchy(w);

    private void WaitForStatus(BoardDriver d, string key)
    {
        var screen = d.Disp.LoginProfileControllerSCR!;
        Until(d, () => !screen.Busy && screen.StatusKey != "auth.status_working", "the account flow ended");
        Assert.True(key == screen.StatusKey, screen.StatusKey + " " + screen.StatusDetail);
    }

    private void AgreeToTermsIfAsked(BoardDriver d, LoginProfileControllerScript screen)
    {
        var terms = HierarchyUtil.FindByNameInHierarchy(d.Disp.GameObject, AccountTermsOverlay.ObjectName)?.GetComponent<AccountTermsOverlay>();
        Until(d, () => terms?.IsShown == true || (!screen.Busy && screen.StatusKey != "auth.status_working"), "logged in or asked for the terms");
        if (terms?.IsShown == true)
        {
            d.Save("terms");
            d.Click(terms.Widgets!.AgreeButton!);
        }
    }

    /// <summary>Level five chosen in the settings with the keyboard alone; back to the board.</summary>
    private static void ChooseLevelFive(BoardDriver d)
    {
        d.Host.Input.Key(KeyCode.F2);
        d.Host.RunFrames(2);
        Assert.True(d.Disp.SettingsControllerSCR!.IsShown);
        d.Press(KeyCode.Tab); // from the language to the level
        d.Press(KeyCode.Return);
        foreach (var _ in Enumerable.Range(0, 4))
        {
            d.Press(KeyCode.DownArrow);
        }

        d.Press(KeyCode.Return);
        d.Press(KeyCode.Escape);
        Assert.Equal(5, d.Disp.MyGameSettings.CurrentGameLevel);
    }

    [Fact]
    public void Register_verify_log_in_and_sync_a_setting_to_a_second_installation_through_an_outage()
    {
        using var dirA = new TempDir();
        using var dirB = new TempDir();
        using var log = new RecordingLogSink();

        // A, in portrait: F3, register with the keyboard in the fields, Return in the confirmation.
        using (var a = StartGame("account-a", dirA.Path, 540, 960))
        {
            Until(a, () => GServerConnectivityService.IsOnline, "the game finds the server");
            var view = OpenAccount(a);
            var screen = a.Disp.LoginProfileControllerSCR!;
            Assert.True(Shown(view.LoginForm));
            a.Save("01-login");
            a.Click(view.Buttons["ShowRegisterButton"]);
            Assert.True(Shown(view.RegisterForm));
            TypeInto(a, view.Fields["Username"], "dora");
            TypeInto(a, view.Fields["Email"], Email);
            TypeInto(a, view.Fields["Password"], Password);
            a.Click(view.AgeToggle!);
            Assert.True(screen.AgeConfirmed && view.Buttons["RegisterButton"].Enabled);
            TypeInto(a, view.Fields["Confirmation"], Password);
            a.Save("02-register");
            a.Press(KeyCode.Return);
            WaitForStatus(a, "auth.status_register_success");
            Assert.True(Shown(view.VerifyForm));
            Assert.Equal(("", ""), (view.Fields["Password"].Text ?? "", view.Fields["Confirmation"].Text ?? ""));

            // The code from the mail, typed; Return in the e-mail field (filled in already) verifies.
            TypeInto(a, view.Fields["VerifyCode"], server.LatestVerificationToken(Email));
            Assert.Equal(Email, view.Fields["VerifyEmail"].Text);
            a.Save("03-verify");
            a.Click(view.Fields["VerifyEmail"]);
            a.Press(KeyCode.Return);
            WaitForStatus(a, "auth.status_verify_success");
            Assert.True(Shown(view.LoginForm));

            TypeInto(a, view.Fields["Login"], "dora");
            TypeInto(a, view.Fields["LoginPassword"], Password);
            a.Press(KeyCode.Return);
            AgreeToTermsIfAsked(a, screen);
            WaitForStatus(a, "auth.status_logged_in");
            Assert.True(Shown(view.LoggedInPanel));
            Assert.Equal("", view.Fields["LoginPassword"].Text ?? "");
            Assert.Contains("dora", view.ProfileUsername!.Text);
            Assert.EndsWith("dora", a.Disp.UpperMenuControllerSCR!.LevelText);
            a.Save("04-logged-in");

            // A setting changed on A goes to the server at once.
            var pushesA = Pushes(log);
            a.Click(view.Buttons["BackButton"]);
            ChooseLevelFive(a);
            Until(a, () => Pushes(log) > pushesA, "the setting is pushed");
        }

        // B, another data folder, in landscape: every form, then a login with the e-mail; the setting arrives.
        using var b = StartGame("account-b", dirB.Path, 1280, 720);
        Assert.NotEqual(5, b.Disp.MyGameSettings.CurrentGameLevel);
        Until(b, () => GServerConnectivityService.IsOnline, "the second game finds the server");
        var viewB = OpenAccount(b);
        var screenB = b.Disp.LoginProfileControllerSCR!;
        b.Click(viewB.Buttons["ShowRegisterButton"]);
        b.Save("01-register");
        b.Click(viewB.Buttons["RegisterBackButton"]);
        b.Click(viewB.Buttons["ShowVerifyButton"]);
        Assert.True(Shown(viewB.VerifyForm));
        b.Save("02-verify");
        b.Click(viewB.Buttons["VerifyBackButton"]);
        Assert.True(Shown(viewB.LoginForm));
        TypeInto(b, viewB.Fields["Login"], Email);
        TypeInto(b, viewB.Fields["LoginPassword"], Password);
        b.Save("03-login");
        b.Press(KeyCode.Return);
        AgreeToTermsIfAsked(b, screenB);
        WaitForStatus(b, "auth.status_logged_in");
        Assert.Equal(5, b.Disp.MyGameSettings.CurrentGameLevel);
        // The synced level is for the next task; the bar names the task on the board and the user.
        Assert.Equal(Kolvane.Core.Localization.HexLocalization.Format("menu.level", "level", b.Disp.GameControllerSCR!.TaskLevel!.Value) + "  dora",
            b.Disp.UpperMenuControllerSCR!.LevelText);
        b.Save("04-logged-in");

        // The server goes away: the icon turns off and the server's buttons with it; logging out needs no server.
        Assert.True(b.Disp.UpperMenuControllerSCR.OnlineShown);
        OnThisThread(server.StopAsync());
        Until(b, () => !GServerConnectivityService.IsOnline, "the game sees the server gone", skipSeconds: 5);
        b.Host.RunFrames(2);
        Assert.False(b.Disp.UpperMenuControllerSCR.OnlineShown);
        Assert.False(viewB.Buttons["LoginButton"].Enabled);
        Assert.False(viewB.Buttons["VerifyButton"].Enabled);
        Assert.False(viewB.Buttons["ResendButton"].Enabled);
        Assert.False(viewB.Buttons["RegisterButton"].Enabled);
        Assert.True(viewB.Buttons["LogoutButton"].Enabled);
        b.Save("05-offline");

        // It comes back: the icon turns on, and a change made now reaches the server.
        OnThisThread(server.StartAgainAsync());
        Until(b, () => GServerConnectivityService.IsOnline, "the game sees the server back", skipSeconds: 5);
        Until(b, () => !b.Disp.IsReconnectHandling, "the reconnect is handled");
        b.Host.RunFrames(2);
        Assert.True(b.Disp.UpperMenuControllerSCR.OnlineShown);
        Assert.True(viewB.Buttons["LoginButton"].Enabled);
        b.Save("06-online-again");
        var pushes = Pushes(log);
        b.Click(viewB.Buttons["BackButton"]);
        b.Host.Input.Key(KeyCode.F2);
        b.Host.RunFrames(2);
        b.Press(KeyCode.Tab);
        b.Press(KeyCode.Return);
        b.Press(KeyCode.UpArrow);
        b.Press(KeyCode.Return);
        b.Press(KeyCode.Escape);
        Assert.Equal(4, b.Disp.MyGameSettings.CurrentGameLevel);
        Until(b, () => Pushes(log) > pushes, "the change is pushed");

        // The password is in no file and no log line; the tokens only in the encrypted credential file.
        foreach (var dir in new[] { dirA.Path, dirB.Path })
        {
            foreach (var file in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
            {
                Assert.DoesNotContain(Password, File.ReadAllText(file));
            }
        }

        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(Password, StringComparison.Ordinal));
    }

    private static int Pushes(RecordingLogSink log) => log.Lines.Count(l => l.Message == "UserPrefsSyncService: pushed (200)");
}
