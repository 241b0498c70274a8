/*
 * Stores the hash of a fresh token with its expiry, then mails the plain token to the user.
 * SendAsync saves the row before Compose builds the text, so a code that reaches its reader
 * already has a record to match. The plain token goes only into the message; the database gets
 * just the hash.
 */
using Kolvane.Server.Email;
using Kolvane.Server.Hosting;
using Kolvane.Server.Security;
using Kolvane.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kolvane.Server.Accounts;

/// <summary>Creates a verification token for a user and queues the mail that carries it.</summary>
public sealed class VerificationMail(KolvaneDbContext db, WriteGate gate, MailQueue queue, TimeProvider time,
    IOptions<TokenOptions> tokens, IOptions<ServerOptions> server, ILogger<VerificationMail> log)
{
    public async Task SendAsync(int userId, string userName, string email, string? language = null)
    {
        var token = OpaqueToken.Create();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        db.VerificationTokens.Add(new VerificationTokenRecord
        {
            UserId = userId,
            TokenHash = OpaqueToken.Hash(token),
            CreatedAt = now,
            ExpiresAt = now + (long)tokens.Value.VerificationLifetime.TotalMilliseconds,
        });
        // The gate is held for the save alone and released before the mail is composed and queued.
        // The save also writes any other changes pending on this context.
        using (await gate.EnterAsync())
        {
            await db.SaveChangesAsync();
        }

        if (!queue.Enqueue(Compose(userName, email, token, VerificationMailText.For(language))))
        {
            // The token row stays stored and the caller sees no error; this line is the only sign
            // of the lost mail.
            log.LogWarning("Mail: queue full or closed; verification mail for user {UserId} dropped", userId);
        }
    }

    private EmailMessage Compose(string userName, string email, string token, VerificationMailText text)
    {
        // Whole hours for the text only, with halves going to the even number: 2.5 hours reads as
        // 2, while ExpiresAt keeps the exact milliseconds.
        var hours = (int)Math.Round(tokens.Value.VerificationLifetime.TotalHours);
        var lines = new List<string>
        {
            VerificationMailText.Fill(text.Greeting, userName, hours),
            "",
            text.EnterCode,
            "",
            $"    {token}",
            "",
        };
        // Trimming avoids a double slash before the path; an empty result leaves the web link out.
        var baseUrl = server.Value.PublicBaseUrl.TrimEnd('/');
        if (baseUrl.Length > 0)
        {
            // The token rides in the fragment, which browsers never send: it stays out of access logs.
            lines.Add(text.OpenLink);
            lines.Add("");
            lines.Add($"    {baseUrl}/verify-email#token={token}");
            lines.Add("");
        }

        if (server.Value.GameLinks)
        {
            lines.Add(text.OpenGame);
            lines.Add("");
            lines.Add($"    kolvane:verify?code={token}");
            lines.Add("");
        }

        lines.Add(VerificationMailText.Fill(text.Validity, userName, hours));
        lines.Add(text.Ignore);
        return new EmailMessage(email, text.Subject, string.Join("\r\n", lines) + "\r\n");
    }
}
