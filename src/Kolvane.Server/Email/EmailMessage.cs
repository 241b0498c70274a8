/*
 * One plain-text mail, passed from the queue to a sender.
 */
namespace Kolvane.Server.Email;

public sealed record EmailMessage(string To, string Subject, string TextBody);
