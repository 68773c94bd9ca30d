namespace Zorva.Server.Data;

/// <summary>What the token check needs: whose token, until when, and whether the user's stamp still matches.</summary>
internal sealed class TokenLookup
{
    public string UserId { get; set; } = "";
    public long ExpiresAt { get; set; }
    public string TokenStamp { get; set; } = "";
    public string UserStamp { get; set; } = "";
    public string Locale { get; set; } = "en";
}
