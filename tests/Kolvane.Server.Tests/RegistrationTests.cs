/*
 * Exercises registration, e-mail verification and resending over HTTP, reading the tokens from the
 * mails that the server puts in its outbox. Most of the flow runs against one server held by the
 * class fixture, so accounts that succeed there need fresh names from TestAccounts or the register
 * helpers. The test of the token's lifetime starts a server of its own, since moving the shared
 * clock would age the tokens of other tests.
 */
using System.Net;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

public sealed class RegistrationTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case but hands it the same fixture,
    /// so accounts and mails left by one test are still there for the next.
    /// </summary>
    private RunningServer Server => fixture.Server;

    [Fact]
    public async Task Register_answers_created_and_mails_a_token_but_does_not_verify()
    {
        var (name, email) = await Server.RegisterAsync();

        var mails = await Server.Outbox.WaitForAsync(email);
        Assert.Single(mails);
        // The pattern is anchored and allows only URL-safe characters without padding, so the
        // token needs no escaping inside a link.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", Outbox.TokenOf(mails[0]));
        // The password is right, so the 403 with its own detail shows that the account exists and
        // only the verification is missing.
        var login = await Server.Api.PostAsync("/auth/login", new { login = name, password = TestAccounts.Password });
        Assert.Equal(HttpStatusCode.Forbidden, login.Status);
        Assert.Equal("EMAIL_NOT_VERIFIED", login.Detail);
    }

    /// <summary>
    /// The first eight rows have one bad value in an otherwise valid request, such as a name of 2
    /// or 33 characters or a password of 7. The rest lack fields, have the wrong JSON type or break
    /// off mid-text. Keep one flaw per row, or a rule could stop working unnoticed. Fixed names are
    /// fine on the shared server because none of these accounts may be created.
    /// </summary>
    public static TheoryData<string> InvalidRegistrations => new()
    {
        """{"username":"ab","email":"ab@example.org","password":"long enough"}""",
        """{"username":"has@sign","email":"hs@example.org","password":"long enough"}""",
        """{"username":"has space","email":"sp@example.org","password":"long enough"}""",
        """{"username":"abcdefghijklmnopqrstuvwxyz0123456","email":"lg@example.org","password":"long enough"}""",
        """{"username":"noatsign","email":"example.org","password":"long enough"}""",
        """{"username":"twoats","email":"a@b@example.org","password":"long enough"}""",
        """{"username":"nolocal","email":"@example.org","password":"long enough"}""",
        """{"username":"shortpw","email":"shortpw@example.org","password":"1234567"}""",
        """{"username":"nopassword","email":"nopw@example.org"}""",
        """{}""",
        """[]""",
        """{"username":""",
        """{"username":5,"email":"num@example.org","password":"long enough"}""",
    };

    [Theory]
    [MemberData(nameof(InvalidRegistrations))]
    public async Task Invalid_registration_is_refused_with_400_and_a_detail(string body)
    {
        var answer = await Server.Api.SendAsync(HttpMethod.Post, "/auth/register", body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        // Malformed JSON must also yield a readable detail, not just a bare 400. The wording is
        // left open.
        Assert.False(string.IsNullOrEmpty(answer.Detail));
    }

    [Fact]
    public async Task A_user_name_is_unique_without_regard_to_letter_case()
    {
        var (name, _) = await Server.RegisterAsync();
        var other = TestAccounts.NewName();
        // The e-mail address is new, so the name in capitals is the only thing that can collide;
        // the detail must then blame the user name.
        var answer = await Server.Api.PostAsync("/auth/register", new
        {
            username = name.ToUpperInvariant(),
            email = $"{other}@example.org",
            password = TestAccounts.Password,
        });

        Assert.Equal(HttpStatusCode.Conflict, answer.Status);
        Assert.Contains("Username", answer.Detail);
    }

    [Fact]
    public async Task Unknown_keys_are_ignored_and_texts_are_trimmed()
    {
        var name = TestAccounts.NewName();
        // In a raw string with two dollar signs only double braces are filled in, so the single
        // braces stay JSON. Unknown keys stand before and after the known ones and hold arrays,
        // which the reader has to skip whole.
        var answer = await Server.Api.SendAsync(HttpMethod.Post, "/auth/register",
            $$"""{"extra":[1,2],"username":"  {{name}} ","email":" {{name}}@example.org ","password":"{{TestAccounts.Password}}","more":[true]}""");

        Assert.Equal(HttpStatusCode.Created, answer.Status);
        // Verifying and logging in with the bare texts shows that the trimmed values were stored,
        // not merely accepted.
        await Server.VerifyAsync($"{name}@example.org");
        await Server.LoginAsync(name, $"{name}@example.org");
    }

    /// <summary>
    /// The end is exclusive: at 86,399 s the token still works, at 86,400 s it is refused.
    /// </summary>
    [Theory]
    [InlineData(0, HttpStatusCode.OK)]
    [InlineData(24 * 60 * 60 - 1, HttpStatusCode.OK)]
    [InlineData(24 * 60 * 60, HttpStatusCode.BadRequest)]
    public async Task Verification_token_lasts_24_hours(int secondsLater, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync();
        var (_, email) = await server.RegisterAsync();
        var token = await server.Outbox.LatestTokenAsync(email);

        server.Time.Advance(TimeSpan.FromSeconds(secondsLater));
        var answer = await server.Api.PostAsync("/auth/verify-email", new { token });

        Assert.Equal(expected, answer.Status);
    }

    [Fact]
    public async Task Verification_token_works_once_and_wrong_tokens_fail()
    {
        var (name, email) = await Server.RegisterAsync();
        var token = await Server.Outbox.LatestTokenAsync(email);

        // The wrong tokens go first, so the success after them also shows that failed tries do not
        // use up the real token.
        Assert.Equal(HttpStatusCode.BadRequest, (await Server.Api.PostAsync("/auth/verify-email", new { token = TestAccounts.Altered(token) })).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Server.Api.PostAsync("/auth/verify-email", new { token = "" })).Status);
        // Spaces around the token are tolerated, as they easily come along when it is copied from
        // a mail.
        Assert.Equal(HttpStatusCode.OK, (await Server.Api.PostAsync("/auth/verify-email", new { token = $"  {token} " })).Status);
        var again = await Server.Api.PostAsync("/auth/verify-email", new { token });
        Assert.Equal(HttpStatusCode.BadRequest, again.Status);
        Assert.False(string.IsNullOrEmpty(again.Detail));
        // The refused second use must leave the account verified.
        await Server.LoginAsync(name, email);
    }

    [Fact]
    public async Task Resend_answers_alike_for_unknown_verified_and_unverified_addresses_and_mails_only_the_last()
    {
        var (_, pending) = await Server.RegisterAsync();
        var verified = await Server.NewSessionAsync();
        var unknown = $"{TestAccounts.NewName()}@example.org";

        var answers = new List<ApiAnswer>();
        foreach (var email in new[] { pending, verified.Email, unknown })
        {
            answers.Add(await Server.Api.PostAsync("/auth/resend-verification", new { email }));
        }

        // Copying the first answer's headers into the others before comparing takes headers out of
        // the equality, so status and content must match but the headers may differ. A difference
        // would tell a caller which addresses have accounts.
        Assert.All(answers, a => Assert.Equal(answers[0], a with { Headers = answers[0].Headers }));
        Assert.Equal(HttpStatusCode.OK, answers[0].Status);
        // Two mails are expected for the pending address: the one from registration and the resent
        // one. The verified address must still have just its registration mail.
        var second = await Server.Outbox.LatestTokenAsync(pending, count: 2);
        Assert.Single(Server.Outbox.To(verified.Email));
        Assert.Empty(Server.Outbox.To(unknown));

        Assert.Equal(HttpStatusCode.OK, (await Server.Api.PostAsync("/auth/verify-email", new { token = second })).Status);
        // After the address is verified, the first mail's token is spent too.
        var first = Outbox.TokenOf(Server.Outbox.To(pending)[0]);
        Assert.Equal(HttpStatusCode.BadRequest, (await Server.Api.PostAsync("/auth/verify-email", new { token = first })).Status);
    }
}
