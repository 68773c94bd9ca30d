using System.Runtime.CompilerServices;
using Zorva.Engine;
using Zorva.Engine.Media;

namespace Zorva.App.Home;

/// <summary>
/// How many new pictures the home page may put on screen in one frame. A picture shown for the first time is copied to
/// the graphics device when it is first drawn; a shelf's worth of covers arriving together would copy them all in one
/// frame, so each frame takes pictures up to a budget of pixels and the rest wait for the next.
/// </summary>
public sealed class PictureReveal
{
    /// <summary>Pixels a frame may newly show: four or five covers, two banners; a larger picture still goes alone.</summary>
    public const long PixelsPerFrame = 600_000;

    private static readonly ConditionalWeakTable<EngineHost, PictureReveal> s_gates = [];

    private readonly EngineHost _host;
    private long _frame = -1, _used;

    private PictureReveal(EngineHost host) => _host = host;

    /// <summary>The gate of <paramref name="host"/>'s home pictures.</summary>
    public static PictureReveal For(EngineHost host) => s_gates.GetValue(host, h => new PictureReveal(h));

    /// <summary>Whether <paramref name="texture"/> may be shown in this frame; if so its pixels count against the frame.</summary>
    public bool TryTake(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_frame != _host.Time.FrameCount)
            (_frame, _used) = (_host.Time.FrameCount, 0);
        long pixels = (long)texture.Width * texture.Height;
        if (_used > 0 && _used + pixels > PixelsPerFrame)
            return false;
        _used += pixels;
        return true;
    }
}
