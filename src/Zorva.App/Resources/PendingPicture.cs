using Zorva.Engine.Media;

namespace Zorva.App.Resources;

/// <summary>A picture being decoded off the loop: wait for <see cref="Task"/>, then read <see cref="Texture"/> (none when it did not decode).</summary>
public sealed class PendingPicture
{
    public Task Task { get; internal set; } = Task.CompletedTask;

    public Texture? Texture { get; internal set; }
}
