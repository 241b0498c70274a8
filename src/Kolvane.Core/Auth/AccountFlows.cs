using System.Collections;
using System.Text;
using Kolvane.Core.Config;
using Kolvane.Core.Localization;
using Kolvane.Platform;

namespace Kolvane.Core.Auth;

/// <summary>How an account action ended, for the account screen: a status key, its detail, and which form to show.</summary>
public sealed record AccountFlowOutcome(
    string StatusKey,
    string? Detail = null,
    bool ShowVerifyForm = false,
    bool ShowLoginForm = false,
    bool OfflineChangesWaiting = false)
{
    public bool Succeeded { get; init; }
}

/// <summary>
/// The account screen's actions without the screen: log in, register, verify, resend, log out. Each reports one
/// outcome. Logging out always ends the session here at once; telling the server is best effort and is retried once
/// the server answers again.
/// </summary>
public static class AccountFlows
{
    /// <summary>A refresh token still to be revoked on the server (kept in the credential store).</summary>
    public const string RevokePendingKey = "AUTH_REVOKE_PENDING";

    /// <summary>Longest server text shown to the player.</summary>
    public const int MaxServerTextLength = 200;

    private static AuthSession Session => AuthSession.Instance;

    public static IEnumerator LoginRoutine(UserConf userConf, string? login, string? password, Action<AccountFlowOutcome> onDone)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        ArgumentNullException.ThrowIfNull(onDone);
        var typedLogin = (login ?? "").Trim();
        ApiResult result = ApiResult.NoAnswer();
        yield return GServerAPIClient.PostJson("/auth/login", new ApiLoginRequest(typedLogin, password ?? "").ToJson(),
            r => result = r, useAuth: false);
        var tokens = result.Success ? ApiTokenResponse.FromJson(result.Body) : null;
        if (tokens is not { access_token.Length: > 0 })
        {
            onDone(result.StatusCode == 403 && result.ErrorDetail == "EMAIL_NOT_VERIFIED"
                ? new AccountFlowOutcome("auth.error_email_not_verified", ShowVerifyForm: true)
                : new AccountFlowOutcome("auth.error_login_failed", PlainServerText(result.Success ? null : result.ErrorDetail)));
            yield break;
        }

        StayLoggedInStorage.Save(typedLogin);
        Session.SetTokens(tokens.access_token, tokens.refresh_token, persistSession: true);
        Session.ExitOfflineSession();
        yield return UserPrefsSyncService.FetchProfileRoutine();

        GameLog.Info("AuthSession: logged in as " + (Session.CurrentUser?.username ?? typedLogin));

        string? errorKey = null;
        string? detail = null;
        var waiting = false;
        if (Session.IsLocalImportPendingFor(Session.CurrentUser))
        {
            var ok = false;
            yield return UserPrefsSyncService.ImportLocalOnceRoutine(userConf, (s, e) => (ok, detail) = (s, e));
            errorKey = ok ? null : "auth.error_import_failed";
        }
        else if (Session.CurrentUser?.id is > 0 and var id && UserOfflinePrefsCache.HasPendingChanges(id, userConf.Preferences))
        {
            // Changes of this account wait from an earlier offline run: a pull would bury them; the player decides.
            waiting = true;
        }
        else
        {
            // The device's own data is set aside, so it reaches this account only through the import choice.
            DeviceDataStash.SaveIfAbsent(userConf);
            var ok = false;
            yield return UserPrefsSyncService.PullAndApplyRoutine(userConf, (s, e) => (ok, detail) = (s, e), startEmpty: true);
            errorKey = ok ? null : "auth.error_sync_failed";
        }

        // A failed import or sync stays on the status line instead of being replaced by "logged in".
        onDone(errorKey is null
            ? new AccountFlowOutcome("auth.status_logged_in", OfflineChangesWaiting: waiting) { Succeeded = true }
            : new AccountFlowOutcome(errorKey, PlainServerText(detail)) { Succeeded = true });
    }

    public static IEnumerator RegisterRoutine(string? username, string? email, string? password, string? confirmation, bool importLocal,
        Action<AccountFlowOutcome> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (!string.Equals(password ?? "", confirmation ?? "", StringComparison.Ordinal))
        {
            onDone(new AccountFlowOutcome("auth.error_password_mismatch"));
            yield break;
        }

        var name = (username ?? "").Trim();
        var address = (email ?? "").Trim();
        if (importLocal)
        {
            Session.MarkPendingLocalImport(name);
        }
        else
        {
            Session.PendingLocalImport = false;
        }

        ApiResult result = ApiResult.NoAnswer();
        yield return GServerAPIClient.PostJson("/auth/register", new ApiRegisterRequest(name, address, password ?? "", HexLocalization.CurrentLanguageCode).ToJson(),
            r => result = r, useAuth: false);
        if (result.Success)
        {
            onDone(new AccountFlowOutcome("auth.status_register_success", ShowVerifyForm: true) { Succeeded = true });
        }
        else
        {
            Session.PendingLocalImport = false;
            onDone(new AccountFlowOutcome("auth.error_register_failed", PlainServerText(result.ErrorDetail)));
        }
    }

    public static IEnumerator VerifyRoutine(string? token, Action<AccountFlowOutcome> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        ApiResult result = ApiResult.NoAnswer();
        yield return GServerAPIClient.PostJson("/auth/verify-email", new ApiVerifyEmailRequest((token ?? "").Trim()).ToJson(),
            r => result = r, useAuth: false);
        onDone(result.Success
            ? new AccountFlowOutcome("auth.status_verify_success", ShowLoginForm: true) { Succeeded = true }
            : new AccountFlowOutcome("auth.error_verify_failed", PlainServerText(result.ErrorDetail)));
    }

    public static IEnumerator ResendRoutine(string? email, Action<AccountFlowOutcome> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        ApiResult result = ApiResult.NoAnswer();
        yield return GServerAPIClient.PostJson("/auth/resend-verification",
            new ApiResendVerificationRequest((email ?? "").Trim(), HexLocalization.CurrentLanguageCode).ToJson(), r => result = r, useAuth: false);
        onDone(result.Success
            ? new AccountFlowOutcome("auth.status_resend_success") { Succeeded = true }
            : new AccountFlowOutcome("auth.error_resend_failed"));
    }

    /// <summary>
    /// Ends the session on this device at once, online or not: tokens, profile, offline copy, pending import, saved
    /// login and accepted terms. The server is asked to revoke the refresh token in the background; when it cannot
    /// be reached, the token waits in the credential store until it can.
    /// </summary>
    public static AccountFlowOutcome Logout(UserConf? userConf = null)
    {
        var token = Session.RefreshToken;
        if (string.IsNullOrEmpty(token))
        {
            token = GameContext.Current.Ports.Credentials.Get(AuthSession.RefreshTokenKey);
        }

        if (!string.IsNullOrEmpty(token))
        {
            GameContext.Current.Ports.Credentials.Set(RevokePendingKey, token);
        }

        Session.Clear();
        Session.PendingLocalImport = false;
        StayLoggedInStorage.Clear();
        UserAgreementService.ClearLocalAcceptance();
        // The device goes back to what it held before the account was used; the caller reloads it.
        DeviceDataStash.Restore(userConf ?? UserConf.Instance);
        GameLog.Info("AuthSession: logged out");
        if (!string.IsNullOrEmpty(token) && AuthRuntime.ActiveHost is { } host)
        {
            host.StartCoroutine(RevokePendingRoutine());
        }

        return new AccountFlowOutcome("auth.status_logged_out", ShowLoginForm: true) { Succeeded = true };
    }

    /// <summary>Tells the server to revoke a token left by a logout; the token is forgotten once the server has answered.</summary>
    public static IEnumerator RevokePendingRoutine()
    {
        var token = GameContext.Current.Ports.Credentials.Get(RevokePendingKey);
        if (string.IsNullOrEmpty(token))
        {
            yield break;
        }

        ApiResult result = ApiResult.NoAnswer();
        yield return GServerAPIClient.PostJson("/auth/logout", new ApiLogoutRequest(token).ToJson(), r => result = r, useAuth: false);
        // Any real answer ends the matter (the server answers alike for a token it no longer knows).
        if (!result.IsUnreachable && GameContext.Current.Ports.Credentials.Get(RevokePendingKey) == token)
        {
            GameContext.Current.Ports.Credentials.Delete(RevokePendingKey);
        }
    }

    /// <summary>A server text as the player may see it: plain, one line, no control characters, at most 200 characters.</summary>
    public static string PlainServerText(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var sb = new StringBuilder(Math.Min(text.Length, MaxServerTextLength));
        var lastWasSpace = false;
        foreach (var c in text)
        {
            var space = char.IsWhiteSpace(c) || char.IsControl(c);
            if (space && (lastWasSpace || sb.Length == 0))
            {
                continue;
            }

            sb.Append(space ? ' ' : c);
            lastWasSpace = space;
            if (sb.Length >= MaxServerTextLength)
            {
                break;
            }
        }

        return sb.ToString().TrimEnd();
    }
}
