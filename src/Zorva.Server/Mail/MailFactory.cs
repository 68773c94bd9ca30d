/*
 * Builds the plain-text message for both senders, so an outbox file matches what SMTP would send.
 */
using MimeKit;
using Zorva.Server.Options;

namespace Zorva.Server.Mail;

internal static class MailFactory
{
    public static MimeMessage Build(SmtpOptions smtp, string to, string subject, string body)
    {
        var message = new MimeMessage();
        // Parse throws on an unreadable address, before a connection is opened or a mail file
        // written.
        message.From.Add(MailboxAddress.Parse(smtp.From));
        message.To.Add(MailboxAddress.Parse(to));
        message.Subject = subject;
        message.Body = new TextPart("plain") { Text = body };
        return message;
    }
}
