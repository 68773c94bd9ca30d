using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Options;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>What the users group needs: the user store, the starting balances and presents, and the token issuer.</summary>
internal readonly record struct UserServices([property: FromServices] Database Database, [property: FromServices] UserStore Users,
    [property: FromServices] ContentPack Pack, [property: FromServices] TicketRules Tickets,
    [property: FromServices] TokenIssuer Issuer, [property: FromServices] AttemptLimits Limits,
    [property: FromServices] ServerOptions Options, [property: FromServices] ServerClock Clock, CancellationToken Aborted);
