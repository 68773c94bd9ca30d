namespace Zorva.Server.Content;

/// <summary>Thrown by <see cref="ContentPackLoader.LoadOrThrow"/>; the message lists every error.</summary>
public sealed class ContentPackException(IReadOnlyList<ContentError> errors)
    : Exception("The content pack has errors:\n" + string.Join('\n', errors))
{
    public IReadOnlyList<ContentError> Errors { get; } = errors;
}
