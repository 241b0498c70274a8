/*
 * Turns an EmailMessage into the MIME mail that both senders use.
 */
using MimeKit;

namespace Kolvane.Server.Email;

internal static class MimeBuilder
{
    public static MimeMessage Build(EmailMessage message, string from)
    {
        var mime = new MimeMessage();
        // Parse throws on a malformed address, so the send fails before anything goes out.
        mime.From.Add(MailboxAddress.Parse(from));
        mime.To.Add(MailboxAddress.Parse(message.To));
        mime.Subject = message.Subject;
        mime.Date = DateTimeOffset.UtcNow;
        mime.Body = new TextPart("plain") { Text = message.TextBody };
        return mime;
    }
}
