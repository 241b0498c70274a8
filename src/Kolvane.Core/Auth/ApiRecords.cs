/*
 * Converts account requests to JSON text and server answers back into objects, with ApiJson doing
 * the writing and parsing. A request's ToJson goes out as the body of a post, and a response's
 * FromJson takes the body that came back. The JSON keys are literals inside these methods, so
 * renaming a property leaves the wire format alone, while changing a literal breaks the exchange.
 * Reading is lenient about members but not about the whole: text that is not a JSON object gives
 * null, whereas a missing or mistyped member only gives null, false or 0.
 */
using System.Text.Json;

namespace Kolvane.Core.Auth;

/// <param name="language">The game's language, so the server writes its mail in it; left out when null.</param>
public sealed record ApiRegisterRequest(string username, string email, string password, string? language = null)
{
    public string ToJson() => ApiJson.Write(w =>
    {
        // The writer would turn a null string into JSON null; the fallback keeps each of these
        // members a JSON string.
        w.WriteString("username", username ?? "");
        w.WriteString("email", email ?? "");
        w.WriteString("password", password ?? "");
        if (language is not null)
        {
            w.WriteString("language", language);
        }
    });

    // Never print the password.
    public override string ToString() => "ApiRegisterRequest { username = " + username + " }";
}

public sealed record ApiLoginRequest(string login, string password)
{
    public string ToJson() => ApiJson.Write(w =>
    {
        w.WriteString("login", login ?? "");
        w.WriteString("password", password ?? "");
    });

    /// <summary>
    /// Replaces the text a record generates from its properties, which would print the password
    /// too.
    /// </summary>
    public override string ToString() => "ApiLoginRequest { login = " + login + " }";
}

public sealed record ApiVerifyEmailRequest(string token)
{
    public string ToJson() => ApiJson.Write(w => w.WriteString("token", token ?? ""));

    /// <summary>
    /// Only the type name, because the generated text would include the token; the refresh and
    /// logout requests do the same.
    /// </summary>
    public override string ToString() => "ApiVerifyEmailRequest";
}

public sealed record ApiResendVerificationRequest(string email, string? language = null)
{
    public string ToJson() => ApiJson.Write(w =>
    {
        w.WriteString("email", email ?? "");
        if (language is not null)
        {
            w.WriteString("language", language);
        }
    });
}

public sealed record ApiRefreshRequest(string refresh_token)
{
    public string ToJson() => ApiJson.Write(w => w.WriteString("refresh_token", refresh_token ?? ""));

    public override string ToString() => "ApiRefreshRequest";
}

/// <summary>
/// RevokePendingRoutine posts this without the access token, after Logout has cleared the session,
/// so the body alone tells the server which token to revoke.
/// </summary>
public sealed record ApiLogoutRequest(string refresh_token)
{
    public string ToJson() => ApiJson.Write(w => w.WriteString("refresh_token", refresh_token ?? ""));

    public override string ToString() => "ApiLogoutRequest";
}

public sealed record ApiAcceptTermsRequest(string terms_version, bool newsletter_opt_in)
{
    public string ToJson() => ApiJson.Write(w =>
    {
        w.WriteString("terms_version", terms_version ?? "");
        w.WriteBoolean("newsletter_opt_in", newsletter_opt_in);
    });
}

public sealed record ApiUserPrefsUpdateRequest(string game_settings, string user_games)
{
    public string ToJson() => ApiJson.Write(w =>
    {
        // Each blob travels as a string, not as a nested object: {"a":1} is sent as "{\"a\":1}". A
        // null blob becomes the text of an empty object.
        w.WriteString("game_settings", game_settings ?? "{}");
        w.WriteString("user_games", user_games ?? "{}");
    });
}

public sealed record ApiImportLocalPrefsRequest(string game_settings, string user_games)
{
    // The import sends the same two blobs as an update.
    public string ToJson() => new ApiUserPrefsUpdateRequest(game_settings, user_games).ToJson();
}

public sealed class ApiTokenResponse
{
    public string? access_token { get; init; }

    public string? refresh_token { get; init; }

    public string? token_type { get; init; }

    /// <summary>
    /// A non-null result does not prove that tokens came: {} gives an object whose members are all
    /// null. LoginRoutine therefore checks that access_token is not empty before it accepts the
    /// login.
    /// </summary>
    public static ApiTokenResponse? FromJson(string? json) =>
        ApiJson.Read(json, o => new ApiTokenResponse
        {
            access_token = ApiJson.Text(o, "access_token"),
            refresh_token = ApiJson.Text(o, "refresh_token"),
            token_type = ApiJson.Text(o, "token_type"),
        });

    public override string ToString() => "ApiTokenResponse";
}

public sealed class ApiUserProfileResponse
{
    /// <summary>
    /// 0 when the member is missing or does not fit an int, such as 1.5 or 3000000000;
    /// RestoreProfile takes only ids above 0 as real accounts.
    /// </summary>
    public int id { get; init; }

    public string? username { get; init; }

    public string? email { get; init; }

    public bool email_verified { get; init; }

    public string? auth_provider { get; init; }

    public string? terms_version { get; init; }

    public string? terms_accepted_at { get; init; }

    public bool newsletter_opt_in { get; init; }

    public static ApiUserProfileResponse? FromJson(string? json) =>
        ApiJson.Read(json, o => new ApiUserProfileResponse
        {
            id = ApiJson.Int(o, "id"),
            username = ApiJson.Text(o, "username"),
            email = ApiJson.Text(o, "email"),
            email_verified = ApiJson.Flag(o, "email_verified"),
            auth_provider = ApiJson.Text(o, "auth_provider"),
            terms_version = ApiJson.Text(o, "terms_version"),
            terms_accepted_at = ApiJson.Text(o, "terms_accepted_at"),
            newsletter_opt_in = ApiJson.Flag(o, "newsletter_opt_in"),
        });

    /// <summary>All eight fields, in their order (the stored profile).</summary>
    public string ToJson() => ApiJson.Write(w =>
    {
        // AuthSession stores this text and RestoreProfile reads it through FromJson, so a key
        // changed here must change there too, or that field is lost at the next start.
        w.WriteNumber("id", id);
        WriteText(w, "username", username);
        WriteText(w, "email", email);
        w.WriteBoolean("email_verified", email_verified);
        WriteText(w, "auth_provider", auth_provider);
        WriteText(w, "terms_version", terms_version);
        WriteText(w, "terms_accepted_at", terms_accepted_at);
        w.WriteBoolean("newsletter_opt_in", newsletter_opt_in);
    });

    private static void WriteText(Utf8JsonWriter w, string key, string? value)
    {
        if (value is null)
        {
            // An explicit null reads back as null through ApiJson.Text, so an absent value stays
            // distinct from an empty one after storing.
            w.WriteNull(key);
        }
        else
        {
            w.WriteString(key, value);
        }
    }
}

public sealed class ApiUserPrefsResponse
{
    public string? game_settings { get; init; }

    public string? user_games { get; init; }

    public bool local_import_done { get; init; }

    /// <summary>
    /// The blobs must arrive as JSON strings; a nested object in their place reads as null.
    /// Likewise local_import_done is true only for a JSON true, not for 1 or "true".
    /// </summary>
    public static ApiUserPrefsResponse? FromJson(string? json) =>
        ApiJson.Read(json, o => new ApiUserPrefsResponse
        {
            game_settings = ApiJson.Text(o, "game_settings"),
            user_games = ApiJson.Text(o, "user_games"),
            local_import_done = ApiJson.Flag(o, "local_import_done"),
        });
}

public sealed class ApiErrorResponse
{
    public string? detail { get; init; }

    /// <summary>
    /// Null means the body was not a JSON object; an object whose detail is missing or is, say, an
    /// array gives a response with a null detail. Callers have to tell the two apart.
    /// </summary>
    public static ApiErrorResponse? FromJson(string? json) =>
        ApiJson.Read(json, o => new ApiErrorResponse { detail = ApiJson.Text(o, "detail") });
}

public sealed class ApiMessageResponse
{
    public string? message { get; init; }

    public static ApiMessageResponse? FromJson(string? json) =>
        ApiJson.Read(json, o => new ApiMessageResponse { message = ApiJson.Text(o, "message") });
}
