using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Admin;

/// <summary>What the operator tools need: the stores they change, the maintenance switch and the ticket rules.</summary>
internal readonly record struct AdminServices(Database Database, UserStore Users, TokenStore Tokens, WalletStore Wallets,
    PostStore Posts, MaintenanceSwitch Maintenance, TicketRules Tickets, ServerClock Clock, CancellationToken Aborted);
