/*
 * Follows refresh tokens through their life: rotation, reuse, expiry and logout. A login starts a
 * family, and each refresh adds a new access and refresh pair to it; presenting an already rotated
 * token after the grace time, or logging out, ends the family with all its tokens. Each test
 * starts its own server, because several move its clock with Time.Advance instead of waiting.
 * NewSessionAsync supplies the first login and LoginAsync a second, independent one for the same
 * user.
 */
using System.Net;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

public sealed class RefreshTokenTests
{
    /// <summary>
    /// With zero grace a second use of a token counts as reuse at once, so these tests need not
    /// advance the clock.
    /// </summary>
    private static readonly ServerSetup noGrace = new ServerSetup().With("Tokens:RefreshReuseGrace", "00:00:00");

    [Fact]
    public async Task Refresh_rotates_both_tokens_and_the_new_ones_work()
    {
        await using var server = await RunningServer.StartAsync(noGrace);
        var session = await server.NewSessionAsync();

        var answer = await server.RefreshAsync(session.RefreshToken);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var access = answer.Text("access_token");
        var refresh = answer.Text("refresh_token");
        Assert.NotEqual(session.AccessToken, access);
        Assert.NotEqual(session.RefreshToken, refresh);
        Assert.Equal(HttpStatusCode.OK, (await server.Api.GetAsync("/users/me", access)).Status);
        // The new refresh token must itself be usable, which makes rotation a chain and not a
        // single exchange.
        Assert.Equal(HttpStatusCode.OK, (await server.RefreshAsync(refresh)).Status);
    }

    [Fact]
    public async Task A_rotated_token_presented_again_revokes_the_whole_family()
    {
        await using var server = await RunningServer.StartAsync(noGrace);
        var session = await server.NewSessionAsync();
        // This login belongs to the same user and serves as the control: the revocation must stop
        // at the family and not reach the whole account.
        var other = await server.LoginAsync(session.UserName, session.Email);
        var child = await server.RefreshAsync(session.RefreshToken);
        // Two rotations give three generations, so the checks cover the first, the middle and the
        // newest pair.
        var grandchild = await server.RefreshAsync(child.Text("refresh_token"));

        var reuse = await server.RefreshAsync(session.RefreshToken);

        Assert.Equal(HttpStatusCode.Unauthorized, reuse.Status);
        // The grandchild's token had never been used, so its refusal can only come from the
        // revocation.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.RefreshAsync(grandchild.Text("refresh_token"))).Status);
        // Access tokens fall too, although no time has passed and none has expired.
        foreach (var access in new[] { session.AccessToken, child.Text("access_token"), grandchild.Text("access_token") })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.GetAsync("/users/me", access)).Status);
        }

        // A separate login is a separate family and stays alive.
        Assert.Equal(HttpStatusCode.OK, (await server.Api.GetAsync("/users/me", other.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.RefreshAsync(other.RefreshToken)).Status);
    }

    /// <summary>
    /// With a grace of 10 seconds, a repeat after 9 seconds gets its own pair, as when two requests
    /// cross or an answer is lost. After 11 seconds it is treated as reuse.
    /// </summary>
    [Theory]
    [InlineData(9, HttpStatusCode.OK)]
    [InlineData(11, HttpStatusCode.Unauthorized)]
    public async Task A_second_refresh_within_the_grace_time_gets_its_own_pair(int secondsLater, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync(new ServerSetup().With("Tokens:RefreshReuseGrace", "00:00:10"));
        var session = await server.NewSessionAsync();
        var first = await server.RefreshAsync(session.RefreshToken);

        server.Time.Advance(TimeSpan.FromSeconds(secondsLater));
        var second = await server.RefreshAsync(session.RefreshToken);

        Assert.Equal(expected, second.Status);
        // One expected value serves both checks: within the grace time the first pair remains
        // valid beside the second, while late reuse revokes the family and takes the first pair
        // with it.
        var firstStillWorks = await server.RefreshAsync(first.Text("refresh_token"));
        Assert.Equal(expected, firstStillWorks.Status);
    }

    /// <summary>
    /// 899 seconds is still valid and 900 is not, so the end of the lifetime is exclusive.
    /// </summary>
    [Theory]
    [InlineData(14 * 60 + 59, HttpStatusCode.OK)]
    [InlineData(15 * 60, HttpStatusCode.Unauthorized)]
    public async Task Access_tokens_live_15_minutes(int secondsLater, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync();
        var session = await server.NewSessionAsync();

        server.Time.Advance(TimeSpan.FromSeconds(secondsLater));

        Assert.Equal(expected, (await server.Api.GetAsync("/users/me", session.AccessToken)).Status);
        // The refresh token outlives the access token.
        Assert.Equal(HttpStatusCode.OK, (await server.RefreshAsync(session.RefreshToken)).Status);
    }

    /// <summary>
    /// 719 hours is the last full hour inside the 720 of 30 days; at exactly 720 the token is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(30 * 24 - 1, HttpStatusCode.OK)]
    [InlineData(30 * 24, HttpStatusCode.Unauthorized)]
    public async Task Refresh_tokens_live_30_days(int hoursLater, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync();
        var session = await server.NewSessionAsync();

        server.Time.Advance(TimeSpan.FromHours(hoursLater));

        Assert.Equal(expected, (await server.RefreshAsync(session.RefreshToken)).Status);
    }

    [Fact]
    public async Task Logout_revokes_the_family_and_leaves_other_sessions_alone()
    {
        await using var server = await RunningServer.StartAsync();
        var session = await server.NewSessionAsync();
        // Rotating first gives the family two generations of access tokens, and logout has to end
        // both.
        var rotated = await server.RefreshAsync(session.RefreshToken);
        var other = await server.LoginAsync(session.UserName, session.Email);

        // No access token is sent: the refresh token in the body alone identifies what to end, so
        // logout also works once the access token has expired.
        var logout = await server.Api.PostAsync("/auth/logout", new { refresh_token = rotated.Text("refresh_token") });

        Assert.Equal(HttpStatusCode.OK, logout.Status);
        // The rotated token had not been used before, so this 401 stems from the logout and not
        // from reuse detection.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.RefreshAsync(rotated.Text("refresh_token"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.GetAsync("/users/me", rotated.Text("access_token"))).Status);
        // The first access token was issued before the rotation, yet it ends with the family as
        // well.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.GetAsync("/users/me", session.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.Api.GetAsync("/users/me", other.AccessToken)).Status);
    }

    /// <summary>
    /// Unknown, empty and missing tokens all get 200, so the answer does not reveal whether a token
    /// existed. Only a body that is not a JSON object is an error.
    /// </summary>
    [Theory]
    [InlineData("""{"refresh_token":"not-a-token"}""", HttpStatusCode.OK)]
    [InlineData("""{"refresh_token":""}""", HttpStatusCode.OK)]
    [InlineData("""{}""", HttpStatusCode.OK)]
    [InlineData("""[1]""", HttpStatusCode.BadRequest)]
    public async Task Logout_answers_alike_for_any_token(string body, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync();

        Assert.Equal(expected, (await server.Api.SendAsync(HttpMethod.Post, "/auth/logout", body)).Status);
    }

    /// <summary>
    /// Unlike logout, refresh must deliver something, so a missing or unknown token is a 401; 400
    /// is kept for a body that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("""{"refresh_token":"not-a-token"}""", HttpStatusCode.Unauthorized)]
    [InlineData("""{"refresh_token":""}""", HttpStatusCode.Unauthorized)]
    [InlineData("""{}""", HttpStatusCode.Unauthorized)]
    [InlineData("""nonsense""", HttpStatusCode.BadRequest)]
    public async Task Refresh_with_no_live_token_fails(string body, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync();
        // The session is needed only for its access token, which is tried as a refresh token at
        // the end.
        var session = await server.NewSessionAsync();

        var answer = await server.Api.SendAsync(HttpMethod.Post, "/auth/refresh", body);

        Assert.Equal(expected, answer.Status);
        Assert.False(string.IsNullOrEmpty(answer.Detail));
        // An access token is no refresh token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.RefreshAsync(session.AccessToken)).Status);
    }
}
