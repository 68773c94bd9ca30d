namespace Zorva.Server.Options;

/// <summary>Outgoing mail; without a host, mails are written to the outbox folder of the data folder.</summary>
internal sealed class SmtpOptions
{
    public string? Host { get; set; }
    public int Port { get; set; } = 587;
    public string? User { get; set; }
    public string? Password { get; set; }
    public bool StartTls { get; set; } = true;
    public string From { get; set; } = "no-reply@zorva.invalid";
}
