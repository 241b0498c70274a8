/*
 * Plain carriers for JSON bodies, with the JsonPropertyName texts as the wire keys: a property can
 * be renamed freely, but changing its key breaks clients. They check nothing themselves, so rules
 * on length, format and emptiness belong to the handlers.
 */
using System.Text.Json.Serialization;

namespace Kolvane.Server.Api;

// Request records as the game writes them. Missing keys stay null and are read as empty texts.

public sealed class ApiRegisterRequest
{
    [JsonPropertyName("username")] public string? Username { get; set; }

    [JsonPropertyName("email")] public string? Email { get; set; }

    [JsonPropertyName("password")] public string? Password { get; set; }

    /// <summary>The game's language code; the mail is written in it.</summary>
    [JsonPropertyName("language")] public string? Language { get; set; }
}

public sealed class ApiLoginRequest
{
    /// <summary>
    /// Takes a user name or an e-mail address; the login handler tells them apart by an '@'.
    /// </summary>
    [JsonPropertyName("login")] public string? Login { get; set; }

    [JsonPropertyName("password")] public string? Password { get; set; }
}

public sealed class ApiVerifyEmailRequest
{
    [JsonPropertyName("token")] public string? Token { get; set; }
}

public sealed class ApiResendVerificationRequest
{
    [JsonPropertyName("email")] public string? Email { get; set; }

    [JsonPropertyName("language")] public string? Language { get; set; }
}

public sealed class ApiRefreshRequest
{
    [JsonPropertyName("refresh_token")] public string? RefreshToken { get; set; }
}

public sealed class ApiLogoutRequest
{
    [JsonPropertyName("refresh_token")] public string? RefreshToken { get; set; }
}

public sealed class ApiAcceptTermsRequest
{
    [JsonPropertyName("terms_version")] public string? TermsVersion { get; set; }

    /// <summary>
    /// Not nullable, so a missing key reads as false and cannot be told from a refusal.
    /// </summary>
    [JsonPropertyName("newsletter_opt_in")] public bool NewsletterOptIn { get; set; }
}

public sealed class ApiUserPrefsUpdateRequest
{
    /// <summary>
    /// A JSON object written as text inside a JSON string, not nested as an object.
    /// </summary>
    [JsonPropertyName("game_settings")] public string? GameSettings { get; set; }

    [JsonPropertyName("user_games")] public string? UserGames { get; set; }
}

public sealed class ApiImportLocalPrefsRequest
{
    [JsonPropertyName("game_settings")] public string? GameSettings { get; set; }

    [JsonPropertyName("user_games")] public string? UserGames { get; set; }
}
