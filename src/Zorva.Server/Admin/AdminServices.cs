using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Admin;

/// <summary>What the operator tools need: the stores they change, the maintenance switch and the ticket rules.</summary>
internal readonly record struct AdminServices([property: FromServices] Database Database,
    [property: FromServices] UserStore Users, [property: FromServices] TokenStore Tokens,
    [property: FromServices] WalletStore Wallets, [property: FromServices] PostStore Posts,
    [property: FromServices] MaintenanceSwitch Maintenance, [property: FromServices] TicketRules Tickets,
    [property: FromServices] ServerClock Clock, CancellationToken Aborted);
