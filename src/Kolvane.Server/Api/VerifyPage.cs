/*
 * Serves the small HTML page behind the verification link and the script it loads. The script
 * takes the token from the fragment, clears it from the address bar, posts it to the verify
 * endpoint and shows the outcome. Both answers pass through Harden, whose content policy the page
 * must fit.
 */
namespace Kolvane.Server.Api;

/// <summary>
/// The page the verification link opens. The token sits in the link's fragment, which the browser keeps to
/// itself; the script posts it to the API, so it never appears in a URL that a log or proxy could keep.
/// </summary>
public static class VerifyPage
{
    private const string html = """
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width">
        <title>Kolvane: confirm e-mail address</title></head>
        <body style="font-family: sans-serif; max-width: 32em; margin: 3em auto">
        <h1>Kolvane</h1>
        <p id="status">Confirming your e-mail address...</p>
        <noscript><p>Enter the code from the mail in the game instead.</p></noscript>
        <script src="verify-email.js"></script>
        </body></html>
        """;

    /// <summary>
    /// For "#token=abc" or "#x=1&amp;token=abc" the match yields "abc", which is decoded before
    /// sending. Without a token no request is made. The relative paths resolve against the page, so
    /// the API has to stay beside it.
    /// </summary>
    private const string script = """
        (function () {
          var status = document.getElementById('status');
          var match = /(?:^#|&)token=([^&]+)/.exec(location.hash);
          if (!match) { status.textContent = 'This link holds no code. Enter the code from the mail in the game.'; return; }
          history.replaceState(null, '', location.pathname);
          fetch('api/v1/auth/verify-email', {
            method: 'POST',
            headers: { 'Content-Type': 'application/json' },
            body: JSON.stringify({ token: decodeURIComponent(match[1]) })
          }).then(function (r) {
            status.textContent = r.ok ? 'Your e-mail address is confirmed. You can log in in the game now.'
                                      : 'This code is invalid, used or expired. Ask the game for a new mail.';
          }, function () { status.textContent = 'The server could not be reached. Try again later.'; });
        })();
        """;

    public static void MapVerifyPage(this IEndpointRouteBuilder app)
    {
        app.MapGet("/verify-email", (HttpContext context) =>
        {
            Harden(context);
            return Results.Content(html, "text/html; charset=utf-8");
        });
        app.MapGet("/verify-email.js", (HttpContext context) =>
        {
            Harden(context);
            return Results.Content(script, "text/javascript; charset=utf-8");
        });
    }

    private static void Harden(HttpContext context)
    {
        var headers = context.Response.Headers;
        // Only scripts from this server may run, hence the separate script file instead of inline
        // code. The fetch needs connect-src, and the body's style attribute needs the inline style
        // permission.
        headers.ContentSecurityPolicy = "default-src 'none'; script-src 'self'; connect-src 'self'; style-src 'unsafe-inline'";
        headers["Referrer-Policy"] = "no-referrer";
        headers.XContentTypeOptions = "nosniff";
    }
}
