using System.Collections;
using Kolvane.Core.Config;
using Kolvane.Platform;

namespace Kolvane.Core.Auth;

/// <summary>
/// Brings the session back: at start from the stored refresh token (offline when the server cannot be reached),
/// and after the connection returns. The pulls it ends with are the sync's.
/// </summary>
internal static class SessionRestore
{
    private static AuthSession Session => AuthSession.Instance;

    private static bool HasOnlineSession => !string.IsNullOrEmpty(Session.AccessToken) && !Session.IsOfflineSession;

    /// <summary>
    /// At start: with a stored refresh token the server is always asked first, also after an offline run; only when
    /// it cannot be reached does the session continue offline. Never sends a password.
    /// </summary>
    public static IEnumerator TrySilentRestoreRoutine(UserConf userConf)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        // A keyring that is still answering is waited for frame by frame (it decides within a few seconds).
        var waitUntil = GameContext.Current.Clock.UnscaledTime + UserPrefsSyncService.CredentialStoreWaitSeconds;
        while (!GameContext.Current.Ports.Credentials.IsReady && GameContext.Current.Clock.UnscaledTime < waitUntil)
        {
            yield return null;
        }

        StayLoggedInStorage.ForgetSavedPassword();
        Session.LoadOfflineSessionIfNeeded();
        Session.LoadPersistedRefreshToken();
        if (string.IsNullOrEmpty(Session.RefreshToken))
        {
            if (Session.IsOfflineSession)
            {
                GameLog.Info("AuthSession: offline session");
                userConf.ApplyOfflineCacheIfPending();
            }

            yield break;
        }

        var done = false;
        yield return RunWithTimeout(SilentRefreshRoutine(userConf, () => done = true), UserPrefsSyncService.SilentRestoreTimeoutSeconds);
        if (!done && string.IsNullOrEmpty(Session.AccessToken))
        {
            // Abandoned before the server answered: as unreachable.
            FallBackToOfflineSession(userConf);
        }
    }

    private static IEnumerator SilentRefreshRoutine(UserConf userConf, Action onAnswered)
    {
        var outcome = GServerAPIClient.RefreshOutcome.Unreachable;
        yield return GServerAPIClient.TryRefreshToken(o => outcome = o);
        onAnswered();
        switch (outcome)
        {
            case GServerAPIClient.RefreshOutcome.Refreshed:
                Session.ExitOfflineSession();
                yield return CompleteSilentLogin(userConf);
                GameLog.Info("AuthSession: restored");
                break;
            case GServerAPIClient.RefreshOutcome.Refused:
                // The server ended this session; the user's unsynced changes stay in the offline copy.
                break;
            default:
                FallBackToOfflineSession(userConf);
                break;
        }
    }

    private static void FallBackToOfflineSession(UserConf userConf)
    {
        Session.EnterOfflineSession();
        if (Session.IsOfflineSession)
        {
            GameLog.Info("AuthSession: offline session");
            userConf.ApplyOfflineCacheIfPending();
        }
    }

    /// <summary>Fetches the profile and pulls the server's data (its outcome is not needed here).</summary>
    private static IEnumerator CompleteSilentLogin(UserConf userConf)
    {
        yield return FetchProfileRoutine();

        yield return UserPrefsSyncService.PullAndApplyRoutine(userConf, (_, _) => { });
    }

    /// <summary>True when a reconnect has work: an offline session, or a user whose changes wait in the offline copy.</summary>
    public static bool NeedsReconnect() =>
        Session.IsOfflineSession
        || (Session.CurrentUser?.id is > 0 and var id && UserOfflinePrefsCache.HasPendingChanges(id))
        || (!Session.IsLoggedIn && !string.IsNullOrEmpty(Session.RefreshToken));

    /// <summary>
    /// After the connection returns: an offline session (or a start that could not reach the server) gets fresh tokens
    /// and its profile; then a pull, unless offline changes wait for the user's decision.
    /// </summary>
    public static IEnumerator TryRestoreOnlineSessionRoutine(UserConf userConf)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        if (HasOnlineSession)
        {
            yield break;
        }

        Session.LoadPersistedRefreshToken();
        if (string.IsNullOrEmpty(Session.RefreshToken))
        {
            yield break;
        }

        var outcome = GServerAPIClient.RefreshOutcome.Unreachable;
        yield return GServerAPIClient.TryRefreshToken(o => outcome = o);
        if (outcome != GServerAPIClient.RefreshOutcome.Refreshed)
        {
            // Unreachable: the offline session stays as it is. Refused: the session ended, the offline copy stays.
            yield break;
        }

        Session.ExitOfflineSession();
        yield return FetchProfileRoutine();

        GameLog.Info("AuthSession: restored");
        if (Session.CurrentUser?.id is > 0 and var id && UserOfflinePrefsCache.HasPendingChanges(id, userConf.Preferences))
        {
            yield break;
        }

        yield return UserPrefsSyncService.PullAndApplyRoutine(userConf, (_, _) => { });
    }

    /// <summary>Reads the signed-in user's profile into the session; a failed or unreadable answer leaves it as it was.</summary>
    public static IEnumerator FetchProfileRoutine()
    {
        ApiResult me = ApiResult.NoAnswer();
        yield return GServerAPIClient.Get("/users/me", r => me = r, useAuth: true);
        if (me.Success && ApiUserProfileResponse.FromJson(me.Body) is { id: > 0 } profile)
        {
            Session.SetCurrentUser(profile);
        }
    }

    /// <summary>Runs the routine on the host; stops it when the deadline in real time passes.</summary>
    public static IEnumerator RunWithTimeout(IEnumerator routine, double seconds)
    {
        var finished = false;
        var host = AuthRuntime.ActiveHost;
        if (host is null)
        {
            yield return UserPrefsSyncService.Then(routine, () => finished = true);
            yield break;
        }

        var co = host.StartCoroutine(UserPrefsSyncService.Then(routine, () => finished = true));
        var deadline = GameContext.Current.Clock.UnscaledTime + seconds;
        while (!finished && !co.IsDone)
        {
            if (GameContext.Current.Clock.UnscaledTime >= deadline)
            {
                host.StopCoroutine(co);
                GameLog.Warning("UserPrefsSyncService: silent restore timed out; continuing startup.");
                yield break;
            }

            yield return null;
        }
    }
}
