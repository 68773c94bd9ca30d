namespace Zorva.Server.Security;

/// <summary>The user whose access token authorised the request.</summary>
internal sealed record CurrentUser(string Id, string Locale)
{
    private const string Key = "zorva.user";

    public static CurrentUser Of(HttpContext context) =>
        context.Items[Key] as CurrentUser ?? throw new InvalidOperationException("the endpoint has no access-token filter");

    public static void Set(HttpContext context, CurrentUser user) => context.Items[Key] = user;
}
