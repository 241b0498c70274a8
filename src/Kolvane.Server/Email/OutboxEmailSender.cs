using System.Globalization;
using Kolvane.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Kolvane.Server.Email;

/// <summary>Development sender: each message becomes one .eml file in the outbox folder.</summary>
public sealed class OutboxEmailSender(IOptions<SmtpOptions> options, TimeProvider time, ILogger<OutboxEmailSender> log) : IEmailSender
{
    private static long sequence;

    private readonly SmtpOptions smtp = options.Value;

    public string Folder => smtp.OutboxDir;

    public async Task SendAsync(EmailMessage message, CancellationToken cancellationToken)
    {
        DataFolder.EnsurePrivate(Folder);
        var mime = MimeBuilder.Build(message, smtp.From);
        var stamp = time.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        // The sequence keeps files in sending order when the clock stands still.
        var name = $"{stamp}-{Interlocked.Increment(ref sequence):D8}-{Guid.NewGuid():N}.eml";
        var temp = Path.Combine(Folder, name + ".tmp");
        // Written aside and renamed, so whoever watches the folder never sees half a message.
        // Owner-only: a mail carries a verification token.
        await using (var stream = DataFolder.CreatePrivate(temp))
        {
            await mime.WriteToAsync(stream, cancellationToken);
        }

        File.Move(temp, Path.Combine(Folder, name));
        log.LogInformation("Mail: message written to outbox as {File}", name);
    }
}
