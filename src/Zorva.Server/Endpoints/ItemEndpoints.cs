/*
 * Shows a reader's wallet and takes payment from it. The two consume handlers check the fields,
 * look up the price and require the client's count to equal it, then hand over to SpendAsync. That
 * writes the spend, and for tickets the reading grant, in one transaction. It answers through
 * ViewAsync, so a purchase returns the new balances in the same shape as a plain GET.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>Balances and spending of stones and tickets.</summary>
internal static class ItemEndpoints
{
    /// <summary>
    /// Upper bound for count and for line_number alike; a larger value is refused with 400 while
    /// the field is read.
    /// </summary>
    private const int MaxCount = 100_000;

    public static IEndpointRouteBuilder MapItems(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1/users/self/items", "Items");
        group.MapGet("", GetAsync);
        group.MapPost("/zorva_stone/consume", ConsumeStonesAsync);
        group.MapPost("/ticket/consume", ConsumeTicketsAsync);
        return app;
    }

    private static async Task<ItemsAnswer> ViewAsync(ItemServices services, CurrentUser user)
    {
        long now = services.Clock.Now;
        var rules = services.Tickets;
        var wallet = await services.Wallets.ViewAsync(user.Id, rules, now, services.Aborted);
        long? next = rules.NextRecovery((int)wallet.Auto_Tickets, wallet.Ticket_Anchor);
        return new ItemsAnswer(new WalletView(
            new StoneBalance(wallet.Free_Stones, wallet.Purchase_Stones, wallet.Stones),
            new TicketBalance(wallet.Auto_Tickets, rules.Cap, wallet.Free_Tickets, 0, wallet.Tickets,
                next is null ? "" : Api.Text(next.Value), Api.Text(now))));
    }

    private static async Task<Ok<DataEnvelope<ItemsAnswer>>> GetAsync(CurrentUser user, [AsParameters] ItemServices services) =>
        Api.Data(await ViewAsync(services, user));

    private static async Task<Results<Ok<DataEnvelope<ItemsAnswer>>, BadRequestError, NotFoundError, ConflictError>> ConsumeStonesAsync(
        FormFields form, CurrentUser user, [AsParameters] ItemServices services)
    {
        var pack = services.Pack;
        // An absent count reads as 0, which passes the price check below only when the price is 0
        // too.
        int count = form.Int("count", 0, 0, MaxCount);
        string scenarioId = form.Required("scenario_id");
        // An empty choice_id means no choice, so the purchase is of the chapter or scenario
        // itself.
        string? choiceId = form.Text("choice_id") is { Length: > 0 } c ? c : null;
        if (!Ids.IsValid(scenarioId))
            return Api.BadRequest("invalid scenario_id");
        if (choiceId is not null && !Ids.IsValid(choiceId))
            return Api.BadRequest("invalid choice_id");
        int line = form.Int("line_number", 0, 0, MaxCount);
        string ownership;
        int price;
        if (choiceId is not null)
        {
            // A choice is tried first, and an unknown one ends in 404 rather than falling back to
            // the chapter or scenario price.
            if (services.Prices.Price(scenarioId, choiceId) is not { } choicePrice)
                return Api.NotFound("unknown choice");
            price = choicePrice;
            ownership = $"choice:{scenarioId}:{choiceId}";
        }
        else if (pack.FindChapter(scenarioId) is { StoneCost: > 0 } chapter)
        {
            // Only a chapter with a stone price comes here; one without falls through to a
            // scenario of the same id.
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
            return Api.NotFound("nothing to buy with stones here");
        }
        // The count is the price the client expects to pay, and a mismatch is refused before
        // anything is spent: at a price of 5, both 4 and 6 give 400.
        if (count != price)
            return Api.BadRequest($"the price is {price}");
        return await SpendAsync(services, user, Currency.Stone, count, "stone_spend", $"{scenarioId}:{choiceId}:{line}", ownership, null);
    }

    /// <summary>Spends the chapter's ticket price (0 for a free chapter); the chapter may then be read.</summary>
    private static async Task<Results<Ok<DataEnvelope<ItemsAnswer>>, BadRequestError, NotFoundError, ConflictError>> ConsumeTicketsAsync(
        FormFields form, CurrentUser user, [AsParameters] ItemServices services)
    {
        int count = form.Int("count", 0, 0, MaxCount);
        string scenarioId = form.Required("scenario_id");
        if (!Ids.IsValid(scenarioId))
            return Api.BadRequest("invalid scenario_id");
        if (services.Pack.FindChapter(scenarioId) is not { } chapter)
            return Api.NotFound("unknown chapter");
        if (chapter.StoneCost > 0)
            return Api.BadRequest("this chapter is opened with stones");
        if (count != chapter.TicketCost)
            return Api.BadRequest($"the price is {chapter.TicketCost}");
        // Tickets pass no ownership key but a fingerprint, "ticket:ch1:2" for chapter ch1 at 2
        // tickets, and the key the reading grant is stored under.
        return await SpendAsync(services, user, Currency.Ticket, count, "ticket_spend", scenarioId, null, $"ticket:{scenarioId}:{count}",
            ReadAccess.TicketKey(scenarioId));
    }

    private static async Task<Results<Ok<DataEnvelope<ItemsAnswer>>, BadRequestError, NotFoundError, ConflictError>> SpendAsync(
        ItemServices services, CurrentUser user, Currency currency, int count, string reason, string reference, string? ownership,
        string? fingerprint, string? accessKey = null)
    {
        // A price of 0 writes nothing, neither spend nor grant, and goes straight to the balances.
        if (count > 0)
        {
            long now = services.Clock.Now;
            var rules = services.Tickets;
            int dedupe = services.Options.SpendDedupeSeconds;
            SpendOutcome outcome;
            try
            {
                outcome = await services.Database.WriteAsync(async (connection, transaction) =>
                {
                    var spent = await WalletStore.SpendAsync(connection, transaction, user.Id, currency, count, reason, reference, ownership,
                        fingerprint, dedupe, rules, now);
                    // Every outcome but NotEnough grants access. The grant uses the spend's own
                    // transaction, so tickets are not taken without it.
                    if (spent != SpendOutcome.NotEnough && accessKey is not null)
                        await GrantStore.TryAddAsync(connection, transaction, user.Id, accessKey, now);
                    return spent;
                }, services.Aborted);
            }
            finally
            {
                // The home page marks books by the chapters bought: this instance shows a purchase at once, even one
                // whose answer was lost.
                if (ownership is not null)
                    services.Readers.ForgetOwned(user.Id);
            }
            if (outcome == SpendOutcome.NotEnough)
                return Api.Conflict(currency == Currency.Stone ? "not enough stones" : "not enough tickets");
        }
        return Api.Data(await ViewAsync(services, user));
    }
}
