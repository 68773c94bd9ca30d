using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Content;

namespace Zorva.Server.Endpoints;

/// <summary>The present box: list, accept one, accept all; and the menu badges that count what waits.</summary>
internal static class PresentEndpoints
{
    public static IEndpointRouteBuilder MapPresents(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1/users/self", "Presents");
        group.MapGet("/presents", ListAsync);
        group.MapPost("/presents", AcceptAllAsync);
        group.MapPost("/presents/{id}", AcceptOneAsync);
        group.MapGet("/status", StatusAsync);
        return app;
    }

    private static async Task<Ok<DataEnvelope>> ListAsync([AsParameters] RequestServices services)
    {
        long now = services.Now;
        string locale = services.User.Locale;
        var rows = await services.Server.Presents.PendingAsync(services.User.Id, now, services.Aborted);
        return Api.Data(new
        {
            presents = rows.Select(row => new
            {
                id = row.Id,
                name = Text(row.Name_Json, locale),
                description = Text(row.Description_Json, locale),
                time_now = Api.Text(now),
                available_till = Api.Text(row.Available_Till),
                present_type = row.Present_Type,
                count = row.Count,
            }).ToList(),
        });
    }

    private static async Task<Ok<DataEnvelope>> AcceptOneAsync(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        int accepted = await services.Server.Presents.AcceptAsync(services.User.Id, id, services.Now, services.Aborted);
        if (accepted == 0)
            throw ApiException.NotFound("no such present waiting");
        return Api.Data(new { accepted });
    }

    private static async Task<Ok<DataEnvelope>> AcceptAllAsync([AsParameters] RequestServices services)
    {
        int accepted = await services.Server.Presents.AcceptAsync(services.User.Id, null, services.Now, services.Aborted);
        return Api.Data(new { accepted });
    }

    private static async Task<Ok<DataEnvelope>> StatusAsync([AsParameters] RequestServices services)
    {
        var server = services.Server;
        long presents = await server.Presents.PendingCountAsync(services.User.Id, services.Now, services.Aborted);
        var read = await server.Posts.ReadByAsync(services.User.Id, services.Aborted);
        var posts = await PostEndpoints.AllPostIdsAsync(server, services.Aborted);
        return Api.Data(new { user = new { presentCount = presents, postCount = posts.Count(p => !read.Contains(p)) } });
    }

    private static string Text(string json, string locale) =>
        (JsonSerializer.Deserialize<LocalText>(json) ?? LocalText.Empty).Get(locale);
}
