using Zorva.Server.Security;

namespace Zorva.Server.Endpoints;

/// <summary>The one way app routes are grouped, so that no group of a signed-in user's routes misses its token check.</summary>
internal static class ApiGroups
{
    /// <summary>Routes under <paramref name="prefix"/> that need a valid access token; form posts carry no antiforgery token.</summary>
    public static RouteGroupBuilder MapSignedIn(this IEndpointRouteBuilder app, string prefix, string tag) =>
        app.MapGroup(prefix).WithMetadata(RequiresAccess.SignedIn).AddEndpointFilter<RouteIdFilter>().DisableAntiforgery().WithTags(tag);

    /// <summary>Routes that carry the app token shared by every installation (sign-up and token requests).</summary>
    public static RouteGroupBuilder MapWithAppToken(this IEndpointRouteBuilder app, string prefix, string tag) =>
        app.MapGroup(prefix).WithMetadata(RequiresAccess.AppToken).DisableAntiforgery().WithTags(tag);
}
