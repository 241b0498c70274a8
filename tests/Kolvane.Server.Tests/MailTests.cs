/*
 * Checks the verification mail and the page it links to, from registration to the delivered
 * message. Each test starts its own server, because the public address, the outbox folder and the
 * SMTP settings are fixed at start. Registering triggers the mail, and the test then waits for it
 * in the outbox or at a local SMTP sink rather than reading at once, so delivery may finish after
 * the registration has been answered.
 */
using System.Net;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

public sealed class MailTests
{
    [Fact]
    public async Task With_a_public_address_the_mail_carries_a_verify_link_holding_the_token_in_its_fragment()
    {
        // The address ends in a slash, yet the link expected below has a single slash before
        // verify-email, so the join must not double it.
        await using var server = await RunningServer.StartAsync(new ServerSetup().With("Server:PublicBaseUrl", "https://kolvane.example.net/"));
        var (name, email) = await server.RegisterAsync();

        var mail = (await server.Outbox.WaitForAsync(email)).Single();

        var token = Outbox.TokenOf(mail);
        // Browsers do not send the part after # to the server, so the token stays out of the page
        // request and has to be read by script.
        Assert.Contains($"https://kolvane.example.net/verify-email#token={token}", mail.TextBody);
        Assert.Contains(name, mail.TextBody);
        Assert.Equal(email, mail.To.Mailboxes.Single().Address);
        Assert.Contains("24 hours", mail.TextBody);
    }

    [Fact]
    public async Task Without_a_public_address_the_mail_carries_only_the_token()
    {
        await using var server = await RunningServer.StartAsync();
        var (_, email) = await server.RegisterAsync();

        var mail = (await server.Outbox.WaitForAsync(email)).Single();

        Assert.Matches("^[A-Za-z0-9_-]{43}$", Outbox.TokenOf(mail));
        // With no configured address the server has no link to offer, and the reader gets the bare
        // token instead.
        Assert.DoesNotContain("http", mail.TextBody);
    }

    [Fact]
    public async Task The_verify_page_posts_the_fragment_token_to_the_api_under_a_strict_content_policy()
    {
        await using var server = await RunningServer.StartAsync();

        using var page = await server.Api.Http.GetAsync("verify-email");
        using var script = await server.Api.Http.GetAsync("verify-email.js");

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        // Under this policy an inline script would be blocked, which is why the page must refer to
        // a separate script file from the same server. Single also fails if the header is sent
        // twice.
        Assert.Contains("script-src 'self'", page.Headers.GetValues("Content-Security-Policy").Single());
        Assert.Contains("verify-email.js", await page.Content.ReadAsStringAsync());
        var code = await script.Content.ReadAsStringAsync();
        // The script text is only searched, not run: it must read the fragment and name the API
        // path.
        Assert.Contains("location.hash", code);
        Assert.Contains("api/v1/auth/verify-email", code);
    }

    [Fact]
    public async Task The_mail_folder_can_be_moved_by_configuration()
    {
        var folder = Directory.CreateTempSubdirectory("kolvane-outbox-").FullName;
        try
        {
            // The server is declared inside the try block, so it is disposed before the finally
            // block deletes the folder it writes to.
            await using var server = await RunningServer.StartAsync(new ServerSetup().With("Smtp:OutboxDir", folder));
            var (_, email) = await server.RegisterAsync();

            Assert.Single(await new Outbox(folder).WaitForAsync(email));
            // The default outbox must stay empty, otherwise the mail would have been written to
            // both places.
            Assert.Empty(server.Outbox.All());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task With_an_smtp_host_the_mail_goes_over_smtp_and_not_into_the_outbox()
    {
        await using var sink = new SmtpSink();
        // The sink picks the port, so it has to exist before the server is configured.
        await using var server = await RunningServer.StartAsync(new ServerSetup()
            .With("Smtp:Host", "127.0.0.1")
            .With("Smtp:Port", sink.Port.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .With("Smtp:Security", "None")
            .With("Smtp:From", "Kolvane <accounts@kolvane.example.net>"));
        var (_, email) = await server.RegisterAsync();

        var (from, to, data) = await sink.WaitForMessageAsync();

        Assert.Contains("accounts@kolvane.example.net", from);
        Assert.Contains(email, to);
        // The token stands alone on a line indented by four spaces. In multiline mode $ matches
        // only before the line feed, so the optional \r absorbs the carriage return of SMTP line
        // endings.
        Assert.Matches(@"(?m)^    [A-Za-z0-9_-]{43}\r?$", data);
        Assert.Empty(server.Outbox.All());
    }
}
