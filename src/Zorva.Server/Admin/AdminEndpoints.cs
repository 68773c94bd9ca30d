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
        var group = app.MapGroup("/admin").AddEndpointFilter<AdminFilter>().DisableAntiforgery().WithTags("Admin");
        group.MapPost("/maintenance", MaintenanceAsync);
        group.MapPost("/users/{id}/expire-tokens", ExpireTokensAsync);
        group.MapPost("/users/{id}/presents", AddPresentAsync);
        group.MapPost("/users/{id}/balance", SetBalanceAsync);
        group.MapPost("/users/{id}/tester", SetTesterAsync);
        group.MapPost("/posts", AddPostAsync);
        return app;
    }

    private static async Task<Ok<DataEnvelope>> MaintenanceAsync(FormFields form, MaintenanceSwitch maintenance, HttpContext http)
    {
        bool on = form.Bool("on") ?? throw ApiException.BadRequest("'on' is missing");
        await maintenance.SetAsync(on, http.RequestAborted);
        return Api.Data(new { maintenance = on });
    }

    private static async Task<Ok<DataEnvelope>> ExpireTokensAsync(string id, [AsParameters] AdminServices services)
    {
        await RequireUserAsync(id, services);
        int expired = await services.Server.Tokens.ExpireAllAsync(id, services.Server.Now, services.Http.RequestAborted);
        return Api.Data(new { expired });
    }

    private static async Task<Ok<DataEnvelope>> AddPresentAsync(string id, FormFields form, [AsParameters] AdminServices services)
    {
        await RequireUserAsync(id, services);
        string type = form.Text("present_type") ?? "zorva_stone";
        if (type is not ("zorva_stone" or "ticket"))
            throw ApiException.BadRequest("'present_type' must be zorva_stone or ticket");
        int count = form.Int("count", 1, 1, 100_000);
        int days = form.Int("days", 30, 1, 3650);
        var name = LocalText.Of(form.Text("name") ?? "Present");
        var description = LocalText.Of(form.Text("description") ?? "");
        var server = services.Server;
        long now = server.Now;
        string presentId = await server.Database.WriteAsync((connection, transaction) =>
            PresentStore.GiveAsync(connection, transaction, id, name, description, type, count, now, now + days * 86_400L),
            services.Http.RequestAborted);
        return Api.Data(new { id = presentId });
    }

    private static async Task<Ok<DataEnvelope>> SetBalanceAsync(string id, FormFields form, [AsParameters] AdminServices services)
    {
        await RequireUserAsync(id, services);
        var server = services.Server;
        int stones = form.Int("stones", 0, 0, 10_000_000);
        int tickets = form.Int("tickets", 0, 0, 10_000_000);
        await server.Wallets.SetBalanceAsync(id, stones, tickets, server.Tickets, server.Now, services.Http.RequestAborted);
        return Api.Data(new { stones, tickets });
    }

    private static async Task<Ok<DataEnvelope>> SetTesterAsync(string id, FormFields form, [AsParameters] AdminServices services)
    {
        await RequireUserAsync(id, services);
        bool on = form.Bool("on") ?? true;
        await services.Server.Users.SetTesterAsync(id, on, services.Http.RequestAborted);
        return Api.Data(new { isTester = on });
    }

    private static async Task<Ok<DataEnvelope>> AddPostAsync(FormFields form, [AsParameters] AdminServices services)
    {
        var server = services.Server;
        string name = form.Required("name");
        string text = form.Text("text") ?? "";
        var blocks = new List<NewsBlock> { new() { Type = "text", Content = LocalText.Of(Escape(text)) } };
        var row = new PostRow
        {
            Id = "op-" + Secrets.NewId()[..12],
            Name_Json = JsonSerializer.Serialize(LocalText.Of(Escape(name))),
            Available_On = form.Text("available_on") ?? server.Time.GetUtcNow().ToString("yyyy/MM/dd", System.Globalization.CultureInfo.InvariantCulture),
            Blocks_Json = JsonSerializer.Serialize(blocks),
        };
        await server.Posts.AddAsync(row, server.Now, services.Http.RequestAborted);
        return Api.Data(new { id = row.Id });
    }

    /// <summary>The app unescapes news texts, so a typed backslash must arrive doubled and a line break as "\n".</summary>
    private static string Escape(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\r\n", "\\n", StringComparison.Ordinal)
            .Replace("\n", "\\n", StringComparison.Ordinal);

    private static async Task RequireUserAsync(string id, AdminServices services)
    {
        if (!Ids.IsValid(id) || await services.Server.Users.FindAsync(id, services.Http.RequestAborted) is null)
            throw ApiException.NotFound("unknown user");
    }

    public readonly record struct AdminServices(HttpContext Http, ServerContext Server);
}
