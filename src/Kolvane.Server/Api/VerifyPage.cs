/*
 * Serves the page and the script that confirm an e-mail address from a link. GET /verify-email
 * picks a language from the request, and Html fills the markup with that language's
 * VerifyPageText. The browser then loads /verify-email.js, which posts the token and replaces the
 * status line with one of the texts the page carries in data- attributes. Script and markup are
 * tied together by the element id "status" and those attribute names, so they must change
 * together. Both answers get their headers from Harden.
 */
using System.Net;
using Kolvane.Server.Email;

namespace Kolvane.Server.Api;

/// <summary>
/// The page the verification link opens, in the visitor's language (Accept-Language). The token sits in the
/// link's fragment, which the browser keeps to itself; the script posts it to the API, so it never appears in
/// a URL that a log or proxy could keep. The script is one fixed file: the page hands it its texts.
/// </summary>
public static class VerifyPage
{
    /// <summary>
    /// For "#lang=de&amp;token=a%2Bb" the pattern captures "a%2Bb", which is posted as "a+b". The
    /// fragment is wiped from the address bar once the token is captured, so a reload shows the
    /// no-code text. A 2xx answer shows "confirmed", any other status "invalid"; only a request
    /// that gets no answer shows "unreachable". The API path is relative, so under /x/verify-email
    /// it becomes /x/api/v1/auth/verify-email and a path prefix keeps working.
    /// </summary>
    private const string script = """
        (function () {
          var status = document.getElementById('status');
          function say(key) { status.textContent = status.getAttribute('data-' + key); }
          var match = /(?:^#|&)token=([^&]+)/.exec(location.hash);
          if (!match) { say('no-code'); return; }
          history.replaceState(null, '', location.pathname);
          fetch('api/v1/auth/verify-email', {
            method: 'POST',
            headers: { 'Content-Type': 'application/json' },
            body: JSON.stringify({ token: decodeURIComponent(match[1]) })
          }).then(function (r) { say(r.ok ? 'confirmed' : 'invalid'); }, function () { say('unreachable'); });
        })();
        """;

    public static void MapVerifyPage(this IEndpointRouteBuilder app)
    {
        app.MapGet("/verify-email", (HttpContext context) =>
        {
            Harden(context);
            // No language is named for this page, so Accept-Language alone decides, with English
            // as the last resort.
            var language = MailLanguage.Pick(null, context.Request);
            // Tells caches that the answer depends on this header; without it a stored German page
            // could be handed to a French visitor.
            context.Response.Headers.Vary = "Accept-Language";
            context.Response.Headers.ContentLanguage = language;
            return Results.Content(Html(language), "text/html; charset=utf-8");
        });
        // Must stay beside /verify-email, because the page names the script by a relative address.
        app.MapGet("/verify-email.js", (HttpContext context) =>
        {
            Harden(context);
            // The same for all visitors, since the texts come with the page; it needs no Vary
            // header.
            return Results.Content(script, "text/javascript; charset=utf-8");
        });
    }

    /// <summary>
    /// The language goes into the lang attribute as it stands, so it must be a plain code such as
    /// those MailLanguage.Pick returns.
    /// </summary>
    internal static string Html(string language)
    {
        var text = VerifyPageText.For(language);
        // Encodes for element text and quoted attributes alike: "l'indirizzo" becomes
        // "l&#39;indirizzo", and the browser turns it back before the script reads the attribute.
        static string E(string s) => WebUtility.HtmlEncode(s);
        // Single braces are holes in this literal, so CSS rules or script with braces of their own
        // cannot be added without changing its $ prefix. The status line starts with the
        // "confirming" text, which stays until the script replaces it.
        return $"""
            <!DOCTYPE html>
            <html lang="{language}"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width">
            <title>{E(text.Title)}</title></head>
            <body style="font-family: sans-serif; max-width: 32em; margin: 3em auto">
            <h1>Kolvane</h1>
            <p id="status" data-no-code="{E(text.NoCode)}" data-confirmed="{E(text.Confirmed)}" data-invalid="{E(text.Invalid)}" data-unreachable="{E(text.Unreachable)}">{E(text.Confirming)}</p>
            <noscript><p>{E(text.NoScript)}</p></noscript>
            <script src="verify-email.js"></script>
            </body></html>
            """;
    }

    private static void Harden(HttpContext context)
    {
        var headers = context.Response.Headers;
        // Everything is barred except what the page uses: scripts from its own origin, the
        // script's fetch to that origin, and the inline style on the body. An inline script would
        // not run, which is why the script has its own route; an image or font would need its own
        // directive.
        headers.ContentSecurityPolicy = "default-src 'none'; script-src 'self'; connect-src 'self'; style-src 'unsafe-inline'";
        headers["Referrer-Policy"] = "no-referrer";
        headers.XContentTypeOptions = "nosniff";
    }
}

/// <summary>The verify page's texts in the six languages of the game.</summary>
public sealed record VerifyPageText(string Title, string Confirming, string NoScript, string NoCode, string Confirmed, string Invalid, string Unreachable)
{
    /// <summary>
    /// The arguments are positional and all strings, so the compiler does not notice two swapped
    /// texts; keep the record's order. Keys are the lower-case codes of MailLanguage.Known.
    /// </summary>
    private static readonly Dictionary<string, VerifyPageText> texts = new()
    {
        ["en"] = new("Kolvane: confirm e-mail address",
            "Confirming your e-mail address...",
            "Enter the code from the mail in the game instead.",
            "This link holds no code. Enter the code from the mail in the game.",
            "Your e-mail address is confirmed. You can log in in the game now.",
            "This code is invalid, used or expired. Ask the game for a new mail.",
            "The server could not be reached. Try again later."),
        ["de"] = new("Kolvane: E-Mail-Adresse bestätigen",
            "Deine E-Mail-Adresse wird bestätigt...",
            "Gib stattdessen den Code aus der Mail im Spiel ein.",
            "Dieser Link enthält keinen Code. Gib den Code aus der Mail im Spiel ein.",
            "Deine E-Mail-Adresse ist bestätigt. Du kannst dich jetzt im Spiel anmelden.",
            "Dieser Code ist ungültig, schon verwendet oder abgelaufen. Lass dir vom Spiel eine neue Mail schicken.",
            "Der Server war nicht erreichbar. Versuche es später noch einmal."),
        ["it"] = new("Kolvane: conferma l'indirizzo e-mail",
            "Conferma del tuo indirizzo e-mail in corso...",
            "Inserisci invece nel gioco il codice della e-mail.",
            "Questo link non contiene un codice. Inserisci nel gioco il codice della e-mail.",
            "Il tuo indirizzo e-mail è confermato. Ora puoi accedere nel gioco.",
            "Questo codice non è valido, è già stato usato o è scaduto. Chiedi al gioco una nuova e-mail.",
            "Impossibile raggiungere il server. Riprova più tardi."),
        ["ru"] = new("Kolvane: подтверждение адреса электронной почты",
            "Подтверждаем ваш адрес электронной почты...",
            "Вместо этого введите код из письма в игре.",
            "В этой ссылке нет кода. Введите код из письма в игре.",
            "Ваш адрес электронной почты подтверждён. Теперь можно войти в игре.",
            "Этот код недействителен, уже использован или истёк. Запросите в игре новое письмо.",
            "Сервер недоступен. Попробуйте позже."),
        ["fr"] = new("Kolvane : confirmer l'adresse e-mail",
            "Confirmation de votre adresse e-mail...",
            "Saisissez plutôt dans le jeu le code reçu par e-mail.",
            "Ce lien ne contient pas de code. Saisissez dans le jeu le code reçu par e-mail.",
            "Votre adresse e-mail est confirmée. Vous pouvez maintenant vous connecter dans le jeu.",
            "Ce code est invalide, déjà utilisé ou expiré. Demandez un nouvel e-mail depuis le jeu.",
            "Le serveur est injoignable. Réessayez plus tard."),
        ["es"] = new("Kolvane: confirmar la dirección de correo",
            "Confirmando tu dirección de correo...",
            "Introduce en el juego el código del correo.",
            "Este enlace no contiene ningún código. Introduce en el juego el código del correo.",
            "Tu dirección de correo está confirmada. Ya puedes iniciar sesión en el juego.",
            "Este código no es válido, ya se usó o ha caducado. Pide al juego un correo nuevo.",
            "No se pudo contactar con el servidor. Inténtalo más tarde."),
    };

    public static IEnumerable<string> Languages => texts.Keys;

    /// <summary>
    /// "de-AT" gives the German texts, null or "pl" the English ones. The indexer throws for a code
    /// without an entry, so a language added to MailLanguage.Known needs its texts here as well.
    /// </summary>
    public static VerifyPageText For(string? language) => texts[MailLanguage.Normalize(language) ?? MailLanguage.Fallback];
}
