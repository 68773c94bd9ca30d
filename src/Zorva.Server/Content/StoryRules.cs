namespace Zorva.Server.Content;

/// <summary>Wallet rules of the pack: starting balances, ticket recovery and the bonuses for endings and routes.</summary>
internal sealed record StoryRules
{
    public int StartingStones { get; init; }
    public int StartingTickets { get; init; }
    public int TicketRecoveryMinutes { get; init; } = 30;
    public int TicketCap { get; init; } = 5;

    /// <summary>Stones for reaching every ending of a route (granted once).</summary>
    public int AllEndingsStones { get; init; }

    /// <summary>Stones for finishing every chapter of a route (granted once).</summary>
    public int RouteCompleteStones { get; init; }
}
