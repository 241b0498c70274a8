/*
 * Answer records that the endpoints serialise through WireJson.Wire. The "property:" target puts
 * each wire name on the generated property, where the serializer looks for it, and not on the
 * constructor parameter.
 */
using System.Text.Json.Serialization;

namespace Kolvane.Server.Api;

public sealed record ApiTokenResponse(
    [property: JsonPropertyName("access_token")] string AccessToken,
    [property: JsonPropertyName("refresh_token")] string RefreshToken,
    [property: JsonPropertyName("token_type")] string TokenType);

/// <summary>
/// TermsAcceptedAt is a text and not a nullable time: ProfileMapper sends an empty text when the
/// terms were never accepted.
/// </summary>
public sealed record ApiUserProfileResponse(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("username")] string Username,
    [property: JsonPropertyName("email")] string Email,
    [property: JsonPropertyName("email_verified")] bool EmailVerified,
    [property: JsonPropertyName("auth_provider")] string AuthProvider,
    [property: JsonPropertyName("terms_version")] string TermsVersion,
    [property: JsonPropertyName("terms_accepted_at")] string TermsAcceptedAt,
    [property: JsonPropertyName("newsletter_opt_in")] bool NewsletterOptIn);

/// <summary>
/// PrefsEcho writes this same object by hand, so a key added or renamed here has to change there
/// too.
/// </summary>
public sealed record ApiUserPrefsResponse(
    [property: JsonPropertyName("game_settings")] string GameSettings,
    [property: JsonPropertyName("user_games")] string UserGames,
    [property: JsonPropertyName("local_import_done")] bool LocalImportDone);

public sealed record ApiErrorResponse([property: JsonPropertyName("detail")] string Detail);

public sealed record ApiMessageResponse([property: JsonPropertyName("message")] string Message);

public sealed record HealthResponse([property: JsonPropertyName("status")] string Status);
