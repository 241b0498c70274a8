using System.Collections;
using Kolvane.Core.Auth;
using Kolvane.Core.Localization;
using Kolvane.Platform;

namespace Kolvane.Game.Screens.LoginProfile;

/// <summary>Which part of the account screen is shown.</summary>
public enum AccountForm
{
    Login,
    Register,
    Verify,
    LoggedIn,
}

/// <summary>
/// The account screen: log in, register, verify the e-mail address, ask for the mail again, see who is logged in,
/// log out. Its state lives here (the view only mirrors it), and every flow runs on the scene root, so leaving the
/// screen during a request neither stops the request nor leaves the screen busy; coming back shows the outcome.
/// </summary>
public sealed class LoginProfileControllerScript : ScreenController
{
    private AccountForm form = AccountForm.Login;

    public override string ScreenName => "Account";

    /// <summary>Whether the screen can be opened (the upper bar shows its button only then).</summary>
    public bool IsAvailable => true;

    public LoginProfileView? Panel => View as LoginProfileView;

    /// <summary>A flow is running; every action is ignored meanwhile.</summary>
    public bool Busy { get; private set; }

    /// <summary>The shown form; the logged-in panel whenever the session is logged in.</summary>
    public AccountForm Form => AuthSession.Instance.IsLoggedIn ? AccountForm.LoggedIn : form;

    public string StatusKey { get; private set; } = "";

    public string? StatusDetail { get; private set; }

    /// <summary>The status line's text: the key's text, with the server's detail as plain text where it has one.</summary>
    public string StatusText => StatusKey.Length == 0 ? (GServerAPIConfig.IsConfigured ? "" : HexLocalization.Get("auth.no_server"))
        : StatusDetail is null ? HexLocalization.Get(StatusKey)
        : HexLocalization.Format(StatusKey, "detail", StatusDetail);

    // The fields, as typed. The view writes them on every change.
    public string LoginName { get; set; } = "";

    public string LoginPassword { get; set; } = "";

    public string Username { get; set; } = "";

    public string Email { get; set; } = "";

    public string Password { get; set; } = "";

    public string Confirmation { get; set; } = "";

    public bool AgeConfirmed { get; set; }

    public bool ImportLocal { get; set; }

    public string VerifyCode { get; set; } = "";

    public string VerifyEmail { get; set; } = "";

    public bool IsOnline => GServerConnectivityService.IsOnline;

    public bool CanLogIn => IsOnline && !Busy;

    public bool CanRegister => IsOnline && !Busy && AgeConfirmed;

    public override void Init(Scene.DispatcherScript dispatcher)
    {
        base.Init(dispatcher);
        LoginName = StayLoggedInStorage.SavedLogin;
    }

    public override void OnCancel() => BackToGame();

    public void BackToGame() => Disp?.Navigate(Scene.ScreenRequest.Board);

    public void ShowLoginForm()
    {
        form = AccountForm.Login;
        LoginPassword = "";
        Refresh();
    }

    public void ShowRegisterForm()
    {
        form = AccountForm.Register;
        AgeConfirmed = false;
        ImportLocal = false;
        Refresh();
    }

    public void ShowVerifyForm(string? email = null)
    {
        form = AccountForm.Verify;
        if (!string.IsNullOrWhiteSpace(email))
        {
            VerifyEmail = email.Trim();
        }

        Refresh();
    }

    /// <summary>A verification code handed over by a link: the verify form with the code filled in.</summary>
    public void OpenWithVerificationCode(string code)
    {
        VerifyCode = code;
        ShowVerifyForm();
        Disp?.Navigate(Scene.ScreenRequest.Account);
    }

    public void LogIn() => StartFlow(needsServer: true, () => LoginFlow());

    public void Register()
    {
        if (!AgeConfirmed)
        {
            return;
        }

        StartFlow(needsServer: true, () => RegisterFlow());
    }

    public void Verify() => StartFlow(needsServer: true, () => Run(AccountFlows.VerifyRoutine(VerifyCode, Finish)));

    public void Resend()
    {
        if (string.IsNullOrWhiteSpace(VerifyEmail))
        {
            // Without an address the server would answer as if it had sent something.
            SetStatus("auth.error_resend_no_address", null);
            return;
        }

        StartFlow(needsServer: true, () => Run(AccountFlows.ResendRoutine(VerifyEmail, Finish)));
    }

    /// <summary>Works offline too: the session ends here at once; the server is told when it answers again.</summary>
    public void LogOut()
    {
        if (Busy)
        {
            return;
        }

        var outcome = AccountFlows.Logout(Disp?.MyUserConf);
        Disp?.ReloadLocalPrefsAndApplyLanguage();
        form = AccountForm.Login;
        LoginPassword = "";
        SetStatus(outcome.StatusKey, null);
        Disp?.UpperMenuControllerSCR?.RefreshLevelInfo();
    }

    /// <summary>The monitor's state changed: the buttons follow it.</summary>
    public void OnConnectivityChanged() => Refresh();

    public override void ApplyLocalizedLabels()
    {
        base.ApplyLocalizedLabels();
        Refresh();
    }

    protected override ScreenView CreateView() => new LoginProfileView(this);

    protected override void OnShowing() => Refresh();

    private void StartFlow(bool needsServer, Func<IEnumerator> flow)
    {
        if (Busy || Disp is null)
        {
            return;
        }

        if (needsServer && !IsOnline)
        {
            SetStatus("auth.error_offline", null);
            return;
        }

        Busy = true;
        SetStatus("auth.status_working", null);
        // On the scene root: hiding this screen must not stop the request.
        Disp.StartCoroutine(Guarded(flow()));
    }

    private IEnumerator Guarded(IEnumerator flow)
    {
        try
        {
            yield return flow;
        }
        finally
        {
            // However the flow ends, the passwords leave the fields and the screen takes actions again.
            LoginPassword = "";
            Password = "";
            Confirmation = "";
            Busy = false;
            Refresh();
        }
    }

    private static IEnumerator Run(IEnumerator routine)
    {
        yield return routine;
    }

    private IEnumerator LoginFlow()
    {
        AccountFlowOutcome? outcome = null;
        var conf = Disp!.MyUserConf;
        yield return AccountFlows.LoginRoutine(conf, LoginName, LoginPassword, o => outcome = o);
        if (outcome is null)
        {
            yield break;
        }

        if (outcome.ShowVerifyForm)
        {
            // The address the mail went to: the login when it is one, else what the register form holds.
            ShowVerifyForm(LoginName.Contains('@') ? LoginName : Email);
            Finish(outcome);
            yield break;
        }

        if (outcome.Succeeded)
        {
            yield return Disp.ShowAccountAgreementIfNeeded();
            if (outcome.OfflineChangesWaiting && AuthSession.Instance.CurrentUser?.id is > 0 and var id
                && Disp.OfflineSyncPrompt is { } prompt)
            {
                yield return prompt(conf, id);
            }

            Disp.UpperMenuControllerSCR?.RefreshLevelInfo();
            Disp.RefreshLocalizedUi();
        }

        Finish(outcome);
    }

    private IEnumerator RegisterFlow()
    {
        AccountFlowOutcome? outcome = null;
        yield return AccountFlows.RegisterRoutine(Username, Email, Password, Confirmation, ImportLocal, o => outcome = o);
        if (outcome is { ShowVerifyForm: true })
        {
            ShowVerifyForm(Email);
        }

        if (outcome is not null)
        {
            Finish(outcome);
        }
    }

    private void Finish(AccountFlowOutcome outcome)
    {
        if (outcome.ShowLoginForm)
        {
            form = AccountForm.Login;
        }

        SetStatus(outcome.StatusKey, string.IsNullOrEmpty(outcome.Detail) ? (outcome.StatusKey.Contains("error_") ? "" : null) : outcome.Detail);
    }

    private void SetStatus(string key, string? detail)
    {
        StatusKey = key;
        StatusDetail = detail;
        GameLog.Info("Account: status " + key);
        Refresh();
    }

    private void Refresh() => Panel?.Refresh();
}
