namespace Zorva.Server.Content;

/// <summary>Thrown when the server starts on a pack with errors; the message lists every error.</summary>
public sealed class ContentPackException : Exception
{
    internal ContentPackException(IReadOnlyList<ContentError> errors)
        : base("The content pack has errors:\n" + string.Join('\n', errors)) => Errors = errors;

    internal IReadOnlyList<ContentError> Errors { get; }
}
