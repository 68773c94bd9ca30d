namespace Zorva.Server.Security;

/// <summary>The user whose access token authorised the request; handlers take it as a parameter.</summary>
internal sealed record CurrentUser(string Id, string Locale)
{
    private const string Key = "zorva.user";

    /// <summary>Set by the access gate; absent only on an endpoint that does not require a signed-in user.</summary>
    public static ValueTask<CurrentUser?> BindAsync(HttpContext context) => ValueTask.FromResult(context.Items[Key] as CurrentUser);

    public static void Set(HttpContext context, CurrentUser user) => context.Items[Key] = user;
}
