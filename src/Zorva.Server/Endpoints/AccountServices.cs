using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Data;
using Zorva.Server.Mail;
using Zorva.Server.Options;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>What the account group needs: users and pass keys, the hasher, the attempt limits and the mail queue.</summary>
internal readonly record struct AccountServices([property: FromServices] Database Database,
    [property: FromServices] UserStore Users, [property: FromServices] PassKeyStore PassKeys,
    [property: FromServices] PasswordService Passwords, [property: FromServices] DummyHash Dummy,
    [property: FromServices] AttemptLimits Limits, [property: FromServices] MailQueue Mails,
    [property: FromServices] TokenIssuer Issuer, [property: FromServices] ServerOptions Options,
    [property: FromServices] ServerClock Clock, CancellationToken Aborted);
