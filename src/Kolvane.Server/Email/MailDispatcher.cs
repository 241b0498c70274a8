namespace Kolvane.Server.Email;

public sealed class MailDispatcher(MailQueue queue, IEmailSender sender, ILogger<MailDispatcher> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await foreach (var message in queue.Reader.ReadAllAsync(stoppingToken))
            {
                try
                {
                    await sender.SendAsync(message, stoppingToken);
                }
                catch (Exception ex) when (ex is not OperationCanceledException)
                {
                    // The exception type only: texts of mail servers may quote the message.
                    log.LogError("Mail: sending failed ({Error})", ex.GetType().Name);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
