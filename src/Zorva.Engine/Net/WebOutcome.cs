using Zorva.Engine.Audio;
using Zorva.Engine.Media;

namespace Zorva.Engine.Net;

/// <summary>What the background transport found, handed to the frame loop in one piece.</summary>
internal sealed record WebOutcome(WebResult Result, long ResponseCode, string Error)
{
    public IReadOnlyDictionary<string, string>? Headers { get; init; }

    public byte[] Bytes { get; init; } = [];

    public string? Charset { get; init; }

    public Texture? Texture { get; init; }

    public AudioClip? AudioClip { get; init; }
}
