/*
 * Delivers each message over an SMTP connection of its own, opened and closed within the call.
 * Errors pass to the caller; MailDispatcher logs them and moves on to the next mail.
 */
using Kolvane.Server.Hosting;
using MailKit.Net.Smtp;
using MailKit.Security;
using Microsoft.Extensions.Options;

namespace Kolvane.Server.Email;

public sealed class SmtpEmailSender(IOptions<SmtpOptions> options) : IEmailSender
{
    private readonly SmtpOptions smtp = options.Value;

    public async Task SendAsync(EmailMessage message, CancellationToken cancellationToken)
    {
        var mime = MimeBuilder.Build(message, smtp.From);
        using var client = new SmtpClient();
        await client.ConnectAsync(smtp.Host, smtp.Port, ParseSecurity(smtp.Security), cancellationToken);
        // An empty user name means the server takes mail without a login.
        if (smtp.User.Length > 0)
        {
            await client.AuthenticateAsync(smtp.User, smtp.Password, cancellationToken);
        }

        await client.SendAsync(mime, cancellationToken);
        await client.DisconnectAsync(true, cancellationToken);
    }

    /// <summary>
    /// Case is ignored, and unknown text falls back to Auto instead of failing.
    /// </summary>
    private static SecureSocketOptions ParseSecurity(string text) => text.ToUpperInvariant() switch
    {
        "NONE" => SecureSocketOptions.None,
        "STARTTLS" => SecureSocketOptions.StartTls,
        "SSLONCONNECT" => SecureSocketOptions.SslOnConnect,
        _ => SecureSocketOptions.Auto,
    };
}
