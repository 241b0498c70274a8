/*
 * Holds three preference entries per user id: the two JSON texts and an integer mark that is 1
 * while they await upload. SavePending writes all three, and the readers consult the mark first,
 * so texts without a mark count as absent. Clear removes the whole set, while ClearUserGames drops
 * one text. Writers end with Flush.
 */
using Kolvane.Platform;

namespace Kolvane.Core.Config;

/// <summary>
/// Per-user offline copy of both blobs, kept while the user has an account but cannot upload. Ids of 0 or
/// less never touch storage. Operations use the given preferences, else those of the
/// user configuration passed in, else the process-wide ones.
/// </summary>
public static class UserOfflinePrefsCache
{
    public const string PendingKeyPrefix = "USER_OFFLINE_PENDING_";
    public const string GameSettingsKeyPrefix = "USER_OFFLINE_GAME_SETTINGS_";
    public const string UserGamesKeyPrefix = "USER_OFFLINE_USER_GAMES_";

    /// <summary>
    /// The id is tested first, so a non-positive id does not even resolve the preferences. A
    /// missing mark reads as 0, and only exactly 1 counts as pending.
    /// </summary>
    public static bool HasPendingChanges(int id, IPreferences? preferences = null) =>
        id > 0 && Prefs(preferences).GetInt(PendingKeyPrefix + id, 0) == 1;

    public static void SavePending(UserConf userConf, int id, IPreferences? preferences = null)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        if (id <= 0)
        {
            return;
        }
        var prefs = preferences ?? userConf.Preferences;
        prefs.SetString(GameSettingsKeyPrefix + id, userConf.GetGameSettingsJson());
        prefs.SetString(UserGamesKeyPrefix + id, userConf.GetUserGamesJson());
        // Set after both texts, so a reader that finds the mark also finds the texts it vouches
        // for.
        prefs.SetInt(PendingKeyPrefix + id, 1);
        prefs.Flush();
    }

    public static bool TryGetPendingGameSettings(int id, out string json, IPreferences? preferences = null) =>
        TryGetPending(id, GameSettingsKeyPrefix, out json, preferences);

    public static bool TryGetPendingUserGames(int id, out string json, IPreferences? preferences = null) =>
        TryGetPending(id, UserGamesKeyPrefix, out json, preferences);

    /// <summary>Applies the pending copy locally; the pending mark stays until an upload or a decline clears it.</summary>
    public static void ApplyPendingToUserConf(UserConf userConf, int id, IPreferences? preferences = null)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        var prefs = preferences ?? userConf.Preferences;
        // Passing the resolved preferences on keeps the mark and the texts in one store; a null
        // here would look up the mark in the process-wide preferences instead.
        if (!HasPendingChanges(id, prefs))
        {
            return;
        }
        userConf.ApplyServerPrefs(
            prefs.GetString(GameSettingsKeyPrefix + id, string.Empty),
            prefs.GetString(UserGamesKeyPrefix + id, string.Empty));
    }

    /// <summary>
    /// The mark and the game settings text stay, so HasPendingChanges remains true while
    /// TryGetPendingUserGames now returns false.
    /// </summary>
    public static void ClearUserGames(int id, IPreferences? preferences = null)
    {
        if (id <= 0)
        {
            return;
        }
        var prefs = Prefs(preferences);
        prefs.DeleteKey(UserGamesKeyPrefix + id);
        prefs.Flush();
    }

    public static void Clear(int id, IPreferences? preferences = null)
    {
        if (id <= 0)
        {
            return;
        }
        var prefs = Prefs(preferences);
        prefs.DeleteKey(PendingKeyPrefix + id);
        prefs.DeleteKey(GameSettingsKeyPrefix + id);
        prefs.DeleteKey(UserGamesKeyPrefix + id);
        prefs.Flush();
    }

    /// <summary>
    /// True needs both the mark and a non-empty text; on false, json is an empty string and not
    /// null.
    /// </summary>
    private static bool TryGetPending(int id, string prefix, out string json, IPreferences? preferences)
    {
        json = string.Empty;
        if (!HasPendingChanges(id, preferences))
        {
            return false;
        }
        json = Prefs(preferences).GetString(prefix + id, string.Empty) ?? string.Empty;
        return json.Length > 0;
    }

    private static IPreferences Prefs(IPreferences? preferences) => preferences ?? GameContext.Current.Ports.Preferences;
}
