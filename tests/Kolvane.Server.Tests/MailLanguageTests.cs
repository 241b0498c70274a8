/*
 * Checks which language the verification mail and the already-registered notice are written in.
 * Some tests register over HTTP and read the outbox; the others call the language choice and the
 * text tables directly. The HTTP tests share one server and outbox, so each takes a name from
 * TestAccounts.NewName, builds its address from it and waits only for mail to that address.
 */
using System.Net;
using Kolvane.Server.Accounts;
using Kolvane.Server.Email;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>Verification mails in the language the game runs in.</summary>
public sealed class MailLanguageTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private RunningServer Server => fixture.Server;

    /// <summary>
    /// Subjects are compared whole, so punctuation counts: the French one has a space before its
    /// colon, the others do not.
    /// </summary>
    public static TheoryData<string, string> Subjects => new()
    {
        { "en", "Kolvane: confirm your e-mail address" },
        { "de", "Kolvane: Bestätige deine E-Mail-Adresse" },
        { "it", "Kolvane: conferma il tuo indirizzo e-mail" },
        { "ru", "Kolvane: подтвердите адрес электронной почты" },
        { "fr", "Kolvane : confirmez votre adresse e-mail" },
        { "es", "Kolvane: confirma tu dirección de correo" },
    };

    [Theory]
    [MemberData(nameof(Subjects))]
    public async Task Register_and_resend_write_the_mail_in_the_language_the_game_names(string language, string subject)
    {
        var name = TestAccounts.NewName("lang");
        var email = $"{name}@example.org";

        // ApiClient sets no Accept-Language header, so only the language field can decide here.
        var register = await Server.Api.PostAsync("/auth/register", new { username = name, email, password = TestAccounts.Password, language });
        var resend = await Server.Api.PostAsync("/auth/resend-verification", new { email, language });
        var mails = await Server.Outbox.WaitForAsync(email, 2);

        Assert.Equal((HttpStatusCode.Created, HttpStatusCode.OK), (register.Status, resend.Status));
        foreach (var mail in mails)
        {
            var token = Outbox.TokenOf(mail);
            Assert.Equal(subject, mail.Subject);
            Assert.Contains(name, mail.TextBody);
            Assert.Contains("kolvane:verify?code=" + token, mail.TextBody);
            Assert.Contains("24", mail.TextBody);
            // A brace left in the text would mean that a placeholder such as {name} was never
            // filled in.
            Assert.DoesNotContain("{", mail.TextBody);
        }

        // The code in the localised mail is the one that verifies.
        var verified = await Server.Api.PostAsync("/auth/verify-email", new { token = Outbox.TokenOf(mails[^1]) });
        Assert.Equal(HttpStatusCode.OK, verified.Status);
    }

    /// <summary>
    /// In "pt-BR, it;q=0.4, ru;q=0.8" the first entry is not a known language, and ru at 0.8 beats
    /// it at 0.4 although it comes later. "FR_ca" counts as fr despite its case, underscore and
    /// region. "xx" is unknown, so the choice falls to the header's es.
    /// </summary>
    [Theory]
    [InlineData(null, "de-AT,de;q=0.9,en;q=0.5", "de")]
    [InlineData(null, "pt-BR, it;q=0.4, ru;q=0.8", "ru")]
    [InlineData(null, "pt-BR", "en")]
    [InlineData(null, null, "en")]
    [InlineData("FR_ca", "de", "fr")]
    [InlineData("xx", "es", "es")]
    public void The_named_language_wins_then_the_best_known_of_the_header_then_english(string? named, string? header, string expected)
    {
        var context = new Microsoft.AspNetCore.Http.DefaultHttpContext();
        if (header is not null)
        {
            context.Request.Headers.AcceptLanguage = header;
        }

        Assert.Equal(expected, MailLanguage.Pick(named, context.Request));
    }

    [Fact]
    public async Task Without_a_language_field_the_accept_language_header_decides()
    {
        var name = TestAccounts.NewName("hdr");
        var email = $"{name}@example.org";
        // Built by hand because ApiClient has no parameter for Accept-Language; sending through
        // its HttpClient keeps the base address, so the path is written out with "api/v1".
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/auth/register")
        {
            Content = new StringContent(System.Text.Json.JsonSerializer.Serialize(new { username = name, email, password = TestAccounts.Password }),
                System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.AcceptLanguage.ParseAdd("it-IT");

        using var answer = await Server.Api.Http.SendAsync(request);
        var mail = (await Server.Outbox.WaitForAsync(email)).Single();

        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        Assert.Equal("Kolvane: conferma il tuo indirizzo e-mail", mail.Subject);
    }

    /// <summary>
    /// The second request uses a new user name with a known address. It is still answered 201
    /// Created, and what differs is the mail sent to the address.
    /// </summary>
    [Theory]
    [InlineData("de", null, "de")]
    [InlineData("ru", "fr", "ru")]
    [InlineData(null, "es-MX,es;q=0.9", "es")]
    [InlineData(null, "pt-BR", "en")]
    public async Task A_second_registration_of_an_address_mails_the_owner_in_the_language_of_that_request(string? language, string? header, string expected)
    {
        var name = TestAccounts.NewName("twice");
        var email = $"{name}@example.org";
        await Server.Api.PostAsync("/auth/register", new { username = name, email, password = TestAccounts.Password });
        // A null language is serialised as an explicit null, so those rows also check that null
        // counts as no choice and leaves it to the header.
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/auth/register")
        {
            Content = new StringContent(System.Text.Json.JsonSerializer.Serialize(new { username = TestAccounts.NewName("other"), email, password = TestAccounts.Password, language }),
                System.Text.Encoding.UTF8, "application/json"),
        };
        if (header is not null)
        {
            request.Headers.AcceptLanguage.ParseAdd(header);
        }

        using var answer = await Server.Api.Http.SendAsync(request);
        var mails = await Server.Outbox.WaitForAsync(email, 2);

        // The first registration's verification mail is in the outbox too. The notice is picked by
        // what TokenOf finds in it, not by its position, and Single fails unless exactly one mail
        // fits.
        var notice = mails.Single(m => Outbox.TokenOf(m) == "");
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        Assert.Equal(AlreadyRegisteredMail.SubjectIn(expected), notice.Subject);
        // The name quoted is that of the existing account, not the one the second request asked
        // for.
        Assert.Contains($"\"{name}\"", notice.TextBody);
        Assert.DoesNotContain("{", notice.TextBody);
    }

    [Fact]
    public void The_already_registered_mail_has_its_own_text_in_every_language()
    {
        // Both sides are sorted, so order does not matter, but a language missing from or added to
        // only one of the lists fails.
        Assert.Equal(MailLanguage.Known.Order(), AlreadyRegisteredMail.Languages.Order());
        var subjects = MailLanguage.Known.Select(AlreadyRegisteredMail.SubjectIn).ToList();
        // Two languages with the same subject would point to a text copied and not translated.
        Assert.Equal(subjects.Count, subjects.Distinct().Count());
        // An unknown code falls back to the default subject instead of failing.
        Assert.Equal(AlreadyRegisteredMail.Subject, AlreadyRegisteredMail.SubjectIn("xx"));
    }

    [Fact]
    public void Every_language_has_every_text()
    {
        // A language added to MailLanguage.Known needs its verification texts as well, or this
        // comparison fails.
        Assert.Equal(MailLanguage.Known.Order(), VerificationMailText.Languages.Order());
        foreach (var language in MailLanguage.Known)
        {
            var text = VerificationMailText.For(language);
            Assert.All(new[] { text.Subject, text.Greeting, text.EnterCode, text.OpenLink, text.OpenGame, text.Validity, text.Ignore }, t => Assert.False(string.IsNullOrWhiteSpace(t)));
            // The placeholders must survive translation exactly as spelled, or the mail would lack
            // the name or the hours of validity.
            Assert.Contains("{name}", text.Greeting);
            Assert.Contains("{hours}", text.Validity);
            // English is left out because it would be compared with itself; for the others an
            // equal subject means it was left in English.
            if (language != "en")
            {
                Assert.NotEqual(VerificationMailText.For("en").Subject, text.Subject);
            }
        }
    }
}
