/*
 * Builds the typed results that endpoint handlers return, so that bodies keep one shape across
 * groups. Payloads are wrapped in DataEnvelope and refusal messages in ErrorEnvelope, while
 * Account passes on an envelope that its caller has already filled.
 */
using Microsoft.AspNetCore.Http.HttpResults;

namespace Zorva.Server.Endpoints;

/// <summary>Shorthands for the answers every group gives.</summary>
internal static class Api
{
    public static Ok<DataEnvelope<T>> Data<T>(T payload) => TypedResults.Ok(new DataEnvelope<T>(payload));

    /// <summary>
    /// The body is still an envelope, with a null payload, rather than an empty response.
    /// </summary>
    public static Ok<DataEnvelope<object?>> NoData() => TypedResults.Ok(new DataEnvelope<object?>(null));

    public static Ok<AccountEnvelope> Account(AccountEnvelope answer) => TypedResults.Ok(answer);

    public static BadRequestError BadRequest(string message) => TypedResults.BadRequest(ErrorEnvelope.Of(message));

    public static NotFoundError NotFound(string message) => TypedResults.NotFound(ErrorEnvelope.Of(message));

    public static ConflictError Conflict(string message) => TypedResults.Conflict(ErrorEnvelope.Of(message));

    /// <summary>
    /// Written as JSON with an explicit status because TypedResults.Forbid carries no body and
    /// would hand the answer to the authentication handler instead.
    /// </summary>
    public static StatusError Forbidden(string message) =>
        TypedResults.Json(ErrorEnvelope.Of(message), statusCode: StatusCodes.Status403Forbidden);

    public static StatusError TooManyRequests(string message) =>
        TypedResults.Json(ErrorEnvelope.Of(message), statusCode: StatusCodes.Status429TooManyRequests);

    public static StatusError Unavailable(string message) =>
        TypedResults.Json(ErrorEnvelope.Of(message), statusCode: StatusCodes.Status503ServiceUnavailable);

    /// <summary>Unix seconds as the decimal text that some fields carry.</summary>
    public static string Text(long unixSeconds) => unixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
