using System.Collections;
using System.Text;
using Kolvane.Core.Config;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Auth;

/// <summary>
/// Moves the two blobs (settings and games tree) between the device and the server as whole snapshots, and brings
/// the session back at start. A change that cannot reach the server is kept in the user's offline copy; the copy is
/// dropped once a full upload has carried the same state.
/// </summary>
public static class UserPrefsSyncService
{
    /// <summary>The server's bound for one blob, in UTF-8 bytes.</summary>
    public const int MaxBlobBytes = 1024 * 1024;

    public const double SilentRestoreTimeoutSeconds = 45;

    /// <summary>Longest wait at start for the credential store to know where its secrets live.</summary>
    public const double CredentialStoreWaitSeconds = 5;

    public const string NotLoggedIn = "Not logged in";
    public const string FailedToLoadPrefs = "Failed to load prefs";
    public const string FailedToSyncOfflineCache = "Failed to sync offline cache";
    public const string ImportFailed = "Import failed";

    // The current game's marks; the sync itself keeps nothing between its routines.
    private static PrefsSyncMarks Marks => GameContext.Current.Account.SyncMarks;

    public static SyncStatus LastStatus => Marks.LastStatus;

    /// <summary>Raised with every new status.</summary>
    public static event Action<SyncStatus>? StatusChanged
    {
        add => Marks.StatusChanged += value;
        remove => Marks.StatusChanged -= value;
    }

    /// <summary>Puts synced settings into force (language without saving, interface style); the scene root sets it.</summary>
    public static Action<UserConf>? ApplySyncedSettings
    {
        get => Marks.ApplySyncedSettings;
        set => Marks.ApplySyncedSettings = value;
    }

    /// <summary>Back to a fresh game (tests).</summary>
    public static void Reset() => Marks.Reset();

    private static AuthSession Session => AuthSession.Instance;

    private static bool HasOnlineSession => !string.IsNullOrEmpty(Session.AccessToken) && !Session.IsOfflineSession;

    // ---- push ----

    public static void PushGameSettings(UserConf userConf) => PushAll(userConf, null);

    public static void PushUserGames(UserConf userConf) => PushAll(userConf, null);

    public static void PushAll(UserConf userConf, Action<bool>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        if (!HasOnlineSession)
        {
            return;
        }

        Run(PushRoutine(userConf, onComplete));
    }

    public static IEnumerator PushRoutine(UserConf userConf, Action<bool>? onComplete)
    {
        var sequence = ++Marks.PushSequence;
        // A push follows a save: the blobs are the texts just stored, so the tree is not serialised a second time on
        // the frame; the size check and the request body are built off the frame thread.
        var settings = StoredBlob(userConf, UserConf.GameSettingsKey, userConf.GetGameSettingsJson);
        var games = StoredBlob(userConf, UserConf.UserGamesKey, userConf.GetUserGamesJson);
        var build = GameContext.Current.Ports.Background.Run(() =>
            TooLarge(settings, games) ? null : new ApiUserPrefsUpdateRequest(settings, games).ToJson());
        while (!build.IsCompleted)
        {
            yield return null;
        }

        var body = build.IsCompletedSuccessfully ? build.Result : null;
        if (body is null)
        {
            KeepOffline(userConf, "too large", SyncStatus.TooLarge);
            onComplete?.Invoke(false);
            yield break;
        }

        ApiResult result = ApiResult.NoAnswer();
        yield return GServerAPIClient.PutJson("/users/me/prefs", body, r => result = r, useAuth: true);
        if (result.Success)
        {
            Marks.LastSucceededPush = Math.Max(Marks.LastSucceededPush, sequence);
            // The server now holds this state; an offline copy of the same or an older state is no longer needed.
            // Nothing saved since the push was built means the stored texts are still the ones sent.
            if (Session.CurrentUser?.id is > 0 and var id
                && StoredBlob(userConf, UserConf.GameSettingsKey, userConf.GetGameSettingsJson) == settings
                && StoredBlob(userConf, UserConf.UserGamesKey, userConf.GetUserGamesJson) == games)
            {
                UserOfflinePrefsCache.Clear(id);
            }

            GameLog.Info("UserPrefsSyncService: pushed (" + result.StatusCode + ")");
            SetStatus(SyncStatus.Pushed);
            onComplete?.Invoke(true);
            yield break;
        }

        // A later push that got through already carried this state and more.
        if (sequence < Marks.LastSucceededPush)
        {
            onComplete?.Invoke(false);
            yield break;
        }

        var reason = result.StatusCode == 413 ? "too large" : ReasonOf(result);
        KeepOffline(userConf, reason, result.StatusCode == 413 ? SyncStatus.TooLarge : SyncStatus.KeptOffline);
        onComplete?.Invoke(false);
    }

    // ---- pull ----

    public static void PullAndApply(UserConf userConf, Action<bool, string?>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        if (!Session.IsLoggedIn)
        {
            onComplete?.Invoke(false, NotLoggedIn);
            return;
        }

        Run(PullAndApplyRoutine(userConf, onComplete));
    }

    public static IEnumerator PullAndApplyRoutine(UserConf userConf, Action<bool, string?>? onComplete) =>
        PullAndApplyRoutine(userConf, onComplete, startEmpty: false);

    /// <param name="startEmpty">A first pull into an account after a login without import: what the account does not
    /// hold yet is not filled from the device (see <see cref="DeviceDataStash"/>).</param>
    public static IEnumerator PullAndApplyRoutine(UserConf userConf, Action<bool, string?>? onComplete, bool startEmpty)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        var noted = GameSettings.NormalizeLanguageCode(userConf.MyGameSettings?.LanguageCode ?? GameSettings.Standard().LanguageCode);
        ApiResult result = ApiResult.NoAnswer();
        yield return GServerAPIClient.Get("/users/me/prefs", r => result = r, useAuth: true);
        ApiUserPrefsResponse? prefs = null;
        if (result.Success)
        {
            // The answer carries both blobs; reading it is left off the frame thread.
            var body = result.Body;
            var read = GameContext.Current.Ports.Background.Run(() => ApiUserPrefsResponse.FromJson(body));
            while (!read.IsCompleted)
            {
                yield return null;
            }

            prefs = read.IsCompletedSuccessfully ? read.Result : null;
        }

        if (prefs is null)
        {
            SetStatus(SyncStatus.SyncFailed);
            onComplete?.Invoke(false, result.Success ? FailedToLoadPrefs : result.ErrorDetail ?? FailedToLoadPrefs);
            yield break;
        }

        userConf.ApplyServerPrefs(prefs.game_settings, prefs.user_games);
        if (startEmpty)
        {
            DeviceDataStash.StartEmptyWhereTheAccountIsEmpty(userConf, UserConf.IsNoBlob(prefs.game_settings),
                UserConf.IsNoBlob(prefs.user_games));
        }

        if (userConf.MyGameSettings is { } settings && settings.LanguageCode != noted)
        {
            // The device keeps its language. Saved without an offline copy: the upload follows at once.
            settings.LanguageCode = noted;
            userConf.SaveGameSettings(afterSave: false);
            var settingsJson = userConf.GetGameSettingsJson();
            var gamesJson = userConf.GetUserGamesJson();
            if (!TooLarge(settingsJson, gamesJson))
            {
                yield return GServerAPIClient.PutJson("/users/me/prefs", new ApiUserPrefsUpdateRequest(settingsJson, gamesJson).ToJson(),
                    _ => { }, useAuth: true);
            }
        }

        PutSyncedSettingsIntoForce(userConf);
        GameLog.Info("UserPrefsSyncService: pulled");
        SetStatus(SyncStatus.Pulled);
        onComplete?.Invoke(true, null);
    }

    // ---- offline upload ----

    public static void PushOfflineCache(UserConf userConf, int userId, Action<bool, string?>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        if (!Session.IsLoggedIn || userId <= 0)
        {
            onComplete?.Invoke(false, NotLoggedIn);
            return;
        }

        Run(PushOfflineCacheRoutine(userConf, userId, onComplete));
    }

    public static IEnumerator PushOfflineCacheRoutine(UserConf userConf, int userId, Action<bool, string?>? onComplete)
    {
        var prefs = userConf.Preferences;
        var settings = UserOfflinePrefsCache.TryGetPendingGameSettings(userId, out var s, prefs) ? s : userConf.GetGameSettingsJson();
        var games = UserOfflinePrefsCache.TryGetPendingUserGames(userId, out var g, prefs) ? g : userConf.GetUserGamesJson();
        if (TooLarge(settings, games))
        {
            GameLog.Info("UserPrefsSyncService: kept offline (too large)");
            SetStatus(SyncStatus.TooLarge);
            onComplete?.Invoke(false, FailedToSyncOfflineCache);
            yield break;
        }

        ApiResult result = ApiResult.NoAnswer();
        yield return GServerAPIClient.PutJson("/users/me/prefs", new ApiUserPrefsUpdateRequest(settings, games).ToJson(),
            r => result = r, useAuth: true);
        if (!result.Success)
        {
            GameLog.Info("UserPrefsSyncService: kept offline (" + ReasonOf(result) + ")");
            SetStatus(result.StatusCode == 413 ? SyncStatus.TooLarge : SyncStatus.KeptOffline);
            onComplete?.Invoke(false, result.ErrorDetail ?? FailedToSyncOfflineCache);
            yield break;
        }

        UserOfflinePrefsCache.Clear(userId, prefs);
        if (ApiUserPrefsResponse.FromJson(result.Body) is { } answer)
        {
            userConf.ApplyServerPrefs(answer.game_settings, answer.user_games);
        }
        else
        {
            // The server took the copy but said nothing readable back: what it took is what stands.
            userConf.ApplyServerPrefs(settings, games);
        }

        PutSyncedSettingsIntoForce(userConf);
        GameLog.Info("UserPrefsSyncService: pushed (" + result.StatusCode + ")");
        SetStatus(SyncStatus.Pushed);
        onComplete?.Invoke(true, null);
    }

    // ---- local import ----

    public static void ImportLocalOnce(UserConf userConf, Action<bool, string?>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        if (!Session.IsLoggedIn)
        {
            onComplete?.Invoke(false, NotLoggedIn);
            return;
        }

        Run(ImportLocalOnceRoutine(userConf, onComplete));
    }

    public static IEnumerator ImportLocalOnceRoutine(UserConf userConf, Action<bool, string?>? onComplete)
    {
        var settings = userConf.GetGameSettingsJson();
        var games = userConf.GetUserGamesJson();
        if (TooLarge(settings, games))
        {
            SetStatus(SyncStatus.TooLarge);
            onComplete?.Invoke(false, ImportFailed);
            yield break;
        }

        ApiResult result = ApiResult.NoAnswer();
        yield return GServerAPIClient.PostJson("/users/me/prefs/import-local", new ApiImportLocalPrefsRequest(settings, games).ToJson(),
            r => result = r, useAuth: true);
        if (result.StatusCode == 409)
        {
            // The account already holds data (imported from another device): pull it instead, and never import again.
            Session.PendingLocalImport = false;
            var pulled = false;
            string? error = null;
            yield return PullAndApplyRoutine(userConf, (ok, e) => (pulled, error) = (ok, e));
            onComplete?.Invoke(pulled, error);
            yield break;
        }

        var answer = result.Success ? ApiUserPrefsResponse.FromJson(result.Body) : null;
        if (answer is null)
        {
            SetStatus(SyncStatus.ImportFailed);
            onComplete?.Invoke(false, result.Success ? ImportFailed : result.ErrorDetail ?? ImportFailed);
            yield break;
        }

        Session.PendingLocalImport = false;
        userConf.ApplyServerPrefs(answer.game_settings, answer.user_games);
        PutSyncedSettingsIntoForce(userConf);
        GameLog.Info("UserPrefsSyncService: pushed (" + result.StatusCode + ")");
        SetStatus(SyncStatus.Pushed);
        onComplete?.Invoke(true, null);
    }

    // ---- the session at start and after a reconnect (SessionRestore) ----

    /// <summary>
    /// At start: with a stored refresh token the server is always asked first, also after an offline run; only when
    /// it cannot be reached does the session continue offline. Never sends a password.
    /// </summary>
    public static IEnumerator TrySilentRestoreRoutine(UserConf userConf) => SessionRestore.TrySilentRestoreRoutine(userConf);

    /// <summary>The same decision in the background, without the time limit.</summary>
    public static void TrySilentRestore(UserConf userConf, Action? onFinished)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        Run(Then(TrySilentRestoreRoutine(userConf), onFinished));
    }

    /// <summary>True when a reconnect has work: an offline session, or a user whose changes wait in the offline copy.</summary>
    public static bool NeedsReconnect() => SessionRestore.NeedsReconnect();

    /// <summary>
    /// After the connection returns: an offline session (or a start that could not reach the server) gets fresh tokens
    /// and its profile; then a pull, unless offline changes wait for the user's decision.
    /// </summary>
    public static IEnumerator TryRestoreOnlineSessionRoutine(UserConf userConf) => SessionRestore.TryRestoreOnlineSessionRoutine(userConf);

    /// <summary>Reads the signed-in user's profile into the session; a failed or unreadable answer leaves it as it was.</summary>
    internal static IEnumerator FetchProfileRoutine() => SessionRestore.FetchProfileRoutine();

    /// <summary>Runs the routine on the host; stops it when the deadline in real time passes.</summary>
    public static IEnumerator RunWithTimeout(IEnumerator routine, double seconds) => SessionRestore.RunWithTimeout(routine, seconds);

    // ---- helpers ----

    internal static IEnumerator Then(IEnumerator routine, Action? after)
    {
        try
        {
            yield return routine;
        }
        finally
        {
            after?.Invoke();
        }
    }

    private static void Run(IEnumerator routine)
    {
        if (AuthRuntime.ActiveHost is { } host)
        {
            host.StartCoroutine(routine);
        }
        else
        {
            GameLog.Warning("UserPrefsSyncService: no coroutine host set.");
        }
    }

    /// <summary>The stored text of a blob (what the last save wrote), or the live one when nothing is stored.</summary>
    private static string StoredBlob(UserConf userConf, string key, Func<string> live)
    {
        var stored = userConf.Preferences.HasKey(key) ? userConf.Preferences.GetString(key, "") : "";
        return string.IsNullOrEmpty(stored) ? live() : stored;
    }

    private static bool TooLarge(string settings, string games) =>
        Encoding.UTF8.GetByteCount(settings) > MaxBlobBytes || Encoding.UTF8.GetByteCount(games) > MaxBlobBytes;

    private static void KeepOffline(UserConf userConf, string reason, SyncStatus status)
    {
        if (Session.CurrentUser?.id is > 0 and var id)
        {
            UserOfflinePrefsCache.SavePending(userConf, id, userConf.Preferences);
        }

        GameLog.Info("UserPrefsSyncService: kept offline (" + reason + ")");
        SetStatus(status);
    }

    private static string ReasonOf(ApiResult result) =>
        result.TimedOut ? "timed out" : result.StatusCode == 0 ? "no answer" : "status " + result.StatusCode;

    private static void PutSyncedSettingsIntoForce(UserConf userConf)
    {
        try
        {
            ApplySyncedSettings?.Invoke(userConf);
        }
        catch (Exception ex)
        {
            GameLog.Error("UserPrefsSyncService: putting synced settings into force failed: " + ex.Message);
        }
    }

    private static void SetStatus(SyncStatus status)
    {
        Marks.SetStatus(status);
    }
}
