using System.Numerics;

namespace Zorva.Engine.Raylib.Window;

/// <summary>Where the fixed portrait design sits inside a window of any size: scaled to fit, centred, bars around it.</summary>
/// <param name="Scale">Window pixels per design unit.</param>
/// <param name="Offset">Top-left corner of the design area in window pixels.</param>
/// <param name="DesignSize">The design's size in design units.</param>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 DesignSize)
{
    /// <summary>Fits <paramref name="design"/> into a window of <paramref name="window"/> pixels.</summary>
    public static Letterbox Fit(Vector2 window, Vector2 design)
    {
        if (design.X <= 0 || design.Y <= 0)
            throw new ArgumentOutOfRangeException(nameof(design), "The design needs a positive size.");
        if (window.X <= 0 || window.Y <= 0)
            return new Letterbox(0, Vector2.Zero, design);
        float scale = MathF.Min(window.X / design.X, window.Y / design.Y);
        var used = design * scale;
        // Whole pixels for the bars keep edges crisp and the picture checks stable.
        var offset = new Vector2(MathF.Floor((window.X - used.X) / 2), MathF.Floor((window.Y - used.Y) / 2));
        return new Letterbox(scale, offset, design);
    }

    /// <summary>Whether the design covers the window, so that no bars show.</summary>
    public static bool FillsWindow(Letterbox box, Vector2 window) =>
        box.Offset.X <= 0 && box.Offset.Y <= 0 && box.DesignSize.X * box.Scale >= window.X - 1 && box.DesignSize.Y * box.Scale >= window.Y - 1;

    /// <summary>The design area in window pixels.</summary>
    public (float X, float Y, float Width, float Height) Area => (Offset.X, Offset.Y, DesignSize.X * Scale, DesignSize.Y * Scale);

    /// <summary>A window pixel in design units with y down (the origin at the design's top left).</summary>
    public Vector2 WindowToDesign(Vector2 pixel) => Scale <= 0 ? Vector2.Zero : (pixel - Offset) / Scale;

    /// <summary>A design point (y down) in window pixels.</summary>
    public Vector2 DesignToWindow(Vector2 design) => Offset + design * Scale;

    /// <summary>Whether a window pixel falls inside the design area.</summary>
    public bool Contains(Vector2 pixel)
    {
        var d = WindowToDesign(pixel);
        return Scale > 0 && d.X >= 0 && d.Y >= 0 && d.X < DesignSize.X && d.Y < DesignSize.Y;
    }

    /// <summary>A window size of the design's aspect whose height is <paramref name="height"/> pixels.</summary>
    public static (int Width, int Height) WindowForHeight(int height, Vector2 design) =>
        ((int)MathF.Round(height * design.X / design.Y), height);
}
