/*
 * Answers the news requests of a signed-in user: the list, one post, and the report that a post
 * was read. Posts come from the news board and read marks from the post store, keyed by user id,
 * and the handlers join the two in memory. Texts are picked by the user's locale just before the
 * answer is built.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Security;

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

    private static async Task<Ok<DataEnvelope<PostListAnswer>>> ListAsync(CurrentUser user, [AsParameters] PostServices services)
    {
        var posts = await services.News.AllAsync(services.Aborted);
        var read = await services.Posts.ReadByAsync(user.Id, services.Aborted);
        string locale = user.Locale;
        return Api.Data(new PostListAnswer(
            posts.Select(p => new PostListEntry(p.Id, p.Name.Get(locale), p.AvailableOn, read.Contains(p.Id))).ToList()));
    }

    /// <summary>
    /// Fetching a post does not mark it as read; the client has to send the POST on the same path
    /// for that.
    /// </summary>
    private static async Task<Results<Ok<DataEnvelope<PostAnswer>>, NotFoundError>> OneAsync(string id, CurrentUser user,
        [AsParameters] PostServices services)
    {
        if ((await services.News.AllAsync(services.Aborted)).FirstOrDefault(p => p.Id == id) is not { } post)
            return Api.NotFound("unknown post");
        string locale = user.Locale;
        var media = services.Media;
        var blocks = post.Blocks.Select(block => new PostBlockView(block.Type, block.Content?.Get(locale) ?? "", media.Url(block.Image),
            block.Link ?? "", block.LinkType ?? "")).ToList();
        return Api.Data(new PostAnswer(post.Id, post.Name.Get(locale), post.AvailableOn, new PostBody(blocks)));
    }

    private static async Task<Results<Ok<DataEnvelope<PostRead>>, NotFoundError>> MarkReadAsync(string id, CurrentUser user,
        [AsParameters] PostServices services)
    {
        // The id is checked before the write, so no read mark is stored for an id that is not
        // among the current posts.
        if (!(await services.News.IdsAsync(services.Aborted)).Contains(id))
            return Api.NotFound("unknown post");
        await services.Posts.MarkReadAsync(user.Id, id, services.Aborted);
        return Api.Data(new PostRead(id, true));
    }
}
