/*
 * Delivers one mail; MailQueue awaits each call before the next and logs what it throws.
 */
namespace Zorva.Server.Mail;

internal interface IMailSender
{
    Task SendAsync(string recipient, string subject, string body, CancellationToken cancellationToken);
}
