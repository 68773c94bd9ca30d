/*
 * Delivers each mail over its own connection, signing in only when a user is configured. Nothing
 * is caught here, so a failure at any step reaches the caller.
 */
using MailKit.Net.Smtp;
using MailKit.Security;
using Zorva.Server.Options;

namespace Zorva.Server.Mail;

/// <summary>Sends through the configured SMTP server.</summary>
internal sealed class SmtpMailSender(SmtpOptions smtp) : IMailSender
{
    public async Task SendAsync(string recipient, string subject, string body, CancellationToken cancellationToken)
    {
        var message = MailFactory.Build(smtp, recipient, subject, body);
        using var client = new SmtpClient();
        // With StartTls on, connecting fails if the server does not offer it; Auto lets MailKit
        // choose.
        await client.ConnectAsync(smtp.Host ?? "", smtp.Port, smtp.StartTls ? SecureSocketOptions.StartTls : SecureSocketOptions.Auto,
            cancellationToken);
        if (!string.IsNullOrEmpty(smtp.User))
            await client.AuthenticateAsync(smtp.User, smtp.Password ?? "", cancellationToken);
        await client.SendAsync(message, cancellationToken);
        // True sends QUIT before the connection closes.
        await client.DisconnectAsync(true, cancellationToken);
    }
}
