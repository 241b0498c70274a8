/*
 * Holds the wording of the verification mail, one record per language, and fills in its
 * placeholders. For picks the record for a language code, and Fill then puts the user's name and
 * the code's lifetime into a single string of it. Only the greeting holds {name} and only the
 * validity line holds {hours}. The code and the links are not part of the texts: the lines ending
 * in a colon lead up to them.
 */
namespace Kolvane.Server.Email;

/// <summary>The verification mail in the six languages of the game; {name} and {hours} are filled in.</summary>
public sealed record VerificationMailText(string Subject, string Greeting, string EnterCode, string OpenLink, string OpenGame, string Validity, string Ignore)
{
    /// <summary>
    /// Arguments follow the record's order and are all strings, so a swapped pair still compiles.
    /// The placeholders are plain text, not interpolation: a translation must keep {name} and
    /// {hours} letter for letter, or Fill leaves them standing in the mail.
    /// </summary>
    private static readonly Dictionary<string, VerificationMailText> texts = new()
    {
        ["en"] = new("Kolvane: confirm your e-mail address",
            "Hello {name},",
            "please confirm your e-mail address for Kolvane. Enter this verification code in the game:",
            "Or open this link:",
            "Where the game is installed, this link opens it with the code filled in:",
            "The code is valid for {hours} hours and works once.",
            "If you did not create a Kolvane account, ignore this mail."),
        ["de"] = new("Kolvane: Bestätige deine E-Mail-Adresse",
            "Hallo {name},",
            "bitte bestätige deine E-Mail-Adresse für Kolvane. Gib diesen Bestätigungscode im Spiel ein:",
            "Oder öffne diesen Link:",
            "Wo das Spiel installiert ist, öffnet dieser Link es mit dem eingetragenen Code:",
            "Der Code gilt {hours} Stunden und lässt sich einmal verwenden.",
            "Wenn du kein Kolvane-Konto angelegt hast, ignoriere diese Mail."),
        ["it"] = new("Kolvane: conferma il tuo indirizzo e-mail",
            "Ciao {name},",
            "conferma il tuo indirizzo e-mail per Kolvane. Inserisci questo codice di verifica nel gioco:",
            "Oppure apri questo link:",
            "Dove il gioco è installato, questo link lo apre con il codice già inserito:",
            "Il codice è valido per {hours} ore e si può usare una sola volta.",
            "Se non hai creato un account Kolvane, ignora questa e-mail."),
        ["ru"] = new("Kolvane: подтвердите адрес электронной почты",
            "Здравствуйте, {name}!",
            "Подтвердите адрес электронной почты для Kolvane. Введите этот код подтверждения в игре:",
            "Или откройте эту ссылку:",
            "Если игра установлена, эта ссылка откроет её с уже введённым кодом:",
            "Код действует {hours} ч. и срабатывает один раз.",
            "Если вы не создавали учётную запись Kolvane, просто проигнорируйте это письмо."),
        ["fr"] = new("Kolvane : confirmez votre adresse e-mail",
            "Bonjour {name},",
            "veuillez confirmer votre adresse e-mail pour Kolvane. Saisissez ce code de vérification dans le jeu :",
            "Ou ouvrez ce lien :",
            "Là où le jeu est installé, ce lien l'ouvre avec le code déjà saisi :",
            "Le code est valable {hours} heures et ne sert qu'une fois.",
            "Si vous n'avez pas créé de compte Kolvane, ignorez ce message."),
        ["es"] = new("Kolvane: confirma tu dirección de correo",
            "Hola, {name}:",
            "confirma tu dirección de correo para Kolvane. Introduce este código de verificación en el juego:",
            "O abre este enlace:",
            "Donde el juego esté instalado, este enlace lo abre con el código ya escrito:",
            "El código es válido durante {hours} horas y sirve una sola vez.",
            "Si no has creado una cuenta de Kolvane, ignora este correo."),
    };

    /// <summary>
    /// Falls back to English in two steps: "FR_ca" becomes "fr", and "pt" normalizes to null and so
    /// to "en". A code that MailLanguage knows but this table lacks also gets English, where
    /// VerifyPageText.For would throw.
    /// </summary>
    public static VerificationMailText For(string? language) =>
        texts.TryGetValue(MailLanguage.Normalize(language) ?? MailLanguage.Fallback, out var text) ? text : texts[MailLanguage.Fallback];

    /// <summary>
    /// Taken from the table's keys, so a language added there appears here without a second list to
    /// maintain.
    /// </summary>
    public static IEnumerable<string> Languages => texts.Keys;

    /// <summary>
    /// Matching is case-sensitive, and a text without placeholders comes back unchanged. With the
    /// name Ana and 24 hours, "Hello {name}," becomes "Hello Ana,". The invariant culture keeps the
    /// number's format independent of the server's locale.
    /// </summary>
    public static string Fill(string text, string name, int hours) =>
        text.Replace("{name}", name, StringComparison.Ordinal).Replace("{hours}", hours.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
