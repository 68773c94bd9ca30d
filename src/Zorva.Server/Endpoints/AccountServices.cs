using Zorva.Server.Data;
using Zorva.Server.Mail;
using Zorva.Server.Options;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>What the account group needs: users and pass keys, the hasher, the attempt limits and the mail queue.</summary>
internal readonly record struct AccountServices(Database Database, UserStore Users, PassKeyStore PassKeys, PasswordService Passwords,
    DummyHash Dummy, AttemptLimits Limits, MailQueue Mails, TokenIssuer Issuer, ServerOptions Options, ServerClock Clock,
    CancellationToken Aborted);
