using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Options;

namespace Zorva.Server.Endpoints;

/// <summary>What the items group needs: the wallet, its ticket rules, the prices of the pack.</summary>
internal readonly record struct ItemServices(Database Database, WalletStore Wallets, TicketRules Tickets, ChoicePrices Prices,
    ContentPack Pack, ServerOptions Options, ServerClock Clock, ReaderCache Readers, CancellationToken Aborted);
