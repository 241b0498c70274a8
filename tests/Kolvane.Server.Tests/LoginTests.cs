/*
 * Exercises the login endpoint over HTTP: which credentials it accepts, what it answers when it
 * refuses, and what the tokens look like. The tests share one running server through the class
 * fixture, so a test that needs an account makes a fresh one with NewSessionAsync or with
 * RegisterAsync. RegisterAsync alone leaves the address unverified, and VerifyAsync must follow
 * before a login can succeed. The clock, rate counters and database are therefore common to the
 * class, and a new test should not change server-wide state.
 */
using System.Net;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

public sealed class LoginTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private RunningServer Server => fixture.Server;

    [Fact]
    public async Task Unknown_user_and_wrong_password_get_the_same_401()
    {
        var session = await Server.NewSessionAsync();

        // The account exists here, so this answer is the baseline that both unknown-account
        // answers are compared with.
        var wrongPassword = await Server.Api.PostAsync("/auth/login", new { login = session.UserName, password = "not the password" });
        var unknownUser = await Server.Api.PostAsync("/auth/login", new { login = TestAccounts.NewName(), password = "not the password" });
        var unknownEmail = await Server.Api.PostAsync("/auth/login", new { login = "nobody@example.org", password = TestAccounts.Password });

        Assert.Equal(HttpStatusCode.Unauthorized, wrongPassword.Status);
        // Whole bodies are compared, not just status codes: any difference in the text would tell
        // a caller whether the account exists.
        Assert.Equal(wrongPassword.Body, unknownUser.Body);
        Assert.Equal(wrongPassword.Body, unknownEmail.Body);
        Assert.Equal(HttpStatusCode.Unauthorized, unknownEmail.Status);
        Assert.False(string.IsNullOrEmpty(wrongPassword.Detail));
    }

    [Fact]
    public async Task Unverified_account_hears_EMAIL_NOT_VERIFIED_only_with_the_right_password()
    {
        var (name, _) = await Server.RegisterAsync();

        var wrong = await Server.Api.PostAsync("/auth/login", new { login = name, password = "not the password" });
        var right = await Server.Api.PostAsync("/auth/login", new { login = name, password = TestAccounts.Password });

        Assert.Equal(HttpStatusCode.Unauthorized, wrong.Status);
        // A caller without the password must not learn that the account exists but is unverified,
        // so the specific detail appears only beside the 403 below.
        Assert.NotEqual("EMAIL_NOT_VERIFIED", wrong.Detail);
        Assert.Equal(HttpStatusCode.Forbidden, right.Status);
        Assert.Equal("EMAIL_NOT_VERIFIED", right.Detail);
    }

    [Theory]
    [InlineData("name")]
    [InlineData("NAME")]
    [InlineData("email")]
    [InlineData("EMAIL")]
    public async Task Login_takes_the_name_or_the_address_in_any_letter_case(string form)
    {
        var (name, email) = await Server.RegisterAsync();
        await Server.VerifyAsync(email);
        var login = form switch
        {
            "name" => name,
            "NAME" => name.ToUpperInvariant(),
            "email" => email,
            _ => email.ToUpperInvariant(),
        };

        // The property name comes from the variable, so this sends a field called login whichever
        // form was chosen.
        var answer = await Server.Api.PostAsync("/auth/login", new { login, password = TestAccounts.Password });

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // 43 characters of the URL-safe base64 alphabet are what 32 bytes need without padding:
        // 256 bits / 6 = 42.7, rounded up.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", answer.Text("access_token"));
        Assert.Matches("^[A-Za-z0-9_-]{43}$", answer.Text("refresh_token"));
        Assert.NotEqual(answer.Text("access_token"), answer.Text("refresh_token"));
        Assert.Equal("bearer", answer.Text("token_type"));
        // Reading the profile proves that the token works and that the login reached the right
        // account, also when the address was typed.
        var me = await Server.Api.GetAsync("/users/me", answer.Text("access_token"));
        Assert.Equal(name, me.Text("username"));
    }

    [Fact]
    public async Task Password_is_compared_exactly()
    {
        var session = await Server.NewSessionAsync();

        // Changed case and added outer spaces must each fail, which shows that the password is
        // neither trimmed nor case-folded, unlike the login name. The upper-case variant tests
        // something only while the test password contains a lower-case letter.
        foreach (var variant in new[] { session.Password.ToUpperInvariant(), session.Password + " ", " " + session.Password, "" })
        {
            var answer = await Server.Api.PostAsync("/auth/login", new { login = session.UserName, password = variant });
            Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
        }
    }

    [Fact]
    public async Task Each_login_gets_its_own_tokens()
    {
        var session = await Server.NewSessionAsync();
        var again = await Server.LoginAsync(session.UserName, session.Email);

        Assert.NotEqual(session.AccessToken, again.AccessToken);
        Assert.NotEqual(session.RefreshToken, again.RefreshToken);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("\"text\"")]
    [InlineData("{\"login\":[],\"password\":\"x\"}")]
    public async Task Malformed_login_body_is_400(string body)
    {
        // SendAsync takes the body as raw text, which allows input that a serialized object could
        // not produce, such as a lone brace. The last case is valid JSON with an array where login
        // must be a string.
        var answer = await Server.Api.SendAsync(HttpMethod.Post, "/auth/login", body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.False(string.IsNullOrEmpty(answer.Detail));
    }
}
