namespace Zorva.Server.Security;

/// <summary>Endpoint metadata naming the key a request must carry; the access gate checks it before the body is read.</summary>
internal sealed class RequiresAccess
{
    public static readonly RequiresAccess Anyone = new(AccessRule.Anyone);
    public static readonly RequiresAccess AppToken = new(AccessRule.AppToken);
    public static readonly RequiresAccess SignedIn = new(AccessRule.SignedIn);
    public static readonly RequiresAccess Admin = new(AccessRule.Admin);

    private RequiresAccess(AccessRule rule) => Rule = rule;

    public AccessRule Rule { get; }
}
