using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Data;

namespace Zorva.Server.Endpoints;

/// <summary>Balances and spending of stones and tickets.</summary>
internal static class ItemEndpoints
{
    private const int MaxCount = 100_000;

    public static IEndpointRouteBuilder MapItems(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1/users/self/items", "Items");
        group.MapGet("", GetAsync);
        group.MapPost("/zorva_stone/consume", ConsumeStonesAsync);
        group.MapPost("/ticket/consume", ConsumeTicketsAsync);
        return app;
    }

    public static async Task<object> ViewAsync(RequestServices services)
    {
        var server = services.Server;
        long now = services.Now;
        var wallet = await server.Wallets.ViewAsync(services.User.Id, server.Tickets, now, services.Aborted);
        long? next = server.Tickets.NextRecovery((int)wallet.Auto_Tickets, wallet.Ticket_Anchor);
        return new
        {
            user = new
            {
                zorva_stone = new
                {
                    free_item_count = wallet.Free_Stones,
                    purchase_item_count = wallet.Purchase_Stones,
                    total_count = wallet.Stones,
                },
                ticket = new
                {
                    auto_recover_count = wallet.Auto_Tickets,
                    max_ticket_count = server.Tickets.Cap,
                    free_item_count = wallet.Free_Tickets,
                    purchase_item_count = 0,
                    total_count = wallet.Tickets,
                    next_recover_time = next is null ? "" : Api.Text(next.Value),
                    time_now = Api.Text(now),
                },
            },
        };
    }

    private static async Task<Ok<DataEnvelope>> GetAsync([AsParameters] RequestServices services) =>
        Api.Data(await ViewAsync(services));

    private static async Task<Ok<DataEnvelope>> ConsumeStonesAsync(FormFields form, [AsParameters] RequestServices services)
    {
        var pack = services.Server.Pack;
        int count = form.Int("count", 0, 0, MaxCount);
        string scenarioId = Ids.Require(form.Required("scenario_id"), "scenario_id");
        string? choiceId = form.Text("choice_id") is { Length: > 0 } c ? Ids.Require(c, "choice_id") : null;
        int line = form.Int("line_number", 0, 0, MaxCount);
        string ownership;
        int price;
        if (choiceId is not null)
        {
            price = services.Server.Prices.Price(scenarioId, choiceId) ?? throw ApiException.NotFound("unknown choice");
            ownership = $"choice:{scenarioId}:{choiceId}";
        }
        else if (pack.FindChapter(scenarioId) is { StoneCost: > 0 } chapter)
        {
            price = chapter.StoneCost;
            ownership = "chapter:" + chapter.Id;
        }
        else if (pack.FindScenario(scenarioId) is { } scenario)
        {
            price = scenario.StoneCost;
            ownership = "scenario:" + scenario.Id;
        }
        else
        {
            throw ApiException.NotFound("nothing to buy with stones here");
        }
        if (count != price)
            throw ApiException.BadRequest($"the price is {price}");
        return await SpendAsync(services, Currency.Stone, count, "stone_spend", $"{scenarioId}:{choiceId}:{line}", ownership, null);
    }

    private static async Task<Ok<DataEnvelope>> ConsumeTicketsAsync(FormFields form, [AsParameters] RequestServices services)
    {
        int count = form.Int("count", 0, 0, MaxCount);
        string scenarioId = Ids.Require(form.Required("scenario_id"), "scenario_id");
        if (services.Server.Pack.FindChapter(scenarioId) is null)
            throw ApiException.NotFound("unknown chapter");
        return await SpendAsync(services, Currency.Ticket, count, "ticket_spend", scenarioId, null, $"ticket:{scenarioId}:{count}");
    }

    private static async Task<Ok<DataEnvelope>> SpendAsync(RequestServices services, Currency currency, int count, string reason,
        string reference, string? ownership, string? fingerprint)
    {
        var server = services.Server;
        if (count > 0)
        {
            long now = services.Now;
            string userId = services.User.Id;
            var outcome = await server.Database.WriteAsync((connection, transaction) => WalletStore.SpendAsync(connection, transaction,
                userId, currency, count, reason, reference, ownership, fingerprint, server.Options.SpendDedupeSeconds,
                server.Tickets, now), services.Aborted);
            if (outcome == SpendOutcome.NotEnough)
                throw ApiException.Conflict(currency == Currency.Stone ? "not enough stones" : "not enough tickets");
        }
        return Api.Data(await ViewAsync(services));
    }
}
