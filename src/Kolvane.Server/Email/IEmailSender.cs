/*
 * Lets MailDispatcher send without knowing whether SMTP or the outbox is used.
 */
namespace Kolvane.Server.Email;

public interface IEmailSender
{
    Task SendAsync(EmailMessage message, CancellationToken cancellationToken);
}
