using System.Collections;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Auth;

/// <summary>
/// One game's way to its server. Each call is a routine: it sends one request on the HTTP port, waits frame by
/// frame, and calls back once with an <see cref="ApiResult"/>. An authenticated request refused with 401 is sent
/// again once: with the newer access token when another request already refreshed, else after a token refresh.
/// Only one refresh is in flight at a time; requests that need one meanwhile wait for its result, since the server
/// revokes the whole session when a rotated refresh token is shown again.
/// </summary>
public sealed class ServerApi
{
    private readonly AccountContext account;
    private RefreshFlight? flight;

    public ServerApi(AccountContext account) => this.account = account;

    public IEnumerator PostJson(string path, string? jsonBody, Action<ApiResult>? onComplete, bool useAuth) =>
        SendRequest("POST", path, jsonBody, onComplete, useAuth, 1);

    public IEnumerator PutJson(string path, string? jsonBody, Action<ApiResult>? onComplete, bool useAuth) =>
        SendRequest("PUT", path, jsonBody, onComplete, useAuth, 1);

    public IEnumerator Get(string path, Action<ApiResult>? onComplete, bool useAuth) =>
        SendRequest("GET", path, null, onComplete, useAuth, 1);

    /// <summary>
    /// The last request that went out got a real answer from the server (not a time-out, no connection, 429 or 5xx).
    /// False until the first answer.
    /// </summary>
    public bool ServerAnsweredLast { get; private set; }

    /// <summary>The monitor found the server gone: an earlier answer no longer counts.</summary>
    internal void ForgetServerAnswer() => ServerAnsweredLast = false;

    /// <summary>True while a token refresh is in flight.</summary>
    public bool IsRefreshing => flight is { Done: false };

    /// <summary>Forgets a refresh in flight (tests start from nothing).</summary>
    public void Reset()
    {
        flight = null;
        ServerAnsweredLast = false;
    }

    public HttpCall BuildCall(string method, string path, string? jsonBody, string? accessToken)
    {
        var headers = new List<KeyValuePair<string, string>>();
        if (!string.IsNullOrEmpty(jsonBody))
        {
            headers.Add(new("Content-Type", "application/json"));
        }

        if (!string.IsNullOrEmpty(accessToken))
        {
            headers.Add(new("Authorization", "Bearer " + accessToken));
        }

        return new HttpCall(method, account.Config.BaseUrl + path, string.IsNullOrEmpty(jsonBody) ? null : jsonBody, headers,
            TimeSpan.FromSeconds(account.Config.TimeoutSeconds));
    }

    private IEnumerator SendRequest(string method, string path, string? jsonBody, Action<ApiResult>? onComplete, bool useAuth,
        int authRetryBudget)
    {
        if (!account.Config.IsUsable)
        {
            onComplete?.Invoke(ApiResult.NoAnswer());
            yield break;
        }

        var session = account.Session;
        var sentToken = useAuth ? session.AccessToken : null;
        ApiResult result = ApiResult.NoAnswer();
        yield return HttpRoutine.Send(BuildCall(method, path, jsonBody, sentToken), a => result = GServerAPIClient.BuildResult(a),
            account.Game.Ports.Http, account.Game.Clock);
        ServerAnsweredLast = result.Success || !result.IsUnreachable;

        if (useAuth && result.StatusCode == 401 && authRetryBudget > 0)
        {
            if (!string.IsNullOrEmpty(session.AccessToken) && session.AccessToken != sentToken)
            {
                // Another request refreshed while this one was under way: the new token has not been tried yet.
                yield return SendRequest(method, path, jsonBody, onComplete, useAuth, authRetryBudget - 1);
                yield break;
            }

            if (!string.IsNullOrEmpty(session.RefreshToken))
            {
                var outcome = GServerAPIClient.RefreshOutcome.Unreachable;
                yield return TryRefreshToken(o => outcome = o);
                if (outcome == GServerAPIClient.RefreshOutcome.Refreshed)
                {
                    yield return SendRequest(method, path, jsonBody, onComplete, useAuth, authRetryBudget - 1);
                    yield break;
                }
            }
        }

        onComplete?.Invoke(result);
    }

    /// <summary>
    /// Refreshes the tokens, or waits for the refresh already in flight and reports its outcome. The refresh runs on
    /// the routine host when there is one, so a caller that is stopped leaves it to finish for the others.
    /// </summary>
    public IEnumerator TryRefreshToken(Action<GServerAPIClient.RefreshOutcome> onComplete)
    {
        if (flight is { Done: false } running)
        {
            yield return new WaitUntil(() => running.Done);
            onComplete(running.Outcome);
            yield break;
        }

        var mine = new RefreshFlight();
        flight = mine;
        if (account.ActiveHost is { } host)
        {
            host.StartCoroutine(RefreshRoutine(mine));
            yield return new WaitUntil(() => mine.Done);
        }
        else
        {
            yield return RefreshRoutine(mine);
        }

        onComplete(mine.Outcome);
    }

    private IEnumerator RefreshRoutine(RefreshFlight mine)
    {
        try
        {
            var session = account.Session;
            var body = new ApiRefreshRequest(session.RefreshToken ?? "").ToJson();
            ApiResult result = ApiResult.NoAnswer();
            yield return SendRequest("POST", "/auth/refresh", body, r => result = r, useAuth: false, authRetryBudget: 1);
            mine.Outcome = ApplyRefreshResult(result);
        }
        finally
        {
            // Stopped before an answer: the others stop waiting and keep their session.
            mine.Done = true;
            if (flight == mine)
            {
                flight = null;
            }
        }
    }

    /// <summary>Puts a refresh answer into the session: new tokens, the end of the session on a refusal, else nothing.</summary>
    public GServerAPIClient.RefreshOutcome ApplyRefreshResult(ApiResult result)
    {
        var session = account.Session;
        if (result.Success && ApiTokenResponse.FromJson(result.Body) is { access_token: { Length: > 0 } access } tokens)
        {
            // A server that does not rotate sends no new refresh token: the old one stays good.
            session.SetTokens(access, string.IsNullOrEmpty(tokens.refresh_token) ? session.RefreshToken : tokens.refresh_token,
                persistSession: true);
            return GServerAPIClient.RefreshOutcome.Refreshed;
        }

        if (result.IsRefusal)
        {
            // The server said no: the session is over, but unsynced changes stay in the offline copy.
            session.Clear(keepOfflineCopy: true);
            return GServerAPIClient.RefreshOutcome.Refused;
        }

        // No usable answer: everything is kept; the next request that needs a refresh tries again.
        return GServerAPIClient.RefreshOutcome.Unreachable;
    }

    private sealed class RefreshFlight
    {
        public bool Done { get; set; }

        public GServerAPIClient.RefreshOutcome Outcome { get; set; } = GServerAPIClient.RefreshOutcome.Unreachable;
    }
}
