using Microsoft.AspNetCore.Http.HttpResults;

namespace Zorva.Server.Endpoints;

/// <summary>Shorthands for the answers every group gives.</summary>
internal static class Api
{
    public static Ok<DataEnvelope> Data(object? payload) => TypedResults.Ok(new DataEnvelope(payload));

    public static Ok<DataEnvelope> NoData() => TypedResults.Ok(new DataEnvelope(null));

    public static Ok<AccountEnvelope> Account(AccountEnvelope answer) => TypedResults.Ok(answer);

    /// <summary>Unix seconds as the decimal text that some fields carry.</summary>
    public static string Text(long unixSeconds) => unixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
