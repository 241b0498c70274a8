/*
 * Fetches the public HTML pages and files from a running server and checks what a visitor
 * receives. ShareParam builds the link value with the game's own serializer, so the play page is
 * tested with real links, and GetAsync returns status, body and response together. The play page
 * is the main concern, as it shows text written by whoever made the link: tests check its
 * escaping, its policy header, damaged or oversized input, and finally how Chromium renders it.
 * The rest covers language choice, the legal documents, the screenshot and the game's page.
 */
using System.Diagnostics;
using System.Net;
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;
using Kolvane.Server.Pages;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>The play page of share links, the legal documents and the game's page.</summary>
public sealed class ProductPagesTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Combines a script element, an event handler in an attribute, an ampersand and both kinds of
    /// quotes, so each character HTML treats specially has to be escaped. If any of it ran, the
    /// page title would become pwned.
    /// </summary>
    private const string hostileMessage = "Solve me <script>document.title='pwned'</script><img src=x onerror=\"document.title='pwned'\"> & \"quote\"";

    private RunningServer Server => fixture.Server;

    /// <summary>The "g" value of the share link the game writes for a task with this message.</summary>
    private static string ShareParam(string? message, int padding = 0)
    {
        var game = new Game { t = [[2, 0, -2]], s = [[4, 2, 1], [3, 2, -1]] };
        // Padding only applies when there is a message. It is appended, so the start that the
        // tests look for stays the same.
        var link = GameRecordIo.Serialize(game, GameSaveKind.TaskOnly, null, message is null ? null : message + new string('x', padding), GameShareFormat.Base64Url);
        return GameShareCodec.ExtractGParam(link)!;
    }

    /// <summary>
    /// The response is returned undisposed because callers still read its headers. Without a
    /// language no Accept-Language header is sent.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body, HttpResponseMessage Response)> GetAsync(string path, string? language = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (language is not null)
        {
            request.Headers.AcceptLanguage.ParseAdd(language);
        }

        var response = await Server.Api.Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(400)]
    public async Task The_play_page_shows_the_message_escaped_and_links_the_same_task_in_the_game(int padding)
    {
        // With padding the message passes the gzip threshold, so the compressed form is read too.
        var g = ShareParam(hostileMessage, padding);

        // The value goes into the query as it is, since Base64Url uses no characters that need
        // encoding there.
        var (status, body, response) = await GetAsync("kolvane/play?g=" + g);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        // The server's encoder writes an apostrophe as &#x27; and a double quote as &quot;, so the
        // text is harmless inside attributes as well as between tags.
        Assert.Contains("Solve me &lt;script&gt;document.title=&#x27;pwned&#x27;&lt;/script&gt;&lt;img src=x onerror=&quot;", body);
        Assert.DoesNotContain("<script", body);
        Assert.DoesNotContain("<img", body);
        // The link must carry exactly the g that came in, so the game opens the same task the page
        // describes.
        Assert.Contains($"href=\"kolvane:play?g={g}\">Open in Kolvane</a>", body);
        // default-src 'none' with no script-src: no script runs, shipped or injected.
        Assert.Equal(ProductPages.Policy, response.Headers.GetValues("Content-Security-Policy").Single());
        Assert.StartsWith("default-src 'none';", ProductPages.Policy);
        Assert.DoesNotContain("script-src", ProductPages.Policy);
    }

    /// <summary>
    /// Missing, empty and undecodable values all get status 200 with an explanation. There must be
    /// no kolvane:play link, which would hand the bad value on to the game.
    /// </summary>
    [Theory]
    [InlineData("kolvane/play")]
    [InlineData("kolvane/play?g=")]
    [InlineData("kolvane/play?g=%%%")]
    [InlineData("kolvane/play?g=e30")]
    [InlineData("kolvane/play?g=H4sIAAAAAAAA")]
    [InlineData("kolvane/play?g=PHNjcmlwdD4")]
    public async Task A_bad_link_gets_a_page_that_says_so(string path)
    {
        var (status, body, response) = await GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("id=\"bad-link\"", body);
        Assert.DoesNotContain("kolvane:play", body);
        Assert.DoesNotContain("<script", body);
        Assert.Equal(ProductPages.Policy, response.Headers.GetValues("Content-Security-Policy").Single());
    }

    [Fact]
    public async Task A_link_that_would_unpack_past_the_games_bound_is_refused_unread()
    {
        // Zero bytes compress to very little, so a short link stands for 1024 bytes more than the
        // bound allows. The replacements turn standard Base64 into the URL form without padding.
        var bomb = Convert.ToBase64String(Gzip(new byte[GameShareCodec.MaxGunzipBytes + 1024])).TrimEnd('=').Replace('+', '-').Replace('/', '_');

        var (status, body, _) = await GetAsync("kolvane/play?g=" + bomb);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("id=\"bad-link\"", body);
    }

    /// <summary>
    /// Compresses the data in memory for the oversized link.
    /// </summary>
    private static byte[] Gzip(byte[] data)
    {
        using var packed = new MemoryStream();
        // The inner using has to end before ToArray, because GZipStream writes its last block and
        // trailer when disposed. Reading earlier would give a truncated archive.
        using (var zip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize))
        {
            zip.Write(data);
        }

        return packed.ToArray();
    }

    /// <summary>
    /// A regional tag such as ru-RU falls back to its base language, and pt-BR, for which there is
    /// no text, falls back to English. The link to the licence terms follows the same choice.
    /// </summary>
    [Theory]
    [InlineData("de", "In Kolvane öffnen", "eula_de.html")]
    [InlineData("ru-RU,ru;q=0.9", "Открыть в Kolvane", "eula_ru.html")]
    [InlineData("pt-BR", "Open in Kolvane", "eula_en.html")]
    public async Task The_play_page_speaks_the_visitors_language(string header, string open, string eula)
    {
        var (_, body, _) = await GetAsync("kolvane/play?g=" + ShareParam("hi"), header);

        Assert.Contains(">" + open + "</a>", body);
        Assert.Contains("/kolvane/legal/" + eula, body);
    }

    [Fact]
    public async Task Every_legal_document_of_the_game_is_served_and_nothing_else()
    {
        foreach (var type in new[] { "eula", "privacy" })
        {
            // Takes the languages from the server's own list, so a language added there without
            // its documents fails here.
            foreach (var language in PageText.Languages)
            {
                var (status, body, response) = await GetAsync($"kolvane/legal/{type}_{language}.html");
                Assert.Equal(HttpStatusCode.OK, status);
                // Compared with the copy in the test's output directory, so the text must arrive
                // unchanged.
                Assert.Equal(await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "resources", "Legal", $"{type}_{language}.html")), body);
                Assert.Equal(ProductPages.Policy, response.Headers.GetValues("Content-Security-Policy").Single());
            }
        }

        // Each name misses the allowed form in one way: another document, an unknown language,
        // another extension, an encoded climb to a parent directory, a trailing NUL byte, and
        // different letter case.
        foreach (var path in new[] { "licenses_en.html", "eula_xx.html", "eula_en.htm", "..%2F..%2Fappsettings.json", "eula_en.html%00", "EULA_en.html" })
        {
            // Kestrel itself refuses some of them (a NUL byte) with 400.
            var (status, body, _) = await GetAsync("kolvane/legal/" + path);
            Assert.True(status is HttpStatusCode.NotFound or HttpStatusCode.BadRequest, $"{path}: {status}");
            Assert.DoesNotContain("<html", body);
        }
    }

    [Fact]
    public async Task The_picture_the_package_metadata_names_is_served_as_a_png()
    {
        using var response = await Server.Api.Http.GetAsync("kolvane/screenshot.png");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        // The first four bytes of the PNG signature, so the content is checked and not just its
        // declared type.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    [Fact]
    public async Task The_games_page_has_its_help_section_in_the_visitors_language()
    {
        // The address must work with and without the trailing slash.
        var (status, body, _) = await GetAsync("kolvane", "fr");
        var (slashed, _, _) = await GetAsync("kolvane/", "fr");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(HttpStatusCode.OK, slashed);
        Assert.Contains("<section id=\"help\">", body);
        Assert.Contains("<html lang=\"fr\">", body);
        // Allows all Unicode ranges, so accented letters stay as they are while HTML's special
        // characters are encoded. The expected text has to be encoded like the page to be found in
        // it.
        var encoder = System.Text.Encodings.Web.HtmlEncoder.Create(System.Text.Unicode.UnicodeRanges.All);
        Assert.Contains(encoder.Encode(GameTexts.Get("fr", "tutorial.step2")), body);
        // Guards the check above: if the French text were missing and English returned in its
        // place, the page would still contain it.
        Assert.NotEqual(GameTexts.Get("en", "tutorial.step2"), GameTexts.Get("fr", "tutorial.step2"));
    }

    /// <summary>A real browser: headless Chromium from the distribution loads the page and reports its DOM.</summary>
    [SkippableFact]
    public async Task Chromium_shows_the_message_as_text_and_the_open_link_and_runs_no_injected_script()
    {
        // Looks through the PATH directories for the first name and only then for the second. The
        // result is null when neither exists.
        var chromium = new[] { "chromium", "chromium-browser" }
            .Select(name => Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists))
            .FirstOrDefault(path => path is not null);
        if (chromium is null)
        {
            // Under CI a missing browser is a failure, so this test cannot silently drop out
            // there. Elsewhere Skip.If throws, and nothing below it runs.
            Assert.False(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "chromium is missing under CI: scripts/test.sh installs it");
            Skip.If(true, "chromium is not installed (scripts/test.sh installs it)");
        }

        var g = ShareParam(hostileMessage);
        // A profile of its own keeps the run independent of any browser already in use, and is
        // deleted in the finally block even when an assertion fails.
        var profile = Directory.CreateTempSubdirectory("kolvane-chromium-").FullName;
        try
        {
            var start = new ProcessStartInfo(chromium!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // --dump-dom prints the document as it stands after loading, so changes made by a
            // script would show. ArgumentList passes each item as one argument without shell
            // quoting.
            foreach (var arg in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--user-data-dir=" + profile, "--dump-dom", new Uri(Server.Root, "kolvane/play?g=" + g).ToString() })
            {
                start.ArgumentList.Add(arg);
            }

            using var browser = Process.Start(start)!;
            // Both streams are read from the start. Waiting for the exit first could hang, as the
            // browser blocks once a pipe's buffer is full.
            var dom = browser.StandardOutput.ReadToEndAsync();
            _ = browser.StandardError.ReadToEndAsync();
            // Throws a TimeoutException after 90 seconds, so a stuck browser fails the test
            // instead of holding up the run.
            await browser.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90));
            var page = await dom;

            Assert.Contains("<title>A Kolvane task</title>", page);
            // The injected code, had it run, would have set the title to this.
            Assert.DoesNotContain("pwned</title>", page);
            // The quotes are plain here although the server sent them encoded: the browser decodes
            // the text and, when writing the DOM out, escapes only <, > and & in it.
            Assert.Matches("<p class=\"message\" id=\"message\">Solve me &lt;script&gt;document.title='pwned'&lt;/script&gt;&lt;img src=x onerror=\"document.title='pwned'\"&gt; &amp; \"quote\"</p>", page);
            Assert.Contains($"<a class=\"open\" id=\"open\" href=\"kolvane:play?g={g}\">Open in Kolvane</a>", page);
            Assert.DoesNotContain("<img", page);
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }
}
