namespace Zorva.Server.Security;

/// <summary>Reads "Bearer {environment key} {token}" and checks the environment key.</summary>
internal static class BearerHeader
{
    /// <summary>The token part, or null when the header is missing, malformed or names another environment.</summary>
    public static string? Token(HttpContext context, string envKey)
    {
        string? header = context.Request.Headers.Authorization;
        if (header is null || !header.StartsWith("Bearer ", StringComparison.Ordinal))
            return null;
        string rest = header["Bearer ".Length..];
        int space = rest.IndexOf(' ', StringComparison.Ordinal);
        if (space <= 0)
            return null;
        string env = rest[..space];
        string token = rest[(space + 1)..];
        if (token.Length == 0 || token.Length > 512 || !Secrets.FixedTimeEquals(env, envKey))
            return null;
        return token;
    }
}
