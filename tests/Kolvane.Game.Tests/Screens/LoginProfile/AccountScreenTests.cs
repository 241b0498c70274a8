/*
 * Drives the account screen with key presses, clicks and typed text through a ScreenFixture, and
 * checks which form shows, what the fields and status hold and which requests went out. Tests that
 * need a server call Online, and ScriptedHttp answers either from replies set up with On or
 * through Reply to a request that is still waiting. Open brings the screen up and hands back its
 * controller and view. Session, connectivity and server address are static, so the constructor and
 * Dispose reset them around each test.
 */
using Kolvane.Core.Auth;
using Kolvane.Game.Screens.LoginProfile;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Platform.Testing;
using Kolvane.Ui.Widgets;

namespace Kolvane.Game.Tests.Screens.LoginProfile;

/// <summary>
/// Tests of one xUnit collection share the host and do not run in parallel, which the static state
/// reset here relies on.
/// </summary>
[Collection(ScreenHostCollection.Name)]
public sealed class AccountScreenTests : IDisposable
{
    private const string Tokens = "{\"access_token\":\"acc-secret\",\"refresh_token\":\"ref-secret\",\"token_type\":\"bearer\"}";
    /// <summary>
    /// The username holds a "/" on purpose: it is the character that has to be escaped where the
    /// name is shown in a label that reads markup.
    /// </summary>
    private const string Profile = "{\"id\":7,\"username\":\"al/ice\",\"email\":\"alice@example.org\",\"email_verified\":true,\"terms_version\":\"1.0\"}";
    /// <summary>
    /// Both values are strings that themselves contain JSON, not nested objects.
    /// </summary>
    private const string EmptyPrefs = "{\"game_settings\":\"{}\",\"user_games\":\"{}\"}";
    private readonly OffscreenScreenHost host;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one, theory rows
    /// included.
    /// </summary>
    public AccountScreenTests(OffscreenScreenHost host)
    {
        this.host = host;
        AuthSession.ResetInstance();
        GServerConnectivityService.Reset();
        GServerAPIClient.Reset();
    }

    /// <summary>
    /// Runs after a failed test too. The server address is reset here because a test may have
    /// loaded or set another one.
    /// </summary>
    public void Dispose()
    {
        GServerConnectivityService.Reset();
        AuthSession.ResetInstance();
        GServerAPIConfig.Reset();
    }

    [Fact]
    public void A_release_that_names_no_server_says_so_and_how_to_set_one()
    {
        var resources = new MemoryResources();
        resources.Texts[Core.Exchange.ReleaseSettings.ResourceName] = "API_BASE_URL=\n";
        using var f = new ScreenFixture(host);
        GServerAPIConfig.LoadFromResources(resources, null);
        var (screen, view) = Open(f);
        Assert.Equal(Core.Localization.HexLocalization.Get("auth.no_server"), screen.StatusText);
        Assert.Contains("KOLVANE_API_BASE_URL", screen.StatusText);
        Assert.Contains("KOLVANE_API_BASE_URL", view.Status!.Text);
        Assert.False(screen.CanLogIn);

        // A server set by hand is the account's again.
        GServerAPIConfig.Use("http://127.0.0.1:8080/api/v1");
        // No frame runs between setting the address and this read, so the status has to follow the
        // configuration at once.
        Assert.Equal("", screen.StatusText);
    }

    /// <summary>
    /// Looked up on each use, so it follows whatever PlatformServices holds at that moment. The
    /// cast throws if that is not the scripted client.
    /// </summary>
    private static ScriptedHttp Http => (ScriptedHttp)PlatformServices.Http;

    /// <summary>
    /// The forced state is in place only while the probe is started and is lifted before the two
    /// steps run. Lifting it earlier would start the probe without the forced answer.
    /// </summary>
    private static void Online(ScreenFixture f, bool online)
    {
        GServerConnectivityService.SetForcedState(online);
        f.Disp.StartCoroutine(GServerConnectivityService.ProbeRoutine());
        GServerConnectivityService.SetForcedState(null);
        f.Steps(2);
    }

    /// <summary>
    /// The asserts make a test stop here if F3 did not open the screen, before it touches a panel
    /// that may be null.
    /// </summary>
    private static (LoginProfileControllerScript Screen, LoginProfileView View) Open(ScreenFixture f)
    {
        f.Press(KeyCode.F3);
        var screen = f.Disp.LoginProfileControllerSCR!;
        Assert.True(screen.IsShown);
        Assert.Equal("Screen: Account shown", f.ShownLines[^1]);
        return (screen, screen.Panel!);
    }

    /// <summary>
    /// A null widget counts as not shown, so a negated check also passes for a form that does not
    /// exist.
    /// </summary>
    private static bool Shown(Myra.Graphics2D.UI.Widget? w) => w is not null && MyraWidgetTree.IsShownInHierarchy(w);

    [Fact]
    public void F3_opens_the_login_form_with_empty_fields_and_every_form_is_drawn_at_both_sizes()
    {
        using var f = new ScreenFixture(host);
        var (screen, view) = Open(f);
        Assert.True(Shown(view.LoginForm) && !Shown(view.RegisterForm) && !Shown(view.VerifyForm) && !Shown(view.LoggedInPanel));
        Assert.Equal("", view.Fields["LoginPassword"].Text ?? "");
        Assert.True(view.Fields["LoginPassword"].PasswordField);
        Assert.Equal("Account", view.Title!.Text);
        Assert.False(view.Buttons["LoginButton"].Enabled); // offline at first
        f.SavePng("account-login-540x960.png");
        f.Click(view.Buttons["ShowRegisterButton"]);
        Assert.True(Shown(view.RegisterForm));
        f.SavePng("account-register-540x960.png");
        f.Click(view.Buttons["RegisterBackButton"]);
        f.Step();
        f.Click(view.Buttons["ShowVerifyButton"]);
        Assert.True(Shown(view.VerifyForm));
        f.SavePng("account-verify-540x960.png");
        // The resize happens with the verify form open, so this is the form saved at the second
        // size.
        f.Resize(1280, 720);
        f.SavePng("account-verify-1280x720.png");
        f.Press(KeyCode.Escape);
        Assert.False(screen.IsShown);
    }

    [Theory]
    [InlineData("de")]
    [InlineData("ru")]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("it")]
    public void Every_form_has_its_texts_in_each_language(string language)
    {
        using var f = new ScreenFixture(host, width: 1280, height: 720);
        // Not persisting keeps the test's language out of the saved settings.
        f.Disp.ApplyLanguage(language, persistSettings: false);
        var (screen, view) = Open(f);
        Assert.NotEqual("Log in", Kolvane.Ui.Styles.VantUgUiStyles.FirstLabel(view.Buttons["LoginButton"])!.Text);
        f.SavePng($"account-login-{language}-1280x720.png");
        f.Click(view.Buttons["ShowRegisterButton"]);
        f.Step();
        // A label that still starts with "auth." is a key for which no text was found. Buttons
        // without a label pass.
        Assert.DoesNotContain(view.Buttons.Values, b => Kolvane.Ui.Styles.VantUgUiStyles.FirstLabel(b)?.Text?.StartsWith("auth.", StringComparison.Ordinal) == true);
        f.SavePng($"account-register-{language}-1280x720.png");
        screen.ShowLoginForm();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_show_hide_button_keeps_one_width_that_fits_its_labels_in_every_language(int width, int height)
    {
        using var f = new ScreenFixture(host, width: width, height: height);
        var (screen, view) = Open(f);
        f.Click(view.Buttons["ShowRegisterButton"]);
        f.Step();
        // Only the register form is open, so the first shown button is one of its own and not the
        // login form's.
        var button = view.PasswordButtons.First(b => Shown(b));
        var field = view.Fields["Password"];
        // Collects each distinct pair of widths; a single entry at the end means that neither
        // width ever changed.
        var widths = new HashSet<(int Button, int Field)>();
        foreach (var language in Kolvane.Core.Config.GameSettings.SupportedLanguageCodes)
        {
            f.Disp.ApplyLanguage(language, persistSettings: false);
            f.Step();
            // Two clicks measure both labels, show and hide, and return the button to its first
            // state before the next language.
            for (var click = 0; click < 2; click++)
            {
                var label = Kolvane.Ui.Styles.VantUgUiStyles.FirstLabel(button)!;
                Assert.False(label.Text.StartsWith("auth.", StringComparison.Ordinal), label.Text);
                var inner = button.Bounds.Width - button.Padding.Left - button.Padding.Right;
                var needed = label.Font.MeasureString(label.Text).X;
                Assert.True(needed <= inner, $"{language} {label.Text}: {needed} px in {inner} px");
                widths.Add((button.Bounds.Width, field.Bounds.Width));
                f.Click(button);
                f.Step();
            }
        }

        // The labels of all six languages are there to measure, and neither button nor field ever moved.
        Assert.Equal(12, LoginProfileView.PasswordButtonLabels().Count);
        // Twelve measurements, six languages with two labels each, must fall together into one
        // pair.
        Assert.Single(widths);
        f.SavePng($"account-register-password-shown-{width}x{height}.png");
        f.Disp.ApplyLanguage("en", persistSettings: false);
        screen.ShowLoginForm();
    }

    [Fact]
    public void A_form_that_comes_in_takes_the_keyboard_at_its_first_field()
    {
        using var f = new ScreenFixture(host);
        // Being online enables the login button, which is one of the stops the four Tabs below
        // count on.
        Online(f, true);
        var (screen, view) = Open(f);
        // Nothing was clicked before this text, so it lands in the field only if the form took the
        // focus itself.
        f.Step(new FrameInput { Text = "first" });
        Assert.Equal("first", view.Fields["Login"].Text);
        foreach (var _ in Enumerable.Range(0, 4))
        {
            f.Press(KeyCode.Tab); // password, show, log in, create an account
        }

        f.Press(KeyCode.Return);
        Assert.True(Shown(view.RegisterForm));
        f.Step(new FrameInput { Text = "zoe" });
        Assert.Equal("zoe", view.Fields["Username"].Text);

        screen.ShowVerifyForm();
        f.Step();
        f.Step(new FrameInput { Text = "CODE" });
        Assert.Equal("CODE", view.Fields["VerifyCode"].Text);
        screen.ShowLoginForm();
        f.Step();
        f.Step(new FrameInput { Text = "x" });
        // The "x" is appended to the "first" typed earlier, which shows both that the name was
        // kept and that the focus came back to it.
        Assert.Equal("firstx", view.Fields["Login"].Text); // the login name stays
    }

    [Fact]
    public void Offline_the_server_actions_only_say_so_and_nothing_is_sent()
    {
        using var f = new ScreenFixture(host);
        var (screen, view) = Open(f);
        screen.LoginName = "alice";
        // Called directly because the button is disabled while offline; this checks the refusal
        // inside LogIn itself.
        screen.LogIn();
        Assert.Equal("auth.error_offline", screen.StatusKey);
        Assert.Equal("No connection to the server. Try again when you are online.", view.Status!.Text);
        // Health probes are left out of the check, as they may go out without any action on the
        // screen.
        Assert.DoesNotContain(Http.Sent, t => !t.Call.Url.EndsWith("/health", StringComparison.Ordinal));
    }

    [Fact]
    public void A_login_from_the_keyboard_shows_the_user_as_plain_text_and_clears_the_password()
    {
        using var f = new ScreenFixture(host);
        Online(f, true);
        // A login takes three answers: the tokens, then the profile, then the preferences. All are
        // set up before the form is submitted.
        Http.On("POST", "/auth/login", 200, Tokens).On("GET", "/users/me", 200, Profile).On("GET", "/users/me/prefs", 200, EmptyPrefs);
        var (screen, view) = Open(f);
        Assert.True(view.Buttons["LoginButton"].Enabled);
        f.Step(new FrameInput { Text = "alice" });
        f.Press(KeyCode.Tab);
        f.Step(new FrameInput { Text = "pw" });
        Assert.Equal("alice", screen.LoginName);
        Assert.Equal("pw", screen.LoginPassword);
        f.Press(KeyCode.Return); // Return in the password field submits the form
        f.Steps(10);
        Assert.Equal(AccountForm.LoggedIn, screen.Form);
        Assert.True(Shown(view.LoggedInPanel) && !Shown(view.LoginForm));
        Assert.Equal("Logged in as al//ice", view.ProfileUsername!.Text); // "/" escaped: shown as typed, never markup
        Assert.Equal("", screen.LoginPassword);
        Assert.Equal("", view.Fields["LoginPassword"].Text ?? "");
        // The menu text holds the name with its single "/", unlike the escaped label above.
        Assert.Contains("al/ice", f.Disp.UpperMenuControllerSCR!.LevelText);
        Assert.Equal("auth.status_logged_in", screen.StatusKey);
        Assert.False(screen.Busy);
        f.SavePng("account-logged-in-540x960.png");
    }

    [Fact]
    public void Leaving_the_screen_during_a_login_neither_stops_it_nor_leaves_the_screen_busy()
    {
        using var f = new ScreenFixture(host);
        Online(f, true);
        var (screen, _) = Open(f);
        screen.LoginName = "alice";
        screen.LoginPassword = "pw";
        // No reply is set up for the login yet, so the request stays open and the screen stays
        // busy.
        screen.LogIn();
        Assert.True(screen.Busy);
        f.Press(KeyCode.Escape);
        Assert.False(screen.IsShown);
        // These two replies must be in place before the login is answered, since the flow goes on
        // to ask for them.
        Http.On("GET", "/users/me", 200, Profile).On("GET", "/users/me/prefs", 200, EmptyPrefs);
        Http.To("POST", "/auth/login").Single().Reply(200, Tokens);
        f.Steps(10);
        Assert.True(AuthSession.Instance.IsLoggedIn);
        Assert.False(screen.Busy);
        Open(f);
        Assert.Equal(AccountForm.LoggedIn, screen.Form);
        Assert.Equal("auth.status_logged_in", screen.StatusKey);
    }

    /// <summary>
    /// In the first row the login name is itself an address and is used; in the second "alice" is
    /// not, so the address from the register form is taken. No row has an address in both.
    /// </summary>
    [Theory]
    [InlineData("alice@example.org", "", "alice@example.org")]
    [InlineData("alice", "from-register@example.org", "from-register@example.org")]
    public void An_unverified_login_opens_the_verify_form_with_the_address_the_mail_went_to(string login, string registerEmail, string expected)
    {
        using var f = new ScreenFixture(host);
        Online(f, true);
        // The verify form is opened by this 403 with its detail code.
        Http.On("POST", "/auth/login", 403, "{\"detail\":\"EMAIL_NOT_VERIFIED\"}");
        var (screen, view) = Open(f);
        (screen.LoginName, screen.LoginPassword, screen.Email) = (login, "pw", registerEmail);
        screen.LogIn();
        f.Steps(5);
        Assert.Equal(AccountForm.Verify, screen.Form);
        Assert.Equal(expected, view.Fields["VerifyEmail"].Text);
        Assert.Equal("auth.error_email_not_verified", screen.StatusKey);
    }

    [Fact]
    public void A_resend_without_an_address_is_refused_here()
    {
        using var f = new ScreenFixture(host);
        Online(f, true);
        var (screen, view) = Open(f);
        // Neither a login name nor a register address was entered, so there is nothing to fill the
        // address from.
        f.Click(view.Buttons["ShowVerifyButton"]);
        f.Click(view.Buttons["ResendButton"]);
        Assert.Equal("auth.error_resend_no_address", screen.StatusKey);
        Assert.Empty(Http.To("POST", "/auth/resend-verification"));
    }

    [Fact]
    public void Register_needs_the_age_confirmation_and_leaves_no_password_in_the_fields()
    {
        using var f = new ScreenFixture(host);
        Online(f, true);
        // Set up before the refused attempt, so a request that slipped through would be answered
        // and the check on the sent list would catch it.
        Http.On("POST", "/auth/register", 201, "{\"message\":\"ok\"}");
        var (screen, view) = Open(f);
        f.Click(view.Buttons["ShowRegisterButton"]);
        (screen.Username, screen.Email, screen.Password, screen.Confirmation) = ("alice", "alice@example.org", "pw", "pw");
        Assert.False(view.Buttons["RegisterButton"].Enabled);
        // Goes past the disabled button to show that Register checks the age confirmation too.
        screen.Register();
        Assert.DoesNotContain(Http.Sent, t => t.Call.Url.EndsWith("/auth/register", StringComparison.Ordinal));
        f.Click(view.AgeToggle!);
        Assert.True(screen.AgeConfirmed);
        Assert.True(view.Buttons["RegisterButton"].Enabled);
        f.Click(view.Buttons["RegisterButton"]);
        f.Steps(5);
        Assert.Single(Http.To("POST", "/auth/register"));
        Assert.Equal(AccountForm.Verify, screen.Form);
        // The address typed for registering is carried over to the verify form.
        Assert.Equal("alice@example.org", screen.VerifyEmail);
        Assert.Equal(("", ""), (screen.Password, screen.Confirmation));
        Assert.Equal("auth.status_register_success", screen.StatusKey);
    }

    [Fact]
    public void A_verification_link_opens_the_verify_form_with_its_code()
    {
        // Mixed case, "_" and "-" have to come through the link unchanged.
        const string code = "Abc_def-0123456789abcdefghijklmnopqrstuvwxy";
        try
        {
            // The link is passed as the launch argument, and the screen must open from it without
            // F3.
            using var f = new ScreenFixture(host, launchArgument: "kolvane:verify?code=" + code);
            f.Steps(2);
            var screen = f.Disp.LoginProfileControllerSCR!;
            Assert.True(screen.IsShown);
            Assert.Equal(AccountForm.Verify, screen.Form);
            Assert.Equal(code, screen.Panel!.Fields["VerifyCode"].Text);
            Assert.Equal("Screen: Account shown", f.ShownLines[^1]);
        }
        finally
        {
            // The address is static and Dispose does not clear it; left set, it would still be
            // there for the next test.
            Kolvane.Core.Exchange.GameDeepLinkLoader.ApplicationUrl = null;
        }
    }

    [Fact]
    public void Logout_works_offline_and_shows_the_login_form()
    {
        using var f = new ScreenFixture(host);
        // The session is filled before the screen opens, so it comes up on the logged-in panel
        // without any request for a login.
        AuthSession.Instance.SetTokens("acc", "ref-secret", persistSession: true);
        AuthSession.Instance.SetCurrentUser(ApiUserProfileResponse.FromJson(Profile));
        var (screen, view) = Open(f);
        Assert.True(Shown(view.LoggedInPanel));
        Assert.True(view.Buttons["LogoutButton"].Enabled);
        f.Click(view.Buttons["LogoutButton"]);
        Assert.False(AuthSession.Instance.IsLoggedIn);
        Assert.True(Shown(view.LoginForm));
        Assert.Equal("auth.status_logged_out", screen.StatusKey);
        // The server cannot be told while offline, so the refresh token is kept under this key as
        // a revocation still to be done.
        Assert.Equal("ref-secret", PlatformServices.Credentials.Get(AccountFlows.RevokePendingKey));
    }
}
