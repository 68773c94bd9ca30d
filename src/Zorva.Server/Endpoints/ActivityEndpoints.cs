/*
 * Serves the signed-in user's review reminders, rewarded videos and tracking events, with times in
 * seconds from the server clock. A video takes two calls: NewAdTokenAsync hands out a token and
 * stores its hash, then FinishAdAsync hashes the returned token, claims it and gives the present.
 * Claims and tracking each run their checks and their insert in one database write, so the limits
 * are tested in the same transaction that stores the result. Those writes return a refusal as a
 * value, which is turned into an HTTP answer afterwards.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Data;
using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>The review schedule, rewarded-video tokens and tracking events.</summary>
internal static class ActivityEndpoints
{
    /// <summary>
    /// Seconds a token can wait between being issued and being claimed; FinishAdAsync subtracts it
    /// from the current time to get the oldest issue time it accepts.
    /// </summary>
    private const long AdTokenLifetime = 3600;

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

    private static async Task<Ok<DataEnvelope<ReviewAnswer>>> ReviewAsync(CurrentUser user, [AsParameters] ActivityServices services)
    {
        var (_, next) = await services.Activity.NextReviewAsync(user.Id, services.Aborted);
        return Api.Data(new ReviewAnswer(services.Clock.Now, next));
    }

    private static async Task<Results<Ok<DataEnvelope<ReviewAnswer>>, BadRequestError>> AnswerReviewAsync(FormFields form, CurrentUser user,
        [AsParameters] ActivityServices services)
    {
        // Only a missing value is refused here; false is a valid answer and selects the "later"
        // delay below.
        if (form.Bool("is_reviewed") is not { } reviewed)
            return Api.BadRequest("'is_reviewed' is missing");
        var options = services.Options;
        long now = services.Clock.Now;
        // The long factor keeps the multiplication in 64 bits. With a delay of 30 days, next is
        // now + 2,592,000.
        long next = now + 86_400L * (reviewed ? options.ReviewAgainDaysAfterRating : options.ReviewAgainDaysAfterLater);
        await services.Activity.SetNextReviewAsync(user.Id, next, services.Aborted);
        return Api.Data(new ReviewAnswer(now, next));
    }

    private static async Task<Ok<DataEnvelope<AdTokenAnswer>>> NewAdTokenAsync(CurrentUser user, [AsParameters] ActivityServices services)
    {
        // The plain token exists only in this answer. The database gets its hash, so FinishAdAsync
        // must hash with the same Secrets.Hash to find it.
        string token = Secrets.NewToken();
        await services.Activity.AddAdTokenAsync(user.Id, Secrets.Hash(token), services.Clock.Now, services.Aborted);
        return Api.Data(new AdTokenAnswer(token));
    }

    /// <summary>A returned token grants the video's present once; the same token again is answered without a second grant.</summary>
    private static async Task<Results<Ok<DataEnvelope<AdGranted>>, BadRequestError, NotFoundError, StatusError>> FinishAdAsync(
        FormFields form, CurrentUser user, [AsParameters] ActivityServices services)
    {
        if (services.Pack.Presents.RewardedVideo is not { } reward)
            return Api.NotFound("no rewarded video is offered");
        string token = form.Required("ad_token");
        if (token.Length > 128)
            return Api.BadRequest("invalid ad token");
        string hash = Secrets.Hash(token);
        string userId = user.Id;
        long now = services.Clock.Now;
        // Rounds down to a multiple of 86,400, so the daily count restarts at a fixed moment for
        // all users rather than 24 hours after a claim: 200,000 gives 172,800.
        long dayStart = now - now % 86_400;
        int limit = services.Pack.Presents.RewardedVideoDailyLimit;
        var outcome = await services.Database.WriteAsync(async (connection, transaction) =>
        {
            // One claim per user at a time: a second request with the same token waits and then finds it used, and
            // parallel claims of different tokens cannot both pass the daily count.
            await ActivityStore.LockUserAsync(connection, transaction, userId);
            // Tested before the daily limit, so that resending the token that used up the last
            // video of the day is still answered as a repeat and not as a refusal.
            if (await ActivityStore.AdTokenUsedAsync(connection, transaction, userId, hash))
                return AdOutcome.Repeated;
            // The count does not yet include this claim, hence >=: with a limit of 5, the fifth
            // video passes with 4 counted and the sixth is refused.
            if (await ActivityStore.AdsUsedSinceAsync(connection, transaction, userId, dayStart) >= limit)
                return AdOutcome.DailyLimit;
            // Anything but one claimed row means that this user has no such token or that it is
            // too old. The claim comes before the present, so nothing is given without one.
            if (await ActivityStore.ClaimAdTokenAsync(connection, transaction, userId, hash, now - AdTokenLifetime, now) != 1)
                return AdOutcome.Unknown;
            await PresentStore.GiveAsync(connection, transaction, userId, reward.Name, reward.Description, reward.PresentType,
                reward.Count, now, now + reward.ValidDays * 86_400L);
            return AdOutcome.Granted;
        }, services.Aborted);
        return outcome switch
        {
            AdOutcome.Granted => Api.Data(new AdGranted(true)),
            AdOutcome.Repeated => Api.Data(new AdGranted(false)),
            AdOutcome.DailyLimit => Api.TooManyRequests("the daily limit of videos is reached"),
            _ => Api.BadRequest("unknown or expired ad token"),
        };
    }

    /// <summary>
    /// Stores an event with its fields. What one user can store is bounded three ways: one event's fields are cut to
    /// fit its byte budget (long values, such as log excerpts, are kept cut short), events per minute, and bytes in all.
    /// </summary>
    private static async Task<Results<Ok<DataEnvelope<object?>>, BadRequestError, StatusError>> TrackAsync(string eventName,
        FormFields form, CurrentUser user, [AsParameters] ActivityServices services)
    {
        if (!Ids.IsEventName(eventName))
            return Api.BadRequest("invalid event name");
        var options = services.Options;
        // Null means that even cutting the fields could not bring the event within its budget;
        // nothing is counted or stored then.
        if (TrackedFields.Fit(form.All, options.TrackingEventBytes) is not { } json)
            return Api.BadRequest("too many fields to keep");
        // Counts encoded bytes, not characters, since the user's total is kept in bytes: "é" is
        // one char but adds 2.
        long bytes = System.Text.Encoding.UTF8.GetByteCount(json);
        string userId = user.Id;
        long now = services.Clock.Now;
        string perMinute = AttemptLimits.Key("track:" + userId);
        string total = AttemptLimits.Key("track-bytes:" + userId);
        // Holds the refusal text, or null when the event was saved, so null is the success case in
        // the return below.
        var stored = await services.Database.WriteAsync(async (connection, transaction) =>
        {
            if (!await CounterStore.TryTakeAsync(connection, transaction, perMinute, 1, options.TrackingEventsPerMinute, 60, now))
                return "too many events, try again later";
            // Charges the size of this event rather than 1, and runs before the insert, so an
            // event that would not fit the user's total is never added.
            if (!await CounterStore.TryTakeAsync(connection, transaction, total, bytes, options.TrackingBytesPerUser, CounterStore.Forever, now))
                return "no more events can be stored for this user";
            await ActivityStore.AddTrackingAsync(connection, transaction, userId, eventName, json, now);
            return null;
        }, services.Aborted);
        return stored is null ? Api.NoData() : Api.TooManyRequests(stored);
    }

    /// <summary>
    /// Result of the claim transaction. The switch in FinishAdAsync names each value but Unknown,
    /// which falls to its default arm, so a value added here would be answered as a bad token until
    /// it gets its own arm.
    /// </summary>
    private enum AdOutcome
    {
        Granted,
        Repeated,
        DailyLimit,
        Unknown,
    }
}
