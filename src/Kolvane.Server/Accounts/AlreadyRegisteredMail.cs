using Kolvane.Server.Email;

namespace Kolvane.Server.Accounts;

/// <summary>
/// What the owner of an address hears when someone registers it again. The registration itself answers as if
/// it were new, so that nobody learns from it which addresses hold an account.
/// </summary>
public sealed class AlreadyRegisteredMail(MailQueue queue, ILogger<AlreadyRegisteredMail> log)
{
    public const string Subject = "Kolvane: your e-mail address already has an account";

    public void Send(int userId, string userName, string email)
    {
        if (!queue.Enqueue(Compose(userName, email)))
        {
            log.LogWarning("Mail: queue full or closed; already-registered mail for user {UserId} dropped", userId);
        }
    }

    internal static EmailMessage Compose(string userName, string email)
    {
        var lines = new[]
        {
            $"Hello {userName},",
            "",
            "someone tried to create a new Kolvane account with this e-mail address. It already belongs to your",
            $"account \"{userName}\", so no second account was made. Log in with that user name or this address.",
            "",
            "If that was not you, you need not do anything: your account is unchanged.",
        };
        return new EmailMessage(email, Subject, string.Join("\r\n", lines) + "\r\n");
    }
}
