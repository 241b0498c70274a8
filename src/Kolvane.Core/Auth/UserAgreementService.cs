using System.Collections;
using Kolvane.Platform;

namespace Kolvane.Core.Auth;

/// <summary>Which version of the account terms the user accepted on this device, and recording acceptances with the server.</summary>
public static class UserAgreementService
{
    public const string CurrentVersion = "1.0";
    public const string VersionKey = "USER_AGREEMENT_VERSION";

    public static string AcceptedVersion => GameContext.Current.Ports.Preferences.GetString(VersionKey, "") ?? "";

    public static bool NeedsAcceptance() =>
        AuthSession.Instance.IsLoggedIn && NeedsAcceptance(AuthSession.Instance.CurrentUser);

    public static bool NeedsAcceptance(ApiUserProfileResponse? profile)
    {
        if (profile is null || profile.terms_version != CurrentVersion)
        {
            return true;
        }

        AcceptLocally(CurrentVersion);
        return false;
    }

    public static void SyncFromProfile(ApiUserProfileResponse? profile)
    {
        if (profile?.terms_version == CurrentVersion)
        {
            AcceptLocally(CurrentVersion);
        }
    }

    public static void AcceptLocally(string? version)
    {
        var prefs = GameContext.Current.Ports.Preferences;
        if (prefs.GetString(VersionKey, "") == (version ?? "") && prefs.HasKey(VersionKey))
        {
            return;
        }

        prefs.SetString(VersionKey, version ?? "");
        prefs.Flush();
    }

    public static void ClearLocalAcceptance()
    {
        GameContext.Current.Ports.Preferences.DeleteKey(VersionKey);
        GameContext.Current.Ports.Preferences.Flush();
    }

    /// <summary>
    /// Records the acceptance; logged in, also with the server, carrying the player's newsletter choice. The callback
    /// gets whether the acceptance stands.
    /// </summary>
    public static IEnumerator AcceptAndSync(string version, Action<bool>? onComplete, bool newsletterOptIn = false)
    {
        if (!AuthSession.Instance.IsLoggedIn || AuthSession.Instance.IsOfflineSession)
        {
            // An offline session cannot reach the server: the terms are recorded here, and the stale profile has
            // the server ask again once the session is online.
            AcceptLocally(version);
            onComplete?.Invoke(true);
            yield break;
        }

        ApiResult? result = null;
        var body = new ApiAcceptTermsRequest(version ?? "", newsletterOptIn).ToJson();
        yield return GServerAPIClient.PostJson("/users/me/accept-terms", body, r => result = r, useAuth: true);
        if (result is { Success: true } && ApiUserProfileResponse.FromJson(result.Body) is { id: > 0 } profile)
        {
            AuthSession.Instance.SetCurrentUser(profile);
            AcceptLocally(version);
            onComplete?.Invoke(true);
        }
        else
        {
            onComplete?.Invoke(false);
        }
    }
}
