namespace Zorva.Server.Content;

/// <summary>A post shown in the news popup at start until <see cref="Until"/>.</summary>
internal sealed record Feature
{
    public required string PostId { get; init; }
    public required DateTimeOffset Until { get; init; }
}
