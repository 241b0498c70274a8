/*
 * Registers and logs in over HTTP against a server that most tests start for themselves, and
 * checks what a client can see: the status, the detail text, the Retry-After header and the mails
 * in the server's outbox. The tests of accepted passwords and of the shipped list need no server
 * and call the rules directly. The throttle tests set their own LoginThrottle values and log in
 * through LoginFromAsync, which lets one test client appear under many addresses. Their logins
 * form a sequence: a failure or a success changes the count that later assertions depend on, so
 * steps can't be reordered or dropped freely.
 */
using System.Net;
using Kolvane.Server.Accounts;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>Password rules, registrations of a known address, and the per-account login throttle.</summary>
public sealed class AccountProtectionTests
{
    public static TheoryData<string, string, string> RefusedPasswords => new()
    {
        // password, user name, what the detail names
        { "password1", "pwuser1", "common" },
        { "PassWord1", "pwuser2", "common" },
        { "iloveyou", "pwuser3", "common" },
        { "qwertyuiop", "pwuser4", "common" },
        { "pwuser5isme", "pwuser5isme", "username" },
        { "PWUSER6ISME", "pwuser6isme", "username" },
        { "pwuser7@example.org", "pwuser7", "e-mail" },
        { "good\u0007password", "pwuser8", "control" },
        { "good\npassword here", "pwuser9", "control" },
        { "1234567", "pwuser10", "8 to 256" },
    };

    [Theory]
    [MemberData(nameof(RefusedPasswords))]
    public async Task Weak_passwords_are_refused_with_400_and_a_detail_that_says_why(string password, string userName, string reason)
    {
        await using var server = await RunningServer.StartAsync();

        var answer = await server.Api.PostAsync("/auth/register", new { username = userName, email = $"{userName}@example.org", password });

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Contains(reason, answer.Detail, StringComparison.OrdinalIgnoreCase);
        // A refused registration must stop before the mail step, so the outbox of this fresh
        // server is still empty.
        Assert.Empty(server.Outbox.All());
    }

    /// <summary>
    /// Null from CheckPassword means no objection. The samples hold spaces, letters outside ASCII
    /// and a plain run of digits at the start, none of which may be a reason for refusal by itself.
    /// </summary>
    [Theory]
    [InlineData("correct horse 42")]
    [InlineData("Tr0ub4dor&3 vaults")]
    [InlineData("ünïcødé pässwørd")]
    [InlineData("12345678x!kolvane")]
    public void Uncommon_passwords_pass_the_rules(string password) =>
        Assert.Null(AccountRules.CheckPassword(password, "someone", "someone@example.org"));

    [Fact]
    public void The_shipped_list_holds_ten_thousand_passwords()
    {
        Assert.Equal(10_000, CommonPasswords.Count);
        // The second lookup is written with a capital F on purpose, next to the exact count, so a
        // change to the list or to how it is compared shows up here.
        Assert.True(CommonPasswords.Contains("123456") && CommonPasswords.Contains("Football"));
        Assert.False(CommonPasswords.Contains("correct horse 42"));
    }

    [Fact]
    public async Task Registering_a_known_address_answers_like_a_new_one_and_mails_the_owner_instead()
    {
        await using var server = await RunningServer.StartAsync();
        var (owner, email) = await server.RegisterAsync();
        await server.Outbox.WaitForAsync(email);
        var intruder = TestAccounts.NewName();

        var fresh = await server.Api.PostAsync("/auth/register", new { username = TestAccounts.NewName(), email = $"{intruder}@example.org", password = TestAccounts.Password });
        // The address is sent in upper case, so the server has to recognise it as the owner's
        // despite the different spelling.
        var again = await server.Api.PostAsync("/auth/register", new { username = intruder, email = email.ToUpperInvariant(), password = "another fine password" });

        // Status and body are compared as a pair with those of a really new registration: any
        // difference would tell the caller that the address already has an account.
        Assert.Equal((fresh.Status, fresh.Body), (again.Status, again.Body));
        // Two mails are due at the owner's address: the verification mail from the first
        // registration and the notice caused by the second.
        var mails = await server.Outbox.WaitForAsync(email, 2);
        var notice = mails.Single(m => m.Subject == AlreadyRegisteredMail.Subject);
        Assert.Contains(owner, notice.TextBody);
        Assert.Equal("", Outbox.TokenOf(notice));
        // No second account came of it: the intruder's name is free and logs in nowhere.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.PostAsync("/auth/login", new { login = intruder, password = "another fine password" })).Status);
        // The code from the first registration must still work after the second attempt, and the
        // owner's own password must still log in.
        var code = Outbox.TokenOf(mails.Single(m => m.Subject != AlreadyRegisteredMail.Subject));
        Assert.Equal(HttpStatusCode.OK, (await server.Api.PostAsync("/auth/verify-email", new { token = code })).Status);
        await server.LoginAsync(owner, email);
    }

    [Fact]
    public async Task Failures_past_the_free_ones_refuse_the_account_for_a_doubling_time_from_any_address()
    {
        // With these values the first three failures cost nothing, and the waits after that are 10
        // s, 20 s and then 30 s, where doubling alone would give 40 s.
        await using var server = await RunningServer.StartAsync(new ServerSetup()
            .With("Server:TrustedProxies:0", "127.0.0.1")
            .With("LoginThrottle:FreeFailures", "3")
            .With("LoginThrottle:BaseDelay", "00:00:10")
            .With("LoginThrottle:MaxDelay", "00:00:30"));
        var (name, email) = await server.RegisterAsync();
        await server.VerifyAsync(email);

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await LoginFromAsync(server, name, "wrong guess", $"198.51.100.{i}")).Status);
        }

        // The fourth failure starts a 10 s wait that holds for every address and for the right password too.
        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginFromAsync(server, name, "wrong guess", "198.51.100.3")).Status);
        var held = await LoginFromAsync(server, name, TestAccounts.Password, "203.0.113.9");
        Assert.Equal(HttpStatusCode.TooManyRequests, held.Status);
        // The full 10 s are still left because the test moves the server's clock itself, through
        // server.Time, and has not done so yet.
        Assert.Equal(TimeSpan.FromSeconds(10), held.Headers.RetryAfter?.Delta);
        Assert.False(string.IsNullOrEmpty(held.Detail));
        Assert.Contains(server.Logs.Lines, l => l.Contains("refused for 10 s after 4 failed", StringComparison.Ordinal));

        server.Time.Advance(TimeSpan.FromSeconds(10));
        // Once the wait is over a guess is judged again and gets 401, not 429. It is the fifth
        // failure, so the next wait is 10 s doubled once, 20 s.
        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginFromAsync(server, name, "wrong guess", "198.51.100.4")).Status);
        Assert.Equal(TimeSpan.FromSeconds(20), (await LoginFromAsync(server, name, TestAccounts.Password, "203.0.113.9")).Headers.RetryAfter?.Delta);

        // The wait never passes its ceiling, however long the guessing goes on.
        server.Time.Advance(TimeSpan.FromSeconds(20));
        // The sixth failure would double 20 s to 40 s, which MaxDelay cuts to 30 s.
        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginFromAsync(server, name, "wrong guess", "198.51.100.5")).Status);
        Assert.Equal(TimeSpan.FromSeconds(30), (await LoginFromAsync(server, name, TestAccounts.Password, "203.0.113.9")).Headers.RetryAfter?.Delta);

        server.Time.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.OK, (await LoginFromAsync(server, name, TestAccounts.Password, "203.0.113.9")).Status);
        // A success starts the count afresh.
        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginFromAsync(server, name, "wrong guess", "198.51.100.6")).Status);
        // Had the count gone on from six, the single failure just before would have been the
        // seventh and this login would get 429.
        Assert.Equal(HttpStatusCode.OK, (await LoginFromAsync(server, name, TestAccounts.Password, "203.0.113.9")).Status);
    }

    [Fact]
    public async Task Guessing_from_elsewhere_does_not_shut_out_the_address_the_owner_last_logged_in_from()
    {
        await using var server = await RunningServer.StartAsync(new ServerSetup()
            .With("Server:TrustedProxies:0", "127.0.0.1")
            .With("LoginThrottle:FreeFailures", "1")
            .With("LoginThrottle:BaseDelay", "00:10:00"));
        var (name, email) = await server.RegisterAsync();
        await server.VerifyAsync(email);
        Assert.Equal(HttpStatusCode.OK, (await LoginFromAsync(server, name, TestAccounts.Password, "203.0.113.9")).Status);

        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginFromAsync(server, name, "wrong guess", "198.51.100.1")).Status);
        // With one free failure, the first guess costs nothing and this second one starts the
        // ten-minute wait. The clock is not moved afterwards, so the wait covers the three logins
        // below.
        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginFromAsync(server, name, "wrong guess", "198.51.100.1")).Status);

        Assert.Equal(HttpStatusCode.TooManyRequests, (await LoginFromAsync(server, name, "wrong guess", "198.51.100.1")).Status);
        // The right password doesn't help from an address the account has not logged in from; only
        // the owner's address gets past the wait.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await LoginFromAsync(server, name, TestAccounts.Password, "198.51.100.2")).Status);
        Assert.Equal(HttpStatusCode.OK, (await LoginFromAsync(server, name, TestAccounts.Password, "203.0.113.9")).Status);
    }

    [Fact]
    public async Task Unknown_users_and_other_accounts_are_not_held_by_one_account_s_failures()
    {
        // With no free failures a single wrong guess is enough to hold an account.
        await using var server = await RunningServer.StartAsync(new ServerSetup()
            .With("Server:TrustedProxies:0", "127.0.0.1")
            .With("LoginThrottle:FreeFailures", "0")
            .With("LoginThrottle:BaseDelay", "00:10:00"));
        var victim = await server.NewSessionAsync();
        var bystander = await server.NewSessionAsync();

        await LoginFromAsync(server, victim.UserName, "wrong guess", "198.51.100.1");

        // The failure was made under the user name and this login uses the e-mail address, so both
        // must lead to the same count.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await LoginFromAsync(server, victim.Email, "wrong guess", "198.51.100.1")).Status);
        // An unknown name gets the same 401 as a wrong password. This and the next login come from
        // the guessing address, which shows that the address itself is not held.
        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginFromAsync(server, "nobody-at-all", "wrong guess", "198.51.100.1")).Status);
        Assert.Equal(HttpStatusCode.OK, (await LoginFromAsync(server, bystander.UserName, TestAccounts.Password, "198.51.100.1")).Status);
    }

    private static Task<ApiAnswer> LoginFromAsync(RunningServer server, string login, string password, string forwardedFor) =>
        server.Api.SendAsync(HttpMethod.Post, "/auth/login", System.Text.Json.JsonSerializer.Serialize(new { login, password }), forwardedFor: forwardedFor);
}
