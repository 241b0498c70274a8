using Kolvane.Core.Store;
using Kolvane.Platform;

namespace Kolvane.Core.Config;

/// <summary>
/// Owner of the user's two stored things, the settings and the saved-games tree: loads them from the
/// preferences, writes them back after every change, and applies blobs that come from the server or the
/// offline copy. Blobs from outside are checked before anything is written.
/// </summary>
public sealed partial class UserConf
{
    public const string GameSettingsKey = "GAME_SETTINGS";
    public const string UserGamesKey = "USER_GAMES";

    /// <summary>Longest excerpt of a damaged blob written into the log; the full text stays under its damaged key (<see cref="DamagedCopies"/>).</summary>
    private const int LogExcerptLength = 2000;

    private readonly IPreferences? preferences;
    private readonly PlatformPorts? ports;
    private IAccountSyncSeam account = NotLoggedInAccountSeam.Instance;

    /// <summary>A configuration over the current game's preferences, whichever that is when they are used.</summary>
    public UserConf()
    {
    }

    /// <summary>A configuration over one game's preferences (the game's context makes its own this way).</summary>
    public UserConf(PlatformPorts ports)
    {
        this.ports = ports ?? throw new ArgumentNullException(nameof(ports));
    }

    /// <summary>A configuration over the given preferences and account (tests, tools).</summary>
    public UserConf(IPreferences preferences, IAccountSyncSeam? account = null)
    {
        this.preferences = preferences;
        this.account = account ?? NotLoggedInAccountSeam.Instance;
    }

    /// <summary>The current game's configuration.</summary>
    public static UserConf Instance => GameContext.Current.Settings;

    public IPreferences Preferences => preferences ?? ports?.Preferences ?? GameContext.Current.Ports.Preferences;

    /// <summary>The session and sync this configuration reports to; the account layer sets it.</summary>
    public IAccountSyncSeam Account
    {
        get => account;
        set => account = value ?? NotLoggedInAccountSeam.Instance;
    }

    private readonly SettingRelay settingRelay = new();

    public GameSettings? MyGameSettings
    {
        get => settingRelay.Current;
        private set => settingRelay.Use(value);
    }

    /// <summary>One call per changed key of the current settings, whichever object holds them.</summary>
    public event Action<SettingKey>? SettingChanged
    {
        add => settingRelay.Changed += value;
        remove => settingRelay.Changed -= value;
    }

    public StringStore MyUserGames { get; private set; } = new();

    /// <summary>An access token is held, or an offline session has a current user.</summary>
    public bool IsLoggedIn =>
        !string.IsNullOrEmpty(account.AccessToken) || (account.IsOfflineSession && account.CurrentUserId is not null);

    /// <summary>Logged in, online session, and the server answered its last probes.</summary>
    public bool IsCloudSyncEnabled => IsLoggedIn && !account.IsOfflineSession && account.IsServerOnline;

    public void ApplyOfflineCacheIfPending()
    {
        if (account.CurrentUserId is > 0 and var id)
        {
            UserOfflinePrefsCache.ApplyPendingToUserConf(this, id, Preferences);
        }
    }

    /// <summary>Applies blobs from the server or the offline copy; each is checked before it is written.</summary>
    public void ApplyServerPrefs(string? gameSettingsJson, string? userGamesJson)
    {
        var wroteSettings = false;
        if (!IsNoBlob(gameSettingsJson))
        {
            wroteSettings = TryApplyReceivedSettings(gameSettingsJson!);
        }

        if (!IsNoBlob(userGamesJson))
        {
            if (TryApplyUserGamesBlob(userGamesJson, received: true))
            {
                Preferences.Flush();
                return;
            }
            GameLog.Warning("USER_GAMES: rejected server/offline user_games blob; keeping current local tree.");
        }

        if (wroteSettings)
        {
            Preferences.Flush();
        }
    }

    /// <summary>Upload now when cloud sync is on; otherwise keep an offline copy for a user with an account.</summary>
    private void AfterSave()
    {
        if (IsCloudSyncEnabled)
        {
            account.PushAll(this);
        }
        else if (IsLoggedIn && account.CurrentUserId is { } id)
        {
            UserOfflinePrefsCache.SavePending(this, id, Preferences);
        }
    }

    /// <summary>A blob that carries nothing: absent, empty or the empty object.</summary>
    internal static bool IsNoBlob(string? json) => string.IsNullOrEmpty(json) || json == "{}";

    private static string Excerpt(string text) =>
        text.Length <= LogExcerptLength ? text : text[..LogExcerptLength] + "... (" + text.Length + " chars)";
}
