/*
 * Carries a reader's stone and ticket balances as JSON under "user"; ItemEndpoints.ViewAsync fills
 * all of it from one wallet view.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

/// <summary>Balances as "users/self/items" and both consume paths answer them.</summary>
internal sealed record ItemsAnswer([property: JsonPropertyName("user")] WalletView User);

internal sealed record WalletView(
    [property: JsonPropertyName("zorva_stone")] StoneBalance Stones,
    [property: JsonPropertyName("ticket")] TicketBalance Tickets);

internal sealed record StoneBalance(
    [property: JsonPropertyName("free_item_count")] long Free,
    [property: JsonPropertyName("purchase_item_count")] long Purchased,
    [property: JsonPropertyName("total_count")] long Total);

/// <summary>
/// ViewAsync sends 0 for Purchased. NextRecoverTime is Unix seconds as text, or "" when there is no
/// next recovery, and TimeNow is the clock reading the wallet was viewed at.
/// </summary>
internal sealed record TicketBalance(
    [property: JsonPropertyName("auto_recover_count")] long Recovering,
    [property: JsonPropertyName("max_ticket_count")] int Cap,
    [property: JsonPropertyName("free_item_count")] long Free,
    [property: JsonPropertyName("purchase_item_count")] long Purchased,
    [property: JsonPropertyName("total_count")] long Total,
    [property: JsonPropertyName("next_recover_time")] string NextRecoverTime,
    [property: JsonPropertyName("time_now")] string TimeNow);
