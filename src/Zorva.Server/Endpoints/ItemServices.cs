using Microsoft.AspNetCore.Mvc;
using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Options;

namespace Zorva.Server.Endpoints;

/// <summary>What the items group needs: the wallet, its ticket rules, the prices of the pack.</summary>
internal readonly record struct ItemServices([property: FromServices] Database Database,
    [property: FromServices] WalletStore Wallets, [property: FromServices] TicketRules Tickets,
    [property: FromServices] ChoicePrices Prices, [property: FromServices] ContentPack Pack,
    [property: FromServices] ServerOptions Options, [property: FromServices] ServerClock Clock,
    [property: FromServices] ReaderCache Readers, CancellationToken Aborted);
