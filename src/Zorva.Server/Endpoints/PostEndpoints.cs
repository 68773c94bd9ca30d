using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Content;
using Zorva.Server.Data;

namespace Zorva.Server.Endpoints;

/// <summary>News: the pack's posts and those operators add, with read marks per user.</summary>
internal static class PostEndpoints
{
    public static IEndpointRouteBuilder MapPosts(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1/posts", "Posts");
        group.MapGet("", ListAsync);
        group.MapGet("/{id}", OneAsync);
        group.MapPost("/{id}", MarkReadAsync);
        return app;
    }

    public static async Task<IReadOnlyList<string>> AllPostIdsAsync(ServerContext server, CancellationToken cancellationToken)
    {
        var added = await server.Posts.AllAsync(cancellationToken);
        return [.. added.Select(p => p.Id), .. server.Pack.Posts.Select(p => p.Id)];
    }

    private static async Task<IReadOnlyList<NewsPost>> AllAsync(ServerContext server, CancellationToken cancellationToken)
    {
        var added = await server.Posts.AllAsync(cancellationToken);
        return [.. added.Select(FromRow), .. server.Pack.Posts];
    }

    private static async Task<Ok<DataEnvelope>> ListAsync([AsParameters] RequestServices services)
    {
        var posts = await AllAsync(services.Server, services.Aborted);
        var read = await services.Server.Posts.ReadByAsync(services.User.Id, services.Aborted);
        string locale = services.User.Locale;
        return Api.Data(new
        {
            posts = posts.Select(p => new { id = p.Id, name = p.Name.Get(locale), available_on_time = p.AvailableOn, is_read = read.Contains(p.Id) })
                .ToList(),
        });
    }

    private static async Task<Ok<DataEnvelope>> OneAsync(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        var post = (await AllAsync(services.Server, services.Aborted)).FirstOrDefault(p => p.Id == id)
            ?? throw ApiException.NotFound("unknown post");
        string locale = services.User.Locale;
        var media = services.Server.Media;
        var blocks = post.Blocks.Select(block => new Dictionary<string, object?>
        {
            ["type"] = block.Type,
            ["content"] = block.Content?.Get(locale) ?? "",
            ["bannerUrl"] = media.Url(block.Image),
            ["link"] = block.Link ?? "",
            ["link_type"] = block.LinkType ?? "",
        }).ToList();
        return Api.Data(new { id = post.Id, name = post.Name.Get(locale), available_on_time = post.AvailableOn, hype = new { blocks } });
    }

    private static async Task<Ok<DataEnvelope>> MarkReadAsync(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        var ids = await AllPostIdsAsync(services.Server, services.Aborted);
        if (!ids.Contains(id))
            throw ApiException.NotFound("unknown post");
        await services.Server.Posts.MarkReadAsync(services.User.Id, id, services.Aborted);
        return Api.Data(new { id, is_read = true });
    }

    private static NewsPost FromRow(PostRow row) => new()
    {
        Id = row.Id,
        Name = JsonSerializer.Deserialize<LocalText>(row.Name_Json) ?? LocalText.Empty,
        AvailableOn = row.Available_On,
        Blocks = JsonSerializer.Deserialize<List<NewsBlock>>(row.Blocks_Json) ?? [],
    };
}
