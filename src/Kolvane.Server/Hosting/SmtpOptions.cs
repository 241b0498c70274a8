namespace Kolvane.Server.Hosting;

/// <summary>Outgoing mail server; without a host the server writes mails into the outbox folder instead.</summary>
public sealed class SmtpOptions
{
    public string Host { get; set; } = "";

    public int Port { get; set; } = 587;

    public string User { get; set; } = "";

    public string Password { get; set; } = "";

    public string From { get; set; } = "Kolvane <no-reply@localhost>";

    /// <summary>"Auto", "StartTls", "SslOnConnect" or "None".</summary>
    public string Security { get; set; } = "Auto";

    /// <summary>Outbox folder for the development sender; empty means "outbox" in the data folder.</summary>
    public string OutboxDir { get; set; } = "";
}
