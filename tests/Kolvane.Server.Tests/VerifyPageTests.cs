/*
 * Tests the page that confirms a mail address, from the choice of language to the script that
 * sends the code. Plain requests check the language picked from Accept-Language, a direct call to
 * VerifyPage.Html checks that each language's texts are in its page, and a headless Chromium runs
 * the script against the running server. The tests share one server through the class fixture, so
 * the browser test registers an account of its own.
 */
using System.Diagnostics;
using System.Net;
using Kolvane.Server.Api;
using Kolvane.Server.Email;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>The page the mail's link opens, in the visitor's language.</summary>
public sealed class VerifyPageTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private RunningServer Server => fixture.Server;

    /// <summary>
    /// An unknown first choice falls through to the next: "pt-BR, es;q=0.5" gives Spanish, while
    /// "pt-BR" alone, or no header, gives English.
    /// </summary>
    [Theory]
    [InlineData("de-AT,de;q=0.9", "de", "Deine E-Mail-Adresse wird bestätigt...")]
    [InlineData("pt-BR, es;q=0.5", "es", "Confirmando tu dirección de correo...")]
    [InlineData("fr", "fr", "Confirmation de votre adresse e-mail...")]
    [InlineData("pt-BR", "en", "Confirming your e-mail address...")]
    [InlineData(null, "en", "Confirming your e-mail address...")]
    public async Task The_page_speaks_the_best_known_language_of_the_browser(string? header, string language, string shown)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "verify-email");
        if (header is not null)
        {
            request.Headers.AcceptLanguage.ParseAdd(header);
        }

        using var answer = await Server.Api.Http.SendAsync(request);
        var html = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains($"<html lang=\"{language}\">", html);
        // The page holds its texts HTML-encoded, so "bestätigt" is there as "best&#228;tigt" and a
        // search for the plain text would fail.
        Assert.Contains(WebUtility.HtmlEncode(shown), html);
        // One address serves several languages, and without Vary a cache could hand one visitor's
        // language to another.
        Assert.Contains("Accept-Language", answer.Headers.Vary);
        Assert.Equal(language, answer.Content.Headers.ContentLanguage.Single());
    }

    [Fact]
    public void Every_language_has_every_text_and_the_script_finds_each_one()
    {
        Assert.Equal(MailLanguage.Known.Order(), VerifyPageText.Languages.Order());
        foreach (var language in MailLanguage.Known)
        {
            var text = VerifyPageText.For(language);
            var html = VerifyPage.Html(language);
            // The page must carry the texts for every outcome from the start, since the script
            // shows one of them without asking for more.
            Assert.All(new[] { text.Title, text.Confirming, text.NoScript, text.NoCode, text.Confirmed, text.Invalid, text.Unreachable }, t =>
            {
                Assert.False(string.IsNullOrWhiteSpace(t));
                Assert.Contains(WebUtility.HtmlEncode(t), html);
            });
            // Catches a translation left as a copy of the English; English itself would of course
            // be equal.
            if (language != "en")
            {
                Assert.NotEqual(VerifyPageText.For("en").Confirmed, text.Confirmed);
            }
        }
    }

    /// <summary>A real browser in French opens the mail's link: the code verifies and the page says so in French.</summary>
    [SkippableFact]
    public async Task Chromium_verifies_the_code_of_the_fragment_and_says_so_in_its_language()
    {
        // Goes through PATH once per name, so "chromium" in any directory wins over
        // "chromium-browser".
        var chromium = new[] { "chromium", "chromium-browser" }
            .Select(name => Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists))
            .FirstOrDefault(path => path is not null);
        if (chromium is null)
        {
            // Under CI a missing browser fails the test, so that it cannot be skipped there
            // unnoticed; elsewhere the next line skips it.
            Assert.False(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "chromium is missing under CI: scripts/test.sh installs it");
            Skip.If(true, "chromium is not installed (scripts/test.sh installs it)");
        }

        var (name, email) = await Server.RegisterAsync();
        var token = await Server.Outbox.LatestTokenAsync(email);
        // A browser does not send the fragment to the server, so the script must read the token
        // and post it. The second visit uses the same token and must be told it is invalid.
        var used = await DomAsync(chromium!, "fr", "verify-email#token=" + token);
        var again = await DomAsync(chromium!, "fr", "verify-email#token=" + token);

        // The browser writes the DOM out with its letters as they are.
        Assert.Contains(">" + VerifyPageText.For("fr").Confirmed + "</p>", used);
        Assert.Contains(">" + VerifyPageText.For("fr").Invalid + "</p>", again);
        await Server.LoginAsync(name, email);
    }

    private async Task<string> DomAsync(string chromium, string language, string path)
    {
        var profile = Directory.CreateTempSubdirectory("kolvane-chromium-").FullName;
        try
        {
            var start = new ProcessStartInfo(chromium) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The budget lets the page's fetch finish before the DOM is written out.
            foreach (var arg in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--user-data-dir=" + profile,
                "--accept-lang=" + language, "--virtual-time-budget=10000", "--dump-dom", new Uri(Server.Root, path).ToString() })
            {
                start.ArgumentList.Add(arg);
            }

            using var browser = Process.Start(start)!;
            // Both pipes are read before the wait: a browser that fills an unread pipe blocks and
            // never exits.
            var dom = browser.StandardOutput.ReadToEndAsync();
            _ = browser.StandardError.ReadToEndAsync();
            await browser.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90));
            return await dom;
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }
}
