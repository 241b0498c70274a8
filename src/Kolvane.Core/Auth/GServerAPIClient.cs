using System.Collections;
using Kolvane.Platform;

namespace Kolvane.Core.Auth;

/// <summary>The current game's way to its server (<see cref="ServerApi"/>) under its established name.</summary>
public static class GServerAPIClient
{
    /// <summary>How a token refresh ended.</summary>
    public enum RefreshOutcome
    {
        Refreshed,

        /// <summary>The server refused the refresh token (400, 401, 403): the session is over.</summary>
        Refused,

        /// <summary>No usable answer (no connection, time-out, 429, 5xx): the session is kept as it is.</summary>
        Unreachable,
    }

    private static ServerApi Api => GameContext.Current.Account.Api;

    public static IEnumerator PostJson(string path, string? jsonBody, Action<ApiResult>? onComplete, bool useAuth) =>
        Api.PostJson(path, jsonBody, onComplete, useAuth);

    public static IEnumerator PutJson(string path, string? jsonBody, Action<ApiResult>? onComplete, bool useAuth) =>
        Api.PutJson(path, jsonBody, onComplete, useAuth);

    public static IEnumerator Get(string path, Action<ApiResult>? onComplete, bool useAuth) => Api.Get(path, onComplete, useAuth);

    public static bool ServerAnsweredLast => Api.ServerAnsweredLast;

    public static bool IsRefreshing => Api.IsRefreshing;

    public static void Reset() => Api.Reset();

    public static HttpCall BuildCall(string method, string path, string? jsonBody, string? accessToken) =>
        Api.BuildCall(method, path, jsonBody, accessToken);

    public static ApiResult BuildResult(HttpAnswer answer)
    {
        var body = answer.Body ?? "";
        var success = answer.Completed && answer.StatusCode is >= 200 and < 300;
        string? detail = null;
        if (!success && body.Length > 0)
        {
            // A body that is not a JSON object is the detail itself (a proxy's page, a plain-text error).
            detail = ApiErrorResponse.FromJson(body) is { } error ? error.detail : body;
        }

        return new ApiResult
        {
            Success = success,
            StatusCode = answer.Completed || answer.Outcome == HttpOutcome.Failed ? answer.StatusCode : 0,
            Body = body,
            ErrorDetail = detail,
            TimedOut = answer.Outcome == HttpOutcome.TimedOut,
        };
    }

    public static IEnumerator TryRefreshToken(Action<RefreshOutcome> onComplete) => Api.TryRefreshToken(onComplete);

    public static RefreshOutcome ApplyRefreshResult(ApiResult result) => Api.ApplyRefreshResult(result);
}
