using Zorva.Engine.Headless;
using Zorva.Engine.Platform;
using Zorva.Engine.Testing.Audio;
using Zorva.Engine.Testing.Platform;

namespace Zorva.Engine.Testing;

/// <summary>What tests add to the headless host: a mixer that records its calls and a throw-away data folder.</summary>
public static class HeadlessHostTesting
{
    /// <summary>Installs a <see cref="RecordingMixer"/> as the engine's mixer (once) and returns it.</summary>
    public static RecordingMixer UseRecordingMixer(this HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Engine.Mixer is RecordingMixer recording)
            return recording;
        var mixer = new RecordingMixer(host.Engine);
        host.Engine.Mixer = mixer;
        return mixer;
    }

    /// <summary>Rebuilds the platform services on a fresh temporary data folder, deleted with the host; call before the first frame.</summary>
    /// <param name="host">The host whose engine gets the folder.</param>
    /// <param name="configure">Changes the other settings, e.g. <c>o =&gt; o with { AdsDailyCap = 2 }</c>.</param>
    /// <param name="wallClock">The calendar clock; a <see cref="ManualWallClock"/> lets a test move the date.</param>
    /// <param name="lockstep">How long each frame may wait for a local server's answers; sets <see cref="HeadlessHost.BackgroundGrace"/>.</param>
    public static TempDataFolder UseTempDataFolder(this HeadlessHost host,
        Func<PlatformOptions, PlatformOptions>? configure = null, TimeProvider? wallClock = null, TimeSpan? lockstep = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var folder = new TempDataFolder();
        host.Engine.ConfigurePlatform(folder.Options(configure), wallClock);
        if (lockstep is { } grace)
            host.BackgroundGrace = grace;
        host.Engine.Disposing += _ => folder.Dispose();
        return folder;
    }
}
