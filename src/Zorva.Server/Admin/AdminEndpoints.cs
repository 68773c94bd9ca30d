/*
 * Lets an operator change live server state over HTTP. MapAdmin places the handlers in one route
 * group, so they share its access mark and settings. A handler for a user's route first checks
 * that the user exists, then reads any form fields, writes through a store from AdminServices and
 * answers with what was set or created. The handlers keep no state of their own and pass the
 * request's cancellation token to the calls that write.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Endpoints;
using Zorva.Server.Security;

namespace Zorva.Server.Admin;

/// <summary>Operator tools, on loopback only and behind the admin key: maintenance, tokens, presents, posts, balances.</summary>
internal static class AdminEndpoints
{
    public static IEndpointRouteBuilder MapAdmin(this IEndpointRouteBuilder app)
    {
        // Routes mapped through this group inherit the admin mark; one mapped on app directly
        // would not. AdminCommand posts its forms without an antiforgery token, so that check is
        // turned off here.
        var group = app.MapGroup("/admin").WithMetadata(RequiresAccess.Admin).DisableAntiforgery().WithTags("Admin");
        group.MapPost("/maintenance", MaintenanceAsync);
        group.MapPost("/users/{id}/expire-tokens", ExpireTokensAsync);
        group.MapPost("/users/{id}/presents", AddPresentAsync);
        group.MapPost("/users/{id}/balance", SetBalanceAsync);
        group.MapPost("/users/{id}/tester", SetTesterAsync);
        group.MapPost("/posts", AddPostAsync);
        return app;
    }

    private static async Task<Results<Ok<DataEnvelope<MaintenanceSet>>, BadRequestError>> MaintenanceAsync(FormFields form,
        [AsParameters] AdminServices services)
    {
        // A missing value is refused because either default would switch the whole server;
        // SetTesterAsync, by contrast, has a default.
        if (form.Bool("on") is not { } on)
            return Api.BadRequest("'on' is missing");
        await services.Maintenance.SetAsync(on, services.Aborted);
        return Api.Data(new MaintenanceSet(on));
    }

    private static async Task<Results<Ok<DataEnvelope<TokensExpired>>, NotFoundError>> ExpireTokensAsync(string id,
        [AsParameters] AdminServices services)
    {
        // Answering not found keeps a mistyped id from looking like a user who had no tokens to
        // expire.
        if (!await UserExistsAsync(id, services))
            return UnknownUser();
        return Api.Data(new TokensExpired(await services.Tokens.ExpireAllAsync(id, services.Clock.Now, services.Aborted)));
    }

    private static async Task<Results<Ok<DataEnvelope<Created>>, BadRequestError, NotFoundError>> AddPresentAsync(string id,
        FormFields form, [AsParameters] AdminServices services)
    {
        if (!await UserExistsAsync(id, services))
            return UnknownUser();
        string type = form.Text("present_type") ?? "zorva_stone";
        // Only an absent type falls back to stones; any other word is refused before anything is
        // written.
        if (type is not ("zorva_stone" or "ticket"))
            return Api.BadRequest("'present_type' must be zorva_stone or ticket");
        int count = form.Int("count", 1, 1, 100_000);
        int days = form.Int("days", 30, 1, 3650);
        var name = LocalText.Of(form.Text("name") ?? "Present");
        var description = LocalText.Of(form.Text("description") ?? "");
        // The clock is read once so that the two times passed on lie exactly the given days apart,
        // in seconds: 30 days add 2,592,000.
        long now = services.Clock.Now;
        // GiveAsync works on the connection and transaction that WriteAsync supplies, and the id
        // it returns comes back through WriteAsync for the answer.
        string presentId = await services.Database.WriteAsync((connection, transaction) =>
            PresentStore.GiveAsync(connection, transaction, id, name, description, type, count, now, now + days * 86_400L),
            services.Aborted);
        return Api.Data(new Created(presentId));
    }

    private static async Task<Results<Ok<DataEnvelope<BalanceSet>>, NotFoundError>> SetBalanceAsync(string id, FormFields form,
        [AsParameters] AdminServices services)
    {
        if (!await UserExistsAsync(id, services))
            return UnknownUser();
        int stones = form.Int("stones", 0, 0, 10_000_000);
        int tickets = form.Int("tickets", 0, 0, 10_000_000);
        await services.Wallets.SetBalanceAsync(id, stones, tickets, services.Tickets, services.Clock.Now, services.Aborted);
        // Repeats the amounts read from the form; the balance is not read back from the store.
        return Api.Data(new BalanceSet(stones, tickets));
    }

    private static async Task<Results<Ok<DataEnvelope<TesterSet>>, NotFoundError>> SetTesterAsync(string id, FormFields form,
        [AsParameters] AdminServices services)
    {
        if (!await UserExistsAsync(id, services))
            return UnknownUser();
        // Without the field the user becomes a tester, so removing the flag needs an explicit off
        // value.
        bool on = form.Bool("on") ?? true;
        await services.Users.SetTesterAsync(id, on, services.Aborted);
        return Api.Data(new TesterSet(on));
    }

    private static async Task<Ok<DataEnvelope<Created>>> AddPostAsync(FormFields form, [AsParameters] AdminServices services)
    {
        string name = form.Required("name");
        string text = form.Text("text") ?? "";
        // Two layers of escaping apply, one for the app and one by the JSON serializer: a typed
        // backslash becomes two, then four in the stored JSON. Escape doubles backslashes before
        // it handles line breaks, or it would double the ones it inserts itself.
        var blocks = new List<NewsBlock> { new() { Type = "text", Content = LocalText.Of(Escape(text)) } };
        // The id takes the first 12 characters of NewId, which must return at least that many.
        // Without a given date the post uses today's UTC date, and the invariant culture keeps the
        // slashes and calendar the same on any server locale.
        var row = new PostRow
        {
            Id = "op-" + Secrets.NewId()[..12],
            Name_Json = JsonSerializer.Serialize(LocalText.Of(Escape(name))),
            Available_On = form.Text("available_on")
                ?? services.Clock.UtcNow.ToString("yyyy/MM/dd", System.Globalization.CultureInfo.InvariantCulture),
            Blocks_Json = JsonSerializer.Serialize(blocks),
        };
        await services.Posts.AddAsync(row, services.Clock.Now, services.Aborted);
        return Api.Data(new Created(row.Id));
    }

    /// <summary>The app unescapes news texts, so a typed backslash must arrive doubled and a line break as "\n".</summary>
    private static string Escape(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\r\n", "\\n", StringComparison.Ordinal)
            .Replace("\n", "\\n", StringComparison.Ordinal);

    /// <summary>
    /// The form of the id is checked first, so a malformed one is turned down without a lookup.
    /// </summary>
    private static async Task<bool> UserExistsAsync(string id, AdminServices services) =>
        Ids.IsValid(id) && await services.Users.FindAsync(id, services.Aborted) is not null;

    private static NotFoundError UnknownUser() => Api.NotFound("unknown user");
}
