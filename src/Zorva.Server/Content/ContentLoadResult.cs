namespace Zorva.Server.Content;

/// <summary>The loaded pack, or every error found; <see cref="Pack"/> is null whenever there is an error.</summary>
internal sealed record ContentLoadResult(ContentPack? Pack, IReadOnlyList<ContentError> Errors)
{
    public bool Succeeded => Pack is not null && Errors.Count == 0;
}
