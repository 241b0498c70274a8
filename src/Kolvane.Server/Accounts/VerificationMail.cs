/*
 * Stores a new verification token for a user and queues the mail that carries its plain text.
 * SendAsync creates the token, saves its hash under the write gate, and then has Compose build the
 * text from the configured lifetime, public address and game link switch. The row is saved before
 * the mail is queued, so a code that reaches its reader can already be looked up.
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
    public async Task SendAsync(int userId, string userName, string email)
    {
        // The table gets only the hash, so the same mail cannot be composed again from the row;
        // each further call makes a new token.
        var token = OpaqueToken.Create();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        db.VerificationTokens.Add(new VerificationTokenRecord
        {
            UserId = userId,
            TokenHash = OpaqueToken.Hash(token),
            CreatedAt = now,
            ExpiresAt = now + (long)tokens.Value.VerificationLifetime.TotalMilliseconds,
        });
        using (await gate.EnterAsync())
        {
            await db.SaveChangesAsync();
        }

        // A refused mail is no error for the caller: the token row stays, and the user can ask for
        // another mail through /resend-verification.
        if (!queue.Enqueue(Compose(userName, email, token)))
        {
            log.LogWarning("Mail: queue full or closed; verification mail for user {UserId} dropped", userId);
        }
    }

    private EmailMessage Compose(string userName, string email, string token)
    {
        // Whole hours for the text only, with halves going to the even number: 90 minutes reads as
        // 2 hours, and so do 150.
        var hours = (int)Math.Round(tokens.Value.VerificationLifetime.TotalHours);
        var lines = new List<string>
        {
            $"Hello {userName},",
            "",
            "please confirm your e-mail address for Kolvane. Enter this verification code in the game:",
            "",
            $"    {token}",
            "",
        };
        var baseUrl = server.Value.PublicBaseUrl.TrimEnd('/');
        if (baseUrl.Length > 0)
        {
            // The token rides in the fragment, which browsers never send: it stays out of access logs.
            lines.Add("Or open this link:");
            lines.Add("");
            lines.Add($"    {baseUrl}/verify-email#token={token}");
            lines.Add("");
        }

        if (server.Value.GameLinks)
        {
            lines.Add("Where the game is installed, this link opens it with the code filled in:");
            lines.Add("");
            lines.Add($"    kolvane:verify?code={token}");
            lines.Add("");
        }

        lines.Add($"The code is valid for {hours} hours and works once.");
        lines.Add("If you did not create a Kolvane account, ignore this mail.");
        return new EmailMessage(email, "Kolvane: confirm your e-mail address", string.Join("\r\n", lines) + "\r\n");
    }
}
