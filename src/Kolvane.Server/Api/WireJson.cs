using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kolvane.Server.Api;

[JsonSourceGenerationOptions(JsonSerializerDefaults.General, UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(ApiRegisterRequest))]
[JsonSerializable(typeof(ApiLoginRequest))]
[JsonSerializable(typeof(ApiVerifyEmailRequest))]
[JsonSerializable(typeof(ApiResendVerificationRequest))]
[JsonSerializable(typeof(ApiRefreshRequest))]
[JsonSerializable(typeof(ApiLogoutRequest))]
[JsonSerializable(typeof(ApiAcceptTermsRequest))]
[JsonSerializable(typeof(ApiUserPrefsUpdateRequest))]
[JsonSerializable(typeof(ApiImportLocalPrefsRequest))]
[JsonSerializable(typeof(ApiTokenResponse))]
[JsonSerializable(typeof(ApiUserProfileResponse))]
[JsonSerializable(typeof(ApiUserPrefsResponse))]
[JsonSerializable(typeof(ApiErrorResponse))]
[JsonSerializable(typeof(ApiMessageResponse))]
[JsonSerializable(typeof(HealthResponse))]
public sealed partial class WireJson : JsonSerializerContext
{
    /// <summary>
    /// Answers are JSON for the game, never HTML: the minimal escaping keeps the blobs' many quotes at two
    /// bytes instead of six.
    /// </summary>
    public static WireJson Wire { get; } = new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
