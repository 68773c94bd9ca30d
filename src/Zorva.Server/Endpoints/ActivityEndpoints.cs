using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>The review schedule, rewarded-video tokens and tracking events.</summary>
internal static class ActivityEndpoints
{
    private const long AdTokenLifetime = 3600;
    private const int MaxStoredValue = 8_192;

    public static IEndpointRouteBuilder MapActivity(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1", "Activity");
        group.MapGet("/users/self/review", ReviewAsync);
        group.MapPost("/users/self/review", AnswerReviewAsync);
        group.MapGet("/ads", NewAdTokenAsync);
        group.MapPost("/ads", FinishAdAsync);
        group.MapPost("/users/self/trackings/{eventName}", TrackAsync).WithMetadata(new LargeForm());
        return app;
    }

    private static async Task<Ok<DataEnvelope>> ReviewAsync([AsParameters] RequestServices services)
    {
        var (_, next) = await services.Server.Activity.NextReviewAsync(services.User.Id, services.Aborted);
        return Api.Data(new { time_now = services.Now, next_review = next });
    }

    private static async Task<Ok<DataEnvelope>> AnswerReviewAsync(FormFields form, [AsParameters] RequestServices services)
    {
        bool reviewed = form.Bool("is_reviewed") ?? throw ApiException.BadRequest("'is_reviewed' is missing");
        var options = services.Server.Options;
        long next = services.Now + 86_400L * (reviewed ? options.ReviewAgainDaysAfterRating : options.ReviewAgainDaysAfterLater);
        await services.Server.Activity.SetNextReviewAsync(services.User.Id, next, services.Aborted);
        return Api.Data(new { time_now = services.Now, next_review = next });
    }

    private static async Task<Ok<DataEnvelope>> NewAdTokenAsync([AsParameters] RequestServices services)
    {
        string token = Secrets.NewToken();
        await services.Server.Activity.AddAdTokenAsync(services.User.Id, Secrets.Hash(token), services.Now, services.Aborted);
        return Api.Data(new { ad_token = token });
    }

    /// <summary>A returned token grants the video's present once; the same token again is answered without a second grant.</summary>
    private static async Task<Ok<DataEnvelope>> FinishAdAsync(FormFields form, [AsParameters] RequestServices services)
    {
        var server = services.Server;
        var reward = server.Pack.Presents.RewardedVideo ?? throw ApiException.NotFound("no rewarded video is offered");
        string token = form.Required("ad_token");
        if (token.Length > 128)
            throw ApiException.BadRequest("invalid ad token");
        string hash = Secrets.Hash(token);
        string userId = services.User.Id;
        long now = services.Now;
        long dayStart = now - now % 86_400;
        int limit = server.Pack.Presents.RewardedVideoDailyLimit;
        var outcome = await server.Database.WriteAsync(async (connection, transaction) =>
        {
            if (await ActivityStore.AdTokenUsedAsync(connection, transaction, userId, hash))
                return "repeated";
            if (await ActivityStore.AdsUsedSinceAsync(connection, transaction, userId, dayStart) >= limit)
                return "limit";
            if (await ActivityStore.ClaimAdTokenAsync(connection, transaction, userId, hash, now - AdTokenLifetime, now) != 1)
                return "unknown";
            await PresentStore.GiveAsync(connection, transaction, userId, reward.Name, reward.Description, reward.PresentType,
                reward.Count, now, now + reward.ValidDays * 86_400L);
            return "granted";
        }, services.Aborted);
        return outcome switch
        {
            "granted" => Api.Data(new { granted = true }),
            "repeated" => Api.Data(new { granted = false }),
            "limit" => throw new ApiException(StatusCodes.Status429TooManyRequests, "the daily limit of videos is reached"),
            _ => throw ApiException.BadRequest("unknown or expired ad token"),
        };
    }

    private static async Task<Ok<DataEnvelope>> TrackAsync(string eventName, FormFields form, [AsParameters] RequestServices services)
    {
        if (!Ids.IsEventName(eventName))
            throw ApiException.BadRequest("invalid event name");
        // Reports are for reading, not for replaying: long values (log excerpts) are kept cut short.
        var fields = form.All.ToDictionary(pair => pair.Key,
            pair => pair.Value.Select(v => v is { Length: > MaxStoredValue } ? v[..MaxStoredValue] + "…" : v ?? "").ToArray());
        string json = JsonSerializer.Serialize(fields);
        await services.Server.Activity.AddTrackingAsync(services.User.Id, eventName, json, services.Now, services.Aborted);
        return Api.NoData();
    }
}
