using System.Text;
using System.Text.Encodings.Web;
using System.Text.RegularExpressions;
using System.Text.Unicode;
using Kolvane.Core.Exchange;
using Kolvane.Server.Email;

namespace Kolvane.Server.Pages;

/// <summary>
/// The pages the game links to, so that a deployment's own origin can be the product web site of a release:
/// the play page of share links, the legal documents and the game's page with its help section. They ship no
/// script, and the policy header lets none run; whatever a link carries is shown as text.
/// </summary>
public static partial class ProductPages
{
    public const string Policy = "default-src 'none'; style-src 'self'; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    private const string style = """
        body { font-family: sans-serif; max-width: 40em; margin: 2em auto; padding: 0 1em; line-height: 1.5; color: #1d2330; }
        h1 { color: #2a4d8f; }
        .message { font-size: 1.2em; border-left: 4px solid #88ccff; padding: 0.5em 1em; background: #f2f7fc; white-space: pre-wrap; }
        a.open { display: inline-block; padding: 0.6em 1.2em; background: #2a4d8f; color: #fff; border-radius: 6px; text-decoration: none; font-weight: bold; }
        footer { margin-top: 3em; font-size: 0.9em; }
        """;

    // The help section says what the game's tutorial says.
    private static readonly string[] helpSteps = ["tutorial.step1", "tutorial.step2", "tutorial.step3", "tutorial.step4"];

    // Letters of every script stay readable; markup characters are always escaped.
    private static readonly HtmlEncoder encoder = HtmlEncoder.Create(UnicodeRanges.All);

    public static void MapProductPages(this IEndpointRouteBuilder app)
    {
        app.MapGet("/kolvane/play", Play);
        app.MapGet("/kolvane", GamePage);
        app.MapGet("/kolvane/site.css", (HttpContext context) =>
        {
            Harden(context);
            return Results.Content(style, "text/css; charset=utf-8");
        });
        app.MapGet("/kolvane/legal/{file}", Legal);
        // The picture the package's metadata shows in software centres, from the game's own README picture.
        app.MapGet("/kolvane/screenshot.png", (HttpContext context) =>
        {
            var path = Path.Combine(AppContext.BaseDirectory, "resources", "screenshot.png");
            if (!File.Exists(path))
            {
                return Results.NotFound();
            }

            Harden(context);
            return Results.File(path, "image/png");
        });
    }

    private static string Language(HttpContext context) =>
        MailLanguage.Pick(context.Request.Query["lang"].ToString(), context.Request);

    private static IResult Play(HttpContext context)
    {
        var language = Language(context);
        var text = PageText.For(language);
        // The raw query: the game's decoder reads it as the game reads a pasted link ("+" stays "+").
        var query = context.Request.QueryString.Value ?? "";
        var body = new StringBuilder();
        if (GameRecordIo.TryDeserialize(query, out var game, out _) && game is not null && GameShareCodec.ExtractGParam(query) is { } g)
        {
            body.Append("<h1>Kolvane</h1><p>").Append(Encode(text.Tagline)).Append("</p>");
            if (!string.IsNullOrWhiteSpace(game.msg))
            {
                body.Append("<p>").Append(Encode(text.FromAuthor)).Append("</p><p class=\"message\" id=\"message\">")
                    .Append(Encode(game.msg)).Append("</p>");
            }

            var link = "kolvane:play?g=" + Uri.EscapeDataString(g);
            body.Append("<p><a class=\"open\" id=\"open\" href=\"").Append(Encode(link)).Append("\">").Append(Encode(text.Open)).Append("</a></p>")
                .Append("<p>").Append(Encode(text.OpenHint)).Append("</p>");
        }
        else
        {
            body.Append("<h1>Kolvane</h1><p id=\"bad-link\">").Append(Encode(text.BadLink)).Append("</p>");
        }

        body.Append("<h2>").Append(Encode(text.InstallTitle)).Append("</h2><p>").Append(Encode(text.Install)).Append("</p>");
        return Page(context, language, text.PlayTitle, body.ToString());
    }

    private static IResult GamePage(HttpContext context)
    {
        var language = Language(context);
        var text = PageText.For(language);
        var body = new StringBuilder();
        body.Append("<h1>Kolvane</h1><p>").Append(Encode(text.Tagline)).Append("</p>")
            .Append("<h2>").Append(Encode(text.InstallTitle)).Append("</h2><p>").Append(Encode(text.Install)).Append("</p>")
            .Append("<section id=\"help\"><h2>").Append(Encode(GameTexts.Get(language, "tutorial.title"))).Append("</h2>");
        foreach (var step in helpSteps)
        {
            body.Append("<p>").Append(Encode(GameTexts.Get(language, step))).Append("</p>");
        }

        body.Append("</section>");
        return Page(context, language, "Kolvane", body.ToString());
    }

    private static IResult Legal(HttpContext context, string file)
    {
        // Only the twelve documents the game links to; the name never reaches the file system unchecked.
        var match = LegalName().Match(file);
        if (!match.Success || MailLanguage.Normalize(match.Groups[2].Value) != match.Groups[2].Value)
        {
            return Results.NotFound();
        }

        var path = Path.Combine(AppContext.BaseDirectory, "resources", "Legal", file);
        if (!File.Exists(path))
        {
            return Results.NotFound();
        }

        Harden(context);
        return Results.Text(File.ReadAllText(path), "text/html; charset=utf-8");
    }

    private static IResult Page(HttpContext context, string language, string title, string body)
    {
        Harden(context);
        var html = new StringBuilder()
            .Append("<!DOCTYPE html>\n<html lang=\"").Append(language).Append("\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width\"><title>").Append(Encode(title)).Append("</title>")
            .Append("<link rel=\"stylesheet\" href=\"/kolvane/site.css\"></head><body>")
            .Append(body)
            .Append("<footer><a href=\"/kolvane/legal/eula_").Append(language).Append(".html\">").Append(Encode(GameTexts.Get(language, "about.button.eula"))).Append("</a> · ")
            .Append("<a href=\"/kolvane/legal/privacy_").Append(language).Append(".html\">").Append(Encode(GameTexts.Get(language, "about.button.privacy"))).Append("</a> · ")
            .Append("<a href=\"/kolvane#help\">").Append(Encode(GameTexts.Get(language, "tutorial.title"))).Append("</a>")
            .Append("</footer></body></html>\n");
        return Results.Content(html.ToString(), "text/html; charset=utf-8");
    }

    private static string Encode(string text) => encoder.Encode(text);

    private static void Harden(HttpContext context)
    {
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = Policy;
        headers.XContentTypeOptions = "nosniff";
        // A share link carries the task; pages it links to need not learn it.
        headers["Referrer-Policy"] = "no-referrer";
        headers.XFrameOptions = "DENY";
    }

    [GeneratedRegex("^(eula|privacy)_([a-z]{2})\\.html$", RegexOptions.CultureInvariant)]
    private static partial Regex LegalName();
}
