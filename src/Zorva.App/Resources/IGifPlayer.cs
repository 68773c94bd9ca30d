using Zorva.Engine.Media;
using Zorva.Engine.UI;

namespace Zorva.App.Resources;

/// <summary>What a GIF element hands its decoded frames to; the player starts at once.</summary>
public interface IGifPlayer
{
    /// <summary>Plays <paramref name="frames"/> (each shown for its delay in milliseconds) on <paramref name="image"/>, <paramref name="loopCount"/> times (0 = for ever).</summary>
    void Play(RawImage image, IReadOnlyList<Texture> frames, IReadOnlyList<int> delaysMs, int loopCount, int width, int height);
}
