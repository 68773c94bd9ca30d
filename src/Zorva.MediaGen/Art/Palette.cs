/*
 * Holds the colours, gradient stops and colour sets that the drawing code shares, so a change here
 * recolours every picture using the entry. The arrays are shared as well: readonly protects the
 * reference, not the elements, so callers must only read them.
 */
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>The title's shared colours: every scene and graphic picks from these so they read as one set.</summary>
internal static class Palette
{
    public static readonly Rgba Ink = Rgba.Hex("#241c3a");
    public static readonly Rgba Paper = Rgba.Hex("#fbf3e8");
    public static readonly Rgba Lantern = Rgba.Hex("#e8573f");
    public static readonly Rgba LanternGlow = Rgba.Hex("#ffb466");
    public static readonly Rgba Warm = Rgba.Hex("#ffd08a");
    public static readonly Rgba Gold = Rgba.Hex("#f2c46b");
    public static readonly Rgba Night = Rgba.Hex("#141637");

    /// <summary>
    /// Each stop pairs a position from 0 to 1 with a colour, in rising order. Painted down a height
    /// of 1334, the stop at 0.3 falls at about y 400.
    /// </summary>
    public static readonly (float, Rgba)[] DuskSky =
    [
        (0f, Rgba.Hex("#2d2f6f")), (0.3f, Rgba.Hex("#5f5aa2")), (0.55f, Rgba.Hex("#c889b0")),
        (0.75f, Rgba.Hex("#f4a98f")), (1f, Rgba.Hex("#ffdca3")),
    ];

    public static readonly (float, Rgba)[] NightSky =
    [
        (0f, Rgba.Hex("#0d0f2e")), (0.45f, Rgba.Hex("#1d2459")), (0.8f, Rgba.Hex("#3b3575")), (1f, Rgba.Hex("#74507e")),
    ];

    public static readonly (float, Rgba)[] DaySky =
    [
        (0f, Rgba.Hex("#7fb6e6")), (0.5f, Rgba.Hex("#b7daf1")), (0.85f, Rgba.Hex("#f1e4e4")), (1f, Rgba.Hex("#fbe9d6")),
    ];

    public static readonly (float, Rgba)[] AfternoonSky =
    [
        (0f, Rgba.Hex("#8dbbe8")), (0.55f, Rgba.Hex("#d3dff0")), (0.85f, Rgba.Hex("#f8dcc4")), (1f, Rgba.Hex("#ffd2a8")),
    ];

    public static readonly Rgba[] BokehWarm = [Rgba.Hex("#ffc27a"), Rgba.Hex("#ff9b6a"), Rgba.Hex("#ffe0a0"), Rgba.Hex("#f7a1b5")];
    public static readonly Rgba[] BokehCool = [Rgba.Hex("#9fb4ff"), Rgba.Hex("#c7a8ff"), Rgba.Hex("#ffd9a8"), Rgba.Hex("#8fd8ff")];

    /// <summary>
    /// Returns the very array it is given; it only lets stops be written as a plain argument list.
    /// </summary>
    public static (float, Rgba)[] Stops(params (float, Rgba)[] stops) => stops;
}
