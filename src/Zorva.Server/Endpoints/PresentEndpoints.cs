/*
 * Lists and accepts the presents waiting for a signed-in user, and counts waiting presents and
 * unread posts for the menu. Each store call on presents gets the current server time, so what is
 * waiting is judged at the moment of the request. Accepting one and accepting all share one store
 * method, told apart by whether an id is passed.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Content;
using Zorva.Server.Security;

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

    private static async Task<Ok<DataEnvelope<PresentListAnswer>>> ListAsync(CurrentUser user, [AsParameters] PresentServices services)
    {
        // The clock is read once, so the time that selects the rows is also the "time_now" shown
        // beside each "available_till".
        long now = services.Clock.Now;
        string locale = user.Locale;
        var rows = await services.Presents.PendingAsync(user.Id, now, services.Aborted);
        return Api.Data(new PresentListAnswer(rows.Select(row => new PresentView(row.Id, Text(row.Name_Json, locale),
            Text(row.Description_Json, locale), Api.Text(now), Api.Text(row.Available_Till), row.Present_Type, row.Count)).ToList()));
    }

    private static async Task<Results<Ok<DataEnvelope<PresentsAccepted>>, NotFoundError>> AcceptOneAsync(string id, CurrentUser user,
        [AsParameters] PresentServices services)
    {
        // The count decides the answer: 0 means nothing was accepted under this id for this user,
        // and becomes a 404.
        int accepted = await services.Presents.AcceptAsync(user.Id, id, services.Clock.Now, services.Aborted);
        return accepted == 0 ? Api.NotFound("no such present waiting") : Api.Data(new PresentsAccepted(accepted));
    }

    /// <summary>
    /// A null id asks for all waiting presents. An empty box is a normal answer here, with
    /// "accepted" 0 rather than a 404.
    /// </summary>
    private static async Task<Ok<DataEnvelope<PresentsAccepted>>> AcceptAllAsync(CurrentUser user, [AsParameters] PresentServices services) =>
        Api.Data(new PresentsAccepted(await services.Presents.AcceptAsync(user.Id, null, services.Clock.Now, services.Aborted)));

    private static async Task<Ok<DataEnvelope<StatusAnswer>>> StatusAsync(CurrentUser user, [AsParameters] PresentServices services)
    {
        long presents = await services.Presents.PendingCountAsync(user.Id, services.Clock.Now, services.Aborted);
        var read = await services.Posts.ReadByAsync(user.Id, services.Aborted);
        var posts = await services.News.IdsAsync(services.Aborted);
        // Counting starts from the current posts, so a mark for a post no longer listed changes
        // nothing: posts a, b, c with marks a, x give 2.
        return Api.Data(new StatusAnswer(new BadgeCounts(presents, posts.Count(p => !read.Contains(p)))));
    }

    /// <summary>
    /// A stored JSON null gives the empty text, but malformed JSON throws and fails the request.
    /// </summary>
    private static string Text(string json, string locale) =>
        (JsonSerializer.Deserialize<LocalText>(json) ?? LocalText.Empty).Get(locale);
}
