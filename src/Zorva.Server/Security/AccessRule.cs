namespace Zorva.Server.Security;

internal enum AccessRule
{
    /// <summary>Health and media: no key.</summary>
    Anyone,

    /// <summary>The environment key and the app token.</summary>
    AppToken,

    /// <summary>The environment key and a live access token.</summary>
    SignedIn,

    /// <summary>The admin key, from loopback only.</summary>
    Admin,
}
