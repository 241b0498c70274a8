using Kolvane.Core.Config;
using Kolvane.Platform;

namespace Kolvane.Core.Auth;

/// <summary>
/// Who is logged in: tokens, the current user's profile and whether the session is offline. Keeps what a restart
/// needs: the refresh token (in the credential store only), the last profile, the offline mark and the pending
/// import of this device's data. The access token lives only in memory.
/// </summary>
public sealed class AuthSession
{
    public const string RefreshTokenKey = "AUTH_REFRESH_TOKEN";
    public const string LocalProfileKey = "AUTH_LOCAL_PROFILE";
    public const string OfflineSessionKey = "AUTH_OFFLINE_SESSION";
    public const string PendingLocalImportKey = "AUTH_PENDING_LOCAL_IMPORT";

    /// <summary>The account (user name or e-mail, as registered) that the pending import is for.</summary>
    public const string PendingLocalImportAccountKey = "AUTH_PENDING_LOCAL_IMPORT_ACCOUNT";

    private readonly PlatformPorts ports;

    /// <summary>A session over the given game's ports; the game's account makes the one it uses.</summary>
    public AuthSession(PlatformPorts ports) => this.ports = ports ?? throw new ArgumentNullException(nameof(ports));

    /// <summary>The current game's session.</summary>
    public static AuthSession Instance => GameContext.Current.Account.Session;

    /// <summary>A fresh in-memory session over the current ports (tests; a new process does the same).</summary>
    public static void ResetInstance() => GameContext.Current.Account.ResetSession();

    public string? AccessToken { get; private set; }

    public string? RefreshToken { get; private set; }

    public ApiUserProfileResponse? CurrentUser { get; private set; }

    public bool IsOfflineSession { get; private set; }

    public bool IsLoggedIn => !string.IsNullOrEmpty(AccessToken) || (IsOfflineSession && CurrentUser is not null);

    /// <summary>Raised after every change of tokens, user or offline state (the upper bar shows the user name).</summary>
    public event Action? Changed;

    private IPreferences Prefs => ports.Preferences;

    private ICredentialStore Secrets => ports.Credentials;

    public bool PendingLocalImport
    {
        get => Prefs.GetInt(PendingLocalImportKey, 0) == 1;
        set
        {
            Prefs.SetInt(PendingLocalImportKey, value ? 1 : 0);
            if (!value)
            {
                Prefs.DeleteKey(PendingLocalImportAccountKey);
            }

            Prefs.Flush();
        }
    }

    /// <summary>Marks this device's data for import into the account just registered (and no other).</summary>
    public void MarkPendingLocalImport(string account)
    {
        Prefs.SetInt(PendingLocalImportKey, 1);
        Prefs.SetString(PendingLocalImportAccountKey, account ?? "");
        Prefs.Flush();
    }

    /// <summary>True when the import is pending for this profile's account (by user name or e-mail, ignoring case).</summary>
    public bool IsLocalImportPendingFor(ApiUserProfileResponse? profile)
    {
        if (!PendingLocalImport || profile is null)
        {
            return false;
        }

        var account = Prefs.GetString(PendingLocalImportAccountKey, "") ?? "";
        return account.Length > 0
            && (string.Equals(account, profile.username, StringComparison.OrdinalIgnoreCase)
                || string.Equals(account, profile.email, StringComparison.OrdinalIgnoreCase));
    }

    public void SetTokens(string? accessToken, string? refreshToken, bool persistSession)
    {
        AccessToken = accessToken;
        RefreshToken = refreshToken;
        if (persistSession)
        {
            PersistRefreshToken();
        }
        else
        {
            Secrets.Delete(RefreshTokenKey);
        }

        Changed?.Invoke();
    }

    public void PersistRefreshToken()
    {
        if (string.IsNullOrEmpty(RefreshToken))
        {
            Secrets.Delete(RefreshTokenKey);
        }
        else if (!Secrets.Set(RefreshTokenKey, RefreshToken))
        {
            // Never fall back to the plain preferences: without a store the session lasts until the game ends.
            GameLog.Warning("AuthSession: the refresh token could not be stored; the session ends with the game");
        }
    }

    public void LoadPersistedRefreshToken()
    {
        var stored = Secrets.Get(RefreshTokenKey);
        if (stored is not null)
        {
            RefreshToken = stored;
        }
        else
        {
            RefreshToken ??= "";
        }
    }

    public void SetCurrentUser(ApiUserProfileResponse? user)
    {
        CurrentUser = user;
        UserAgreementService.SyncFromProfile(user);
        if (user is null)
        {
            Prefs.DeleteKey(LocalProfileKey);
        }
        else
        {
            Prefs.SetString(LocalProfileKey, user.ToJson());
        }

        Prefs.Flush();
        Changed?.Invoke();
    }

    public void EnterOfflineSession()
    {
        if (RestoreProfile() is not { } profile)
        {
            return;
        }

        CurrentUser = profile;
        AccessToken = null;
        IsOfflineSession = true;
        Prefs.SetInt(OfflineSessionKey, 1);
        Prefs.Flush();
        Changed?.Invoke();
    }

    public void ExitOfflineSession()
    {
        IsOfflineSession = false;
        Prefs.DeleteKey(OfflineSessionKey);
        Prefs.Flush();
        Changed?.Invoke();
    }

    /// <summary>Takes up the offline session of the last run; writes nothing.</summary>
    public void LoadOfflineSessionIfNeeded()
    {
        if (Prefs.GetInt(OfflineSessionKey, 0) == 1 && RestoreProfile() is { } profile)
        {
            CurrentUser = profile;
            IsOfflineSession = true;
            Changed?.Invoke();
        }
    }

    /// <summary>The current game's stored profile, when it reads and names a real account (id above 0).</summary>
    public static ApiUserProfileResponse? RestoreStoredProfile() => Instance.RestoreProfile();

    /// <summary>The stored profile, when it reads and names a real account (id above 0).</summary>
    public ApiUserProfileResponse? RestoreProfile()
    {
        var json = Prefs.GetString(LocalProfileKey, "");
        return string.IsNullOrEmpty(json) ? null : ApiUserProfileResponse.FromJson(json) is { id: > 0 } p ? p : null;
    }

    /// <summary>
    /// Ends the session: tokens, user and offline mark, in memory and in storage. The user's offline copy is dropped
    /// only when <paramref name="keepOfflineCopy"/> is false (a logout); a refused refresh keeps it, since it may hold
    /// the only copy of changes the server has not seen.
    /// </summary>
    public void Clear(bool keepOfflineCopy = false)
    {
        var id = CurrentUser?.id ?? 0;
        AccessToken = null;
        RefreshToken = null;
        CurrentUser = null;
        IsOfflineSession = false;
        Secrets.Delete(RefreshTokenKey);
        Prefs.DeleteKey(LocalProfileKey);
        Prefs.DeleteKey(OfflineSessionKey);
        Prefs.Flush();
        if (id > 0 && !keepOfflineCopy)
        {
            UserOfflinePrefsCache.Clear(id, Prefs);
        }

        Changed?.Invoke();
    }
}
