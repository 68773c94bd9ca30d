/*
 * Carries a prepared mail to MailQueue; a job that returns null instead sends nothing.
 */
namespace Zorva.Server.Mail;

internal sealed record OutgoingMail(string To, string Subject, string Body);
