/*
 * Checks how Letterbox.Fit places a 750 by 1334 design in a window: the smaller of the two side
 * ratios is the scale, the space left over is halved into bars, and points convert both ways
 * through that scale and offset.
 */
using System.Numerics;
using Zorva.Engine.Raylib.Window;

namespace Zorva.Engine.Raylib.Tests.Window;

public class LetterboxTests
{
    private static readonly Vector2 Design = new(750, 1334);

    /// <summary>
    /// In the last row the height decides: 1024 / 1334 = 0.7676 makes the design 575.7 wide, and
    /// the bar of (1280 - 575.7) / 2 = 352.1 is expected as a whole 352.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1.0, 0, 0)]      // exact
    [InlineData(375, 667, 0.5, 0, 0)]       // half
    [InlineData(1000, 1334, 1.0, 125, 0)]   // wider: bars left and right
    [InlineData(750, 2000, 1.0, 0, 333)]    // taller: bars top and bottom
    [InlineData(1280, 1024, 0.767616, 352, 0)]
    public void TheDesignFitsCentredWithBarsOnTheLongerSide(int width, int height, double scale, int offsetX, int offsetY)
    {
        var box = Letterbox.Fit(new Vector2(width, height), Design);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), box.Offset);
        var (_, _, w, h) = box.Area;
        Assert.True(w <= width + 0.01f && h <= height + 0.01f);
    }

    [Fact]
    public void WindowAndDesignPointsMapBothWaysAndBarsAreOutside()
    {
        var box = Letterbox.Fit(new Vector2(1000, 1334), Design);

        Assert.Equal(new Vector2(375, 667), box.WindowToDesign(new Vector2(500, 667)));
        Assert.Equal(new Vector2(500, 667), box.DesignToWindow(new Vector2(375, 667)));
        // The bars are 125 wide, so x 60 lies in the left one and x 130 just inside the design.
        Assert.False(box.Contains(new Vector2(60, 600)));
        Assert.True(box.Contains(new Vector2(130, 600)));
    }

    [Fact]
    public void AClosedOrMinimisedWindowHasNoScaleInsteadOfDividingByZero()
    {
        var box = Letterbox.Fit(Vector2.Zero, Design);

        Assert.Equal(0, box.Scale);
        Assert.Equal(Vector2.Zero, box.WindowToDesign(new Vector2(10, 10)));
        Assert.False(box.Contains(Vector2.Zero));
    }
}
