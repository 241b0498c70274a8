using Kolvane.Server.Email;

namespace Kolvane.Server.Accounts;

/// <summary>
/// What the owner of an address hears when someone registers it again. The registration itself answers as if
/// it were new, so that nobody learns from it which addresses hold an account.
/// </summary>
public sealed class AlreadyRegisteredMail(MailQueue queue, ILogger<AlreadyRegisteredMail> log)
{
    /// <summary>The English subject; <see cref="SubjectIn"/> gives the others.</summary>
    public const string Subject = "Kolvane: your e-mail address already has an account";

    // Subject, then the body's lines; {name} is the owner's user name.
    private static readonly Dictionary<string, string[]> texts = new()
    {
        ["en"] =
        [
            Subject,
            "Hello {name},",
            "",
            "someone tried to create a new Kolvane account with this e-mail address. It already belongs to your",
            "account \"{name}\", so no second account was made. Log in with that user name or this address.",
            "",
            "If that was not you, you need not do anything: your account is unchanged.",
        ],
        ["de"] =
        [
            "Kolvane: Deine E-Mail-Adresse hat schon ein Konto",
            "Hallo {name},",
            "",
            "jemand wollte mit dieser E-Mail-Adresse ein neues Kolvane-Konto anlegen. Sie gehört schon zu deinem",
            "Konto \"{name}\", deshalb wurde kein zweites Konto angelegt. Melde dich mit diesem Benutzernamen oder dieser Adresse an.",
            "",
            "Wenn du das nicht warst, musst du nichts tun: Dein Konto ist unverändert.",
        ],
        ["it"] =
        [
            "Kolvane: il tuo indirizzo e-mail ha già un account",
            "Ciao {name},",
            "",
            "qualcuno ha provato a creare un nuovo account Kolvane con questo indirizzo e-mail. Appartiene già al tuo",
            "account \"{name}\", quindi non è stato creato un secondo account. Accedi con quel nome utente o con questo indirizzo.",
            "",
            "Se non sei stato tu, non devi fare nulla: il tuo account è invariato.",
        ],
        ["ru"] =
        [
            "Kolvane: для вашего адреса уже есть учётная запись",
            "Здравствуйте, {name}!",
            "",
            "Кто-то попытался создать новую учётную запись Kolvane с этим адресом электронной почты. Он уже принадлежит",
            "вашей учётной записи \"{name}\", поэтому вторая учётная запись не создана. Входите с этим именем пользователя или этим адресом.",
            "",
            "Если это были не вы, ничего делать не нужно: ваша учётная запись не изменилась.",
        ],
        ["fr"] =
        [
            "Kolvane : votre adresse e-mail a déjà un compte",
            "Bonjour {name},",
            "",
            "quelqu'un a essayé de créer un nouveau compte Kolvane avec cette adresse e-mail. Elle appartient déjà à votre",
            "compte \"{name}\" : aucun second compte n'a été créé. Connectez-vous avec ce nom d'utilisateur ou cette adresse.",
            "",
            "Si ce n'était pas vous, vous n'avez rien à faire : votre compte est inchangé.",
        ],
        ["es"] =
        [
            "Kolvane: tu dirección de correo ya tiene una cuenta",
            "Hola, {name}:",
            "",
            "alguien ha intentado crear una cuenta nueva de Kolvane con esta dirección de correo. Ya pertenece a tu",
            "cuenta \"{name}\", así que no se ha creado una segunda cuenta. Inicia sesión con ese nombre de usuario o con esta dirección.",
            "",
            "Si no has sido tú, no tienes que hacer nada: tu cuenta no ha cambiado.",
        ],
    };

    public static IEnumerable<string> Languages => texts.Keys;

    public static string SubjectIn(string? language) => TextFor(language)[0];

    public void Send(int userId, string userName, string email, string? language = null)
    {
        if (!queue.Enqueue(Compose(userName, email, language)))
        {
            log.LogWarning("Mail: queue full or closed; already-registered mail for user {UserId} dropped", userId);
        }
    }

    internal static EmailMessage Compose(string userName, string email, string? language = null)
    {
        var text = TextFor(language);
        var lines = text.Skip(1).Select(l => l.Replace("{name}", userName, StringComparison.Ordinal));
        return new EmailMessage(email, text[0], string.Join("\r\n", lines) + "\r\n");
    }

    private static string[] TextFor(string? language) => texts[MailLanguage.Normalize(language) ?? MailLanguage.Fallback];
}
