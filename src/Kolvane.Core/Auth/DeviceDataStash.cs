using Kolvane.Core.Config;
using Kolvane.Core.Store;

namespace Kolvane.Core.Auth;

/// <summary>
/// What the device held before an account was used on it. A login without the import choice sets the device's own
/// settings and games aside, so that an account that holds nothing yet starts empty instead of receiving them at its
/// first save; logging out puts them back, so the next account never sees the previous account's data either.
/// </summary>
public static class DeviceDataStash
{
    public const string GameSettingsKey = "DEVICE_GAME_SETTINGS";
    public const string UserGamesKey = "DEVICE_USER_GAMES";

    public static bool Exists(UserConf userConf) => userConf.Preferences.HasKey(UserGamesKey);

    /// <summary>Keeps the current blobs as the device's own, unless an earlier login already did.</summary>
    public static void SaveIfAbsent(UserConf userConf)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        if (Exists(userConf))
        {
            return;
        }

        var prefs = userConf.Preferences;
        prefs.SetString(GameSettingsKey, userConf.GetGameSettingsJson());
        prefs.SetString(UserGamesKey, userConf.GetUserGamesJson());
        prefs.Flush();
    }

    /// <summary>
    /// After the pull into a freshly logged-in account: a blob the account does not have yet ("{}") is not filled from
    /// the device; the settings go back to their defaults (keeping the device's language) and the tree is emptied.
    /// </summary>
    public static void StartEmptyWhereTheAccountIsEmpty(UserConf userConf, bool settingsEmpty, bool gamesEmpty)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        if (settingsEmpty && userConf.MyGameSettings is { } settings)
        {
            var language = settings.LanguageCode;
            var defaults = new PersistedGameSettings { LanguageCode = language };
            userConf.ApplyServerPrefs(defaults.ToJson(), null);
        }

        if (gamesEmpty)
        {
            userConf.ApplyServerPrefs(null, StringStoreJson.ToJson(new StringStore()));
        }
    }

    /// <summary>Puts the device's own blobs back (at logout) and forgets the stash.</summary>
    public static void Restore(UserConf userConf)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        var prefs = userConf.Preferences;
        if (!Exists(userConf))
        {
            return;
        }

        prefs.SetString(UserConf.GameSettingsKey, prefs.GetString(GameSettingsKey, "{}"));
        prefs.SetString(UserConf.UserGamesKey, prefs.GetString(UserGamesKey, ""));
        prefs.DeleteKey(GameSettingsKey);
        prefs.DeleteKey(UserGamesKey);
        prefs.Flush();
    }
}
