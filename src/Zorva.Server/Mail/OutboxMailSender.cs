using Zorva.Server.Options;

namespace Zorva.Server.Mail;

/// <summary>Without an SMTP server, mails become .eml files in the outbox folder, readable by a developer.</summary>
internal sealed class OutboxMailSender(SmtpOptions smtp, string folder, TimeProvider time) : IMailSender
{
    public string Folder { get; } = folder;

    public async Task SendAsync(string recipient, string subject, string body, CancellationToken cancellationToken)
    {
        Directory.CreateDirectory(Folder);
        var message = MailFactory.Build(smtp, recipient, subject, body);
        string name = $"{time.GetUtcNow():yyyyMMdd-HHmmss}-{Security.Secrets.NewId()[..8]}.eml";
        string temp = Path.Combine(Folder, name + ".tmp");
        await message.WriteToAsync(temp, cancellationToken);
        File.Move(temp, Path.Combine(Folder, name));
    }
}
