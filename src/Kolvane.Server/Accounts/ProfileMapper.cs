/*
 * Copies a stored user row into the profile and preference answers; only the terms time is
 * converted on the way, from nullable Unix milliseconds to text, and the provider is the constant
 * "local".
 */
using System.Globalization;
using Kolvane.Server.Api;
using Kolvane.Server.Storage;

namespace Kolvane.Server.Accounts;

public static class ProfileMapper
{
    /// <summary>
    /// The arguments are positional and several neighbours are strings, so swapping two would still
    /// compile and send them under each other's keys.
    /// </summary>
    public static ApiUserProfileResponse ToProfile(UserRecord user) => new(
        user.Id,
        user.UserName,
        user.Email,
        user.EmailVerified,
        "local",
        user.TermsVersion,
        FormatTime(user.TermsAcceptedAt),
        user.NewsletterOptIn);

    public static ApiUserPrefsResponse ToPrefs(UserRecord user) =>
        new(user.GameSettings, user.UserGames, user.LocalImportDone);

    /// <summary>UTC in ISO 8601 with milliseconds and "Z"; empty when never set.</summary>
    public static string FormatTime(long? unixMs) => unixMs is { } ms
        ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
        : "";
}
