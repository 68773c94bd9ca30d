using Zorva.Engine.Platform;
using Zorva.Engine.Testing.Platform;

namespace Zorva.Engine.Testing;

public sealed partial class HeadlessHost
{
    /// <summary>Rebuilds the platform services on a fresh temporary data folder, deleted with the host; call before the first frame.</summary>
    /// <param name="configure">Changes the other settings, e.g. <c>o =&gt; o with { AdsDailyCap = 2 }</c>.</param>
    /// <param name="wallClock">The calendar clock; a <see cref="ManualWallClock"/> lets a test move the date.</param>
    /// <param name="lockstep">How long each frame may wait for a local server's answers; sets <see cref="BackgroundGrace"/>.</param>
    public TempDataFolder UseTempDataFolder(
        Func<PlatformOptions, PlatformOptions>? configure = null, TimeProvider? wallClock = null, TimeSpan? lockstep = null)
    {
        var folder = new TempDataFolder();
        Engine.ConfigurePlatform(folder.Options(configure), wallClock);
        if (lockstep is { } grace)
            BackgroundGrace = grace;
        Engine.Disposing += _ => folder.Dispose();
        return folder;
    }
}
