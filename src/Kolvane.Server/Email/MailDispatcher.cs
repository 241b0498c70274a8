using Kolvane.Server.Operations;

namespace Kolvane.Server.Email;

/// <summary>
/// Sends queued mails one after another. At shutdown the queue is closed and what is left is still sent,
/// within the host's shutdown time, so that a registration just before a restart keeps its mail.
/// </summary>
public sealed class MailDispatcher(MailQueue queue, IEmailSender sender, ILogger<MailDispatcher> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        await foreach (var message in queue.Reader.ReadAllAsync(CancellationToken.None))
        {
            try
            {
                await sender.SendAsync(message, CancellationToken.None);
                ServerMetrics.Mails.WithLabels("sent").Inc();
            }
            catch (Exception ex)
            {
                ServerMetrics.Mails.WithLabels("failed").Inc();
                // The exception type only: texts of mail servers may quote the message.
                log.LogError("Mail: sending failed ({Error})", ex.GetType().Name);
            }
        }
    }
}
