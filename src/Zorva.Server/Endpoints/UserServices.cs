using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Options;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>What the users group needs: the user store, the starting balances and presents, and the token issuer.</summary>
internal readonly record struct UserServices(Database Database, UserStore Users, ContentPack Pack, TicketRules Tickets,
    TokenIssuer Issuer, AttemptLimits Limits, ServerOptions Options, ServerClock Clock, CancellationToken Aborted);
