using System.Threading.Channels;

namespace Kolvane.Server.Email;

/// <summary>
/// Mails go out in the background, so that an answer takes as long whether or not a mail was sent
/// and a slow mail server does not hold requests.
/// </summary>
public sealed class MailQueue
{
    private readonly Channel<EmailMessage> channel = Channel.CreateBounded<EmailMessage>(
        new BoundedChannelOptions(1000) { FullMode = BoundedChannelFullMode.DropWrite });

    public ChannelReader<EmailMessage> Reader => channel.Reader;

    public bool Enqueue(EmailMessage message) => channel.Writer.TryWrite(message);

    public void Complete() => channel.Writer.TryComplete();
}
