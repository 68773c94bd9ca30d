using Zorva.Server.Data;
using Zorva.Server.Options;

namespace Zorva.Server.Mail;

/// <summary>Without an SMTP server, mails become .eml files in the outbox folder, readable by a developer.</summary>
internal sealed class OutboxMailSender(SmtpOptions smtp, string folder, TimeProvider time) : IMailSender
{
    public string Folder { get; } = folder;

    public async Task SendAsync(string recipient, string subject, string body, CancellationToken cancellationToken)
    {
        // The mails hold pass keys in the clear: the folder and its files are the owner's alone.
        DataFolder.CreatePrivateFolder(Folder);
        var message = MailFactory.Build(smtp, recipient, subject, body);
        string name = $"{time.GetUtcNow():yyyyMMdd-HHmmss}-{Security.Secrets.NewId()[..8]}.eml";
        string temp = Path.Combine(Folder, name + ".tmp");
        var file = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            file.UnixCreateMode = DataFolder.Private;
        await using (var stream = new FileStream(temp, file))
            await message.WriteToAsync(stream, cancellationToken);
        File.Move(temp, Path.Combine(Folder, name));
    }
}
