using Kolvane.Platform;

namespace Kolvane.Core.Auth;

/// <summary>
/// Remembers that the user chose to stay logged in, and the login name to prefill. The password is never kept: the
/// stored refresh token brings the session back. A password left by an older version is deleted on sight.
/// </summary>
public static class StayLoggedInStorage
{
    public const string EnabledKey = "STAY_LOGGED_IN";
    public const string LoginKey = "AUTH_SAVED_LOGIN";
    public const string PasswordKey = "AUTH_SAVED_PASSWORD";

    public static bool IsEnabled => GameContext.Current.Ports.Preferences.GetInt(EnabledKey, 0) == 1;

    /// <summary>The login of the last successful manual login, for the account screen to prefill; empty when none.</summary>
    public static string SavedLogin => GameContext.Current.Ports.Preferences.GetString(LoginKey, "") ?? "";

    public static void Save(string? login)
    {
        var prefs = GameContext.Current.Ports.Preferences;
        prefs.SetInt(EnabledKey, 1);
        prefs.SetString(LoginKey, login ?? "");
        prefs.Flush();
        ForgetSavedPassword();
    }

    public static void Clear()
    {
        var prefs = GameContext.Current.Ports.Preferences;
        prefs.DeleteKey(EnabledKey);
        prefs.DeleteKey(LoginKey);
        prefs.Flush();
        ForgetSavedPassword();
    }

    /// <summary>Deletes a password stored by an older version (it would otherwise lie in the credential store for ever).</summary>
    public static void ForgetSavedPassword()
    {
        if (GameContext.Current.Ports.Credentials.Get(PasswordKey) is not null)
        {
            GameContext.Current.Ports.Credentials.Delete(PasswordKey);
        }
    }
}
