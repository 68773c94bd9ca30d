using Zorva.Engine.Assets;
using Zorva.Engine.Audio;

namespace Zorva.Engine;

public sealed partial class EngineHost
{
    /// <summary>Reference counts of textures and clips, and the release of those nothing uses.</summary>
    public AssetTracker Assets { get; private set; } = null!;

    /// <summary>The mixer audio players talk to; silent (but following play positions) until a host supplies a device.</summary>
    public IAudioMixer Mixer { get; set; } = null!;

    partial void InitializeMedia()
    {
        Assets = new AssetTracker();
        Mixer = new SilentMixer(() => Time.RealSinceStart);
    }

    partial void ReleaseUnusedMedia() => Assets.ReleaseUnused();
}
