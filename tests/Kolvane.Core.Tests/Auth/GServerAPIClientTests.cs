/*
 * Checks how GServerAPIClient turns a call into an HTTP request, turns the answer into an
 * ApiResult, and handles a 401 by refreshing the tokens and retrying once. Simple tests script the
 * answers and use Run. Tests about timing start coroutines, leave requests open by giving no route
 * or a null answer, advance with Frames and reply by hand. Results are collected through Record,
 * so a single entry proves that the callback ran exactly once. A running refresh is shared by the
 * requests, which is why several tests watch IsRefreshing and the number of refresh calls.
 */
using System.Collections;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Platform;

namespace Kolvane.Core.Tests.Auth;

public class GServerAPIClientTests : AccountFixture
{
    /// <summary>
    /// A list instead of one value, so that a result delivered twice, for instance before and after
    /// a retry, is noticed.
    /// </summary>
    private readonly List<ApiResult> results = new();

    private void Record(ApiResult r) => results.Add(r);

    /// <summary>
    /// The bodies pin the exact JSON text. Quotes in the password are escaped, settings and games
    /// are sent as strings that contain JSON and so get a second level of escaping, and "ü" is sent
    /// as it is. A null body stands for a GET.
    /// </summary>
    public static TheoryData<string, string, string, bool, string?> Endpoints => new()
    {
        // operation, method, path, authenticated, body
        { "register", "POST", "/auth/register", false, "{\"username\":\"al\",\"email\":\"a@b.c\",\"password\":\"pw \\\"x\\\"\"}" },
        { "login", "POST", "/auth/login", false, "{\"login\":\"al\",\"password\":\"pw\"}" },
        { "verify", "POST", "/auth/verify-email", false, "{\"token\":\"t1\"}" },
        { "resend", "POST", "/auth/resend-verification", false, "{\"email\":\"a@b.c\"}" },
        { "refresh", "POST", "/auth/refresh", false, "{\"refresh_token\":\"r\"}" },
        { "logout", "POST", "/auth/logout", false, "{\"refresh_token\":\"r\"}" },
        { "me", "GET", "/users/me", true, null },
        { "read prefs", "GET", "/users/me/prefs", true, null },
        { "write prefs", "PUT", "/users/me/prefs", true, "{\"game_settings\":\"{\\\"LanguageCode\\\":\\\"de\\\"}\",\"user_games\":\"{}\"}" },
        { "import", "POST", "/users/me/prefs/import-local", true, "{\"game_settings\":\"{}\",\"user_games\":\"{\\\"a\\\":\\\"ü\\\"}\"}" },
        { "accept terms", "POST", "/users/me/accept-terms", true, "{\"terms_version\":\"1.0\",\"newsletter_opt_in\":true}" },
    };

    /// <summary>
    /// The rows carry only a name, and the routine is built here inside the test, once the tokens
    /// are set. The last argument says whether the token is sent and must agree with the table. A
    /// row without a matching arm throws instead of passing unnoticed.
    /// </summary>
    private static IEnumerator Operation(string name, Action<ApiResult> done) => name switch
    {
        "register" => GServerAPIClient.PostJson("/auth/register", new ApiRegisterRequest("al", "a@b.c", "pw \"x\"").ToJson(), done, false),
        "login" => GServerAPIClient.PostJson("/auth/login", new ApiLoginRequest("al", "pw").ToJson(), done, false),
        "verify" => GServerAPIClient.PostJson("/auth/verify-email", new ApiVerifyEmailRequest("t1").ToJson(), done, false),
        "resend" => GServerAPIClient.PostJson("/auth/resend-verification", new ApiResendVerificationRequest("a@b.c").ToJson(), done, false),
        "refresh" => GServerAPIClient.PostJson("/auth/refresh", new ApiRefreshRequest("r").ToJson(), done, false),
        "logout" => GServerAPIClient.PostJson("/auth/logout", new ApiLogoutRequest("r").ToJson(), done, false),
        "me" => GServerAPIClient.Get("/users/me", done, true),
        "read prefs" => GServerAPIClient.Get("/users/me/prefs", done, true),
        "write prefs" => GServerAPIClient.PutJson("/users/me/prefs", new ApiUserPrefsUpdateRequest("{\"LanguageCode\":\"de\"}", "{}").ToJson(), done, true),
        "import" => GServerAPIClient.PostJson("/users/me/prefs/import-local", new ApiImportLocalPrefsRequest("{}", "{\"a\":\"ü\"}").ToJson(), done, true),
        "accept terms" => GServerAPIClient.PostJson("/users/me/accept-terms", new ApiAcceptTermsRequest("1.0", true).ToJson(), done, true),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void Each_endpoint_sends_its_method_url_headers_and_body(string op, string method, string path, bool auth, string? body)
    {
        // Tokens are set for every row, so the endpoints marked false prove that they leave the
        // header out although a token is available.
        Session.SetTokens("acc-1", "ref-1", persistSession: true);
        Http.On(method, path, 200, "{}");
        Run(Operation(op, Record));
        var call = Assert.Single(Http.Sent).Call;
        Assert.Equal(method, call.Method);
        Assert.Equal(Base + path, call.Url);
        Assert.Equal(body, call.Body);
        // A request without a body must not announce a content type.
        Assert.Equal(body is null ? null : "application/json", call.Header("Content-Type"));
        Assert.Equal(auth ? "Bearer acc-1" : null, call.Header("Authorization"));
        Assert.Equal(TimeSpan.FromSeconds(30), call.Timeout);
        Assert.True(Assert.Single(results).Success);
    }

    [Fact]
    public void An_authenticated_request_without_an_access_token_goes_out_without_authorization()
    {
        // Nobody is logged in here. The single sent request also shows that a 401 without any
        // session does not start a refresh.
        Http.On("GET", "/users/me", 401);
        Run(GServerAPIClient.Get("/users/me", Record, useAuth: true));
        Assert.Null(Assert.Single(Http.Sent).Call.Header("Authorization"));
        Assert.Equal(401, Assert.Single(results).StatusCode);
    }

    /// <summary>
    /// Success means 200 to 299. On failure the detail is the "detail" field of a JSON object, or
    /// the raw text if the body is not an object; an empty body, or an object without that field,
    /// gives null. 401 and 403 are auth errors, 402 is not. Unreachable covers network errors, 429
    /// and the 5xx rows, where trying later can help. A body that breaks off is a failure despite
    /// its 200, but not a network error.
    /// </summary>
    public static TheoryData<string, HttpAnswer, bool, long, string?, bool, bool, bool> Statuses => new()
    {
        // label, answer, success, status, detail, network error, auth error, unreachable
        { "200", new(HttpOutcome.Answered, 200, "{\"x\":1}"), true, 200, null, false, false, false },
        { "204", new(HttpOutcome.Answered, 204, ""), true, 204, null, false, false, false },
        { "299", new(HttpOutcome.Answered, 299, "x"), true, 299, null, false, false, false },
        { "300", new(HttpOutcome.Answered, 300, ""), false, 300, null, false, false, false },
        { "400 detail", new(HttpOutcome.Answered, 400, "{\"detail\":\"bad\"}"), false, 400, "bad", false, false, false },
        { "401", new(HttpOutcome.Answered, 401, "{\"detail\":\"Unauthorized\"}"), false, 401, "Unauthorized", false, true, false },
        { "402", new(HttpOutcome.Answered, 402, ""), false, 402, null, false, false, false },
        { "403 not verified", new(HttpOutcome.Answered, 403, "{\"detail\":\"EMAIL_NOT_VERIFIED\"}"), false, 403, "EMAIL_NOT_VERIFIED", false, true, false },
        { "404 plain text", new(HttpOutcome.Answered, 404, "Not Found"), false, 404, "Not Found", false, false, false },
        { "409 no detail key", new(HttpOutcome.Answered, 409, "{\"message\":\"x\"}"), false, 409, null, false, false, false },
        { "413 array body", new(HttpOutcome.Answered, 413, "[1]"), false, 413, "[1]", false, false, false },
        { "429", new(HttpOutcome.Answered, 429, ""), false, 429, null, false, false, true },
        { "500", new(HttpOutcome.Answered, 500, "<html>oops</html>"), false, 500, "<html>oops</html>", false, false, true },
        { "503", new(HttpOutcome.Answered, 503, "{\"detail\":\"down\"}"), false, 503, "down", false, false, true },
        { "no connection", HttpAnswer.NoConnection, false, 0, null, true, false, true },
        { "timed out", HttpAnswer.TimedOut, false, 0, null, true, false, true },
        { "broken body", new(HttpOutcome.Failed, 200, ""), false, 200, null, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void Each_answer_becomes_its_result(string label, HttpAnswer answer, bool success, long status, string? detail, bool network, bool auth, bool unreachable)
    {
        Http.On("POST", "/auth/login", _ => answer);
        // Sent without auth so that the 401 row arrives as it is and does not go through a refresh
        // first.
        Run(GServerAPIClient.PostJson("/auth/login", "{}", Record, useAuth: false));
        var r = Assert.Single(results);
        Assert.True(success == r.Success, label);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(detail, r.ErrorDetail);
        Assert.Equal(network, r.IsNetworkError);
        Assert.Equal(auth, r.IsAuthError);
        Assert.Equal(unreachable, r.IsUnreachable);
        // The body is passed on unchanged, also for failures, whatever was drawn from it as
        // detail.
        Assert.Equal(answer.Body, r.Body);
    }

    [Fact]
    public void A_request_without_an_answer_ends_at_its_time_limit_on_the_frame_clock_and_is_released()
    {
        // With a limit of 12 and frames of one second, the request is still open after 11 frames
        // and ends on the 12th. No route is set, so only the frame clock can end it.
        GServerAPIConfig.Use(Base, timeoutSeconds: 12);
        var co = Host.StartCoroutine(GServerAPIClient.Get("/users/me/prefs", Record, useAuth: true));
        Frames(11, 1.0);
        Assert.Empty(results);
        Frames(1, 1.0);
        var r = Assert.Single(results);
        Assert.True(r.TimedOut && r.IsNetworkError);
        Assert.True(co.IsDone);
        // A request that is given up must also be released, or its connection would stay in use
        // after the routine has ended.
        Assert.True(Http.Sent[0].IsDisposed);
    }

    [Fact]
    public void An_unusable_server_address_sends_nothing_and_answers_no_connection()
    {
        // The address is refused before anything is sent. The caller gets the same kind of result
        // as for a lost connection and needs no special case.
        GServerAPIConfig.Use("http://example.org/api/v2");
        Run(GServerAPIClient.Get("/users/me", Record, useAuth: true));
        Assert.Empty(Http.Sent);
        Assert.True(Assert.Single(results).IsNetworkError);
    }

    [Fact]
    public void A_401_refreshes_once_and_the_retry_with_the_new_token_is_the_one_delivered()
    {
        LogIn(access: "old", refresh: "ref-1");
        // The route answers by token. The old one gets 401, the refresh sends ref-1 and stores the
        // new pair, and the retry with "new" gets 200. The caller never sees the 401.
        Http.On("GET", "/users/me/prefs", c => Answer(c.Header("Authorization") == "Bearer new" ? 200 : 401, "{}"));
        Http.On("POST", "/auth/refresh", 200, Tokens("new", "ref-2"));
        Run(GServerAPIClient.Get("/users/me/prefs", Record, useAuth: true));
        Assert.Equal(200, Assert.Single(results).StatusCode);
        Assert.Equal("{\"refresh_token\":\"ref-1\"}", Assert.Single(Http.To("POST", "/auth/refresh")).Call.Body);
        // The refresh token travels in the body; the expired access token must not be sent along.
        Assert.Null(Http.To("POST", "/auth/refresh").Single().Call.Header("Authorization"));
        Assert.Equal(2, Http.To("GET", "/users/me/prefs").Count());
        Assert.Equal("ref-2", Secrets.Get(AuthSession.RefreshTokenKey));
        Assert.Equal("new", Session.AccessToken);
    }

    [Fact]
    public void A_second_401_after_a_good_refresh_is_delivered_without_another_refresh()
    {
        LogIn();
        // Refuses whatever token is sent. The sequence is request, refresh, retry, and then the
        // second 401 is delivered; without the limit of one retry this would loop.
        Http.On("GET", "/users/me", 401);
        Http.On("POST", "/auth/refresh", 200, Tokens("new", "ref-2"));
        Run(GServerAPIClient.Get("/users/me", Record, useAuth: true));
        Assert.Equal(401, Assert.Single(results).StatusCode);
        Assert.Single(Http.To("POST", "/auth/refresh"));
        Assert.Equal(2, Http.To("GET", "/users/me").Count());
    }

    /// <summary>
    /// These answers mean that the server rejects the refresh token itself, so the session cannot
    /// be saved. Other failures are covered by the Unreachable rows.
    /// </summary>
    public static TheoryData<int> Refusals => new() { 400, 401, 403 };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_refresh_ends_the_session_but_keeps_the_offline_copy(int refusal)
    {
        LogIn(id: 7);
        var conf = new UserConf(Prefs);
        conf.LoadGameSettings(new GameSettings());
        // Changes not yet sent to the server. They must outlive the forced end of the session, so
        // that a later login of user 7 still finds them.
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        Http.On("GET", "/users/me/prefs", 401, "{\"detail\":\"expired\"}");
        Http.On("POST", "/auth/refresh", refusal);
        Run(GServerAPIClient.Get("/users/me/prefs", Record, useAuth: true));
        var r = Assert.Single(results);
        // The caller gets the 401 and detail of its own request, not the status of the refresh.
        // The single GET below shows that no retry follows a refused refresh.
        Assert.Equal(401, r.StatusCode);
        Assert.Equal("expired", r.ErrorDetail);
        Assert.Single(Http.To("GET", "/users/me/prefs"));
        Assert.False(Session.IsLoggedIn);
        Assert.Null(Secrets.Get(AuthSession.RefreshTokenKey));
        Assert.False(Prefs.HasKey(AuthSession.LocalProfileKey));
        Assert.True(UserOfflinePrefsCache.HasPendingChanges(7, Prefs));
    }

    /// <summary>
    /// None of these answers says that the refresh token is invalid, so none may end the session. A
    /// 200 whose body holds no tokens belongs here as well.
    /// </summary>
    public static TheoryData<string, HttpAnswer> Unreachable => new()
    {
        { "no connection", HttpAnswer.NoConnection },
        { "timed out", HttpAnswer.TimedOut },
        { "429", new(HttpOutcome.Answered, 429, "") },
        { "500", new(HttpOutcome.Answered, 500, "") },
        { "503", new(HttpOutcome.Answered, 503, "") },
        { "200 without tokens", new(HttpOutcome.Answered, 200, "not json") },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_refresh_without_a_usable_answer_keeps_the_whole_session(string label, HttpAnswer answer)
    {
        LogIn(id: 7, access: "acc-1", refresh: "ref-1");
        Http.On("PUT", "/users/me/prefs", 401);
        Http.On("POST", "/auth/refresh", _ => answer);
        Run(GServerAPIClient.PutJson("/users/me/prefs", "{}", Record, useAuth: true), limit: 3000);
        // The request still fails with its own 401, so a caller must not take a 401 as proof that
        // the session has ended.
        Assert.Equal(401, Assert.Single(results).StatusCode);
        Assert.True(Session.IsLoggedIn, label);
        Assert.Equal("acc-1", Session.AccessToken);
        Assert.Equal("ref-1", Secrets.Get(AuthSession.RefreshTokenKey));
        Assert.Equal(7, AuthSession.RestoreStoredProfile()?.id);
    }

    [Fact]
    public void Requests_refused_together_share_one_refresh_and_each_retries_with_the_new_token()
    {
        LogIn(access: "old", refresh: "ref-1");
        // Returning null leaves a request with the old token open. This way all three are under
        // way before the first of them is refused.
        Http.On("GET", "/users/me", c => c.Header("Authorization") == "Bearer new" ? Answer(200, Profile(7)) : null);
        Http.On("GET", "/users/me/prefs", c => c.Header("Authorization") == "Bearer new" ? Answer(200, "{}") : null);
        Http.On("PUT", "/users/me/prefs", c => c.Header("Authorization") == "Bearer new" ? Answer(200, "{}") : null);
        Host.StartCoroutine(GServerAPIClient.Get("/users/me", Record, true));
        Host.StartCoroutine(GServerAPIClient.Get("/users/me/prefs", Record, true));
        Host.StartCoroutine(GServerAPIClient.PutJson("/users/me/prefs", "{}", Record, true));
        Frames(2);
        // The list is copied so that replying may change Pending during the loop.
        foreach (var t in Http.Pending.ToList())
        {
            t.Reply(401);
        }

        Frames(2);
        // No route is set for the refresh, so it stays open until the test replies. The frames in
        // between give the other two requests the chance to start a second one, which they must
        // not do.
        var refresh = Assert.Single(Http.To("POST", "/auth/refresh"));
        Assert.True(GServerAPIClient.IsRefreshing);
        Frames(3);
        Assert.Single(Http.To("POST", "/auth/refresh"));
        // One answer releases all three. Had each sent its own refresh, ref-1 would have been used
        // more than once.
        refresh.Reply(200, Tokens("new", "ref-2"));
        Frames(3);
        Assert.Equal(3, results.Count);
        Assert.All(results, r => Assert.Equal(200, r.StatusCode));
        Assert.Single(Http.To("POST", "/auth/refresh"));
        Assert.Equal("ref-2", Secrets.Get(AuthSession.RefreshTokenKey));
    }

    [Fact]
    public void A_401_for_a_request_sent_with_an_older_token_is_retried_with_the_new_one_without_a_refresh()
    {
        LogIn(access: "old", refresh: "ref-1");
        Http.On("GET", "/users/me/prefs", c => c.Header("Authorization") == "Bearer newer" ? Answer(200, "{}") : null);
        Host.StartCoroutine(GServerAPIClient.Get("/users/me/prefs", Record, true));
        Frames(1);
        // The token changes while the request is open, so the 401 that follows is about "old" and
        // not about the current token. The client has to compare the token it sent with the one
        // the session holds now and simply retry; a refresh would use up ref-2 for nothing.
        Session.SetTokens("newer", "ref-2", persistSession: true); // a login or refresh elsewhere
        Http.Pending.Single().Reply(401);
        Frames(3);
        Assert.Equal(200, Assert.Single(results).StatusCode);
        Assert.Empty(Http.To("POST", "/auth/refresh"));
    }

    [Fact]
    public void A_requester_stopped_during_the_refresh_leaves_it_to_finish_for_the_others()
    {
        LogIn(access: "old", refresh: "ref-1");
        Http.On("GET", "/users/me", c => c.Header("Authorization") == "Bearer new" ? Answer(200, Profile(7)) : Answer(401));
        // The first request starts the refresh, and the second, started later, only waits for it.
        var first = Host.StartCoroutine(GServerAPIClient.Get("/users/me", Record, true));
        Frames(2);
        var refresh = Assert.Single(Http.To("POST", "/auth/refresh"));
        var second = Host.StartCoroutine(GServerAPIClient.Get("/users/me", Record, true));
        Frames(2);
        // Stopping the requester must not stop the refresh, which therefore cannot run inside the
        // requester's own coroutine. The stopped request reports nothing, so only one result
        // arrives.
        Host.StopCoroutine(first);
        refresh.Reply(200, Tokens("new", "ref-2"));
        Frames(3);
        Assert.True(second.IsDone);
        Assert.Equal(200, Assert.Single(results).StatusCode);
        Assert.Equal("new", Session.AccessToken);
    }

    [Fact]
    public void A_refresh_whose_host_goes_away_releases_the_waiters_and_keeps_the_session()
    {
        LogIn(access: "old", refresh: "ref-1");
        Http.On("GET", "/users/me", 401);
        // The request runs on a host of its own, so that deactivating the account host ends the
        // refresh but not the request waiting for it.
        var other = Scene.CreateRoot("other").AddComponent<RoutineHostBehaviour>();
        var waiter = other.StartCoroutine(GServerAPIClient.Get("/users/me", Record, true));
        Frames(2);
        Assert.Single(Http.To("POST", "/auth/refresh"));
        Host.GameObject.SetActive(false); // the refresh ran on the account host
        Frames(2);
        Assert.True(waiter.IsDone);
        // With the refresh gone, the waiter ends with its original 401 instead of waiting forever.
        // An interrupted refresh says nothing about the token, so the session is kept.
        Assert.Equal(401, Assert.Single(results).StatusCode);
        Assert.True(Http.To("POST", "/auth/refresh").Single().IsDisposed);
        Assert.Equal("ref-1", Session.RefreshToken);
        // If this stayed true, later requests would wait for a refresh that is no longer running.
        Assert.False(GServerAPIClient.IsRefreshing);
    }

    [Fact]
    public void Secrets_never_show_in_a_result_or_request_record_text()
    {
        // The body of this result contains both tokens, but its text form must leave them out,
        // since such text easily ends up in a log. The text that C# generates for a record prints
        // its public properties, so a request record that carries a secret needs its own ToString.
        var r = GServerAPIClient.BuildResult(new HttpAnswer(HttpOutcome.Answered, 200, Tokens("acc-secret", "ref-secret")));
        Assert.DoesNotContain("secret", r.ToString());
        Assert.DoesNotContain("pw-secret", new ApiLoginRequest("al", "pw-secret").ToString());
        Assert.DoesNotContain("pw-secret", new ApiRegisterRequest("al", "a@b", "pw-secret").ToString());
        Assert.DoesNotContain("ref-secret", new ApiRefreshRequest("ref-secret").ToString());
    }
}
