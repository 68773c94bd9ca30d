/*
 * Tests how Mask.Of turns shapes into per-pixel coverage between 0 and 1, and how Blurred spreads
 * it. Since a fully covered pixel counts as 1, the sum of the coverage can be compared with an
 * area worked out by geometry.
 */
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Tests.Raster;

public sealed class MaskTests
{
    /// <summary>
    /// Areas count only what lies on the 100 x 80 canvas: the rectangle from x = -30, 50 wide,
    /// keeps 20 columns. Overlaps count once, so the squares give 400 + 400 - 100 = 700 whichever
    /// way they are wound.
    /// </summary>
    public static TheoryData<string, double> Shapes => new()
    {
        { "rect 10.25,5.5 20.5x7.25", 20.5 * 7.25 },
        { "circle 50,40 r17.3", Math.PI * 17.3 * 17.3 },
        { "rect -30,10 50x20 (past the left edge)", 20 * 20 },
        { "rect 90,10 50x20 (past the right edge)", 10 * 20 },
        { "rect 10,-5 20x10 (past the top)", 20 * 5 },
        { "triangle 0,0 100,0 0,80", 100 * 80 / 2.0 },
        { "two overlapping squares", 20 * 20 + 20 * 20 - 10 * 10 },
        { "two overlapping squares wound opposite ways", 20 * 20 + 20 * 20 - 10 * 10 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void CoverageAddsUpToTheVisibleArea(string shape, double area)
    {
        Shape s = shape switch
        {
            "rect 10.25,5.5 20.5x7.25" => new Shape().Rect(10.25f, 5.5f, 20.5f, 7.25f),
            "circle 50,40 r17.3" => new Shape().Circle(50, 40, 17.3f),
            "rect -30,10 50x20 (past the left edge)" => new Shape().Rect(-30, 10, 50, 20),
            "rect 90,10 50x20 (past the right edge)" => new Shape().Rect(90, 10, 50, 20),
            "rect 10,-5 20x10 (past the top)" => new Shape().Rect(10, -5, 20, 10),
            "triangle 0,0 100,0 0,80" => new Shape().Polygon(new(0, 0), new(100, 0), new(0, 80)),
            "two overlapping squares" => new Shape().Rect(10, 10, 20, 20).Rect(20, 20, 20, 20),
            _ => new Shape().Rect(10, 10, 20, 20).Polygon(new(20, 20), new(20, 40), new(40, 40), new(40, 20)),
        };

        Mask mask = Mask.Of(s, 100, 80);

        // The tolerance grows with the area: the circle covers about 940.2, so the sum may be off
        // by about 4.3.
        Assert.Equal(area, mask.Coverage.Sum(), area * 0.004 + 0.5);
        Assert.All(mask.Coverage, c => Assert.InRange(c, 0f, 1f));
    }

    [Fact]
    public void EdgePixelsAreCoveredByTheirShareOfTheShape()
    {
        // The rectangle spans x 2.25 to 5.75 and y 1 to 3, so columns 2 and 5 are covered by three
        // quarters.
        Mask mask = Mask.Of(new Shape().Rect(2.25f, 1, 3.5f, 2), 10, 4);

        Assert.Equal(0.75f, mask.At(2, 1), 3);
        Assert.Equal(1f, mask.At(3, 1), 3);
        Assert.Equal(0.75f, mask.At(5, 2), 3);
        Assert.Equal(0f, mask.At(6, 2), 3);
        Assert.Equal(0f, mask.At(3, 0), 3);
    }

    [Fact]
    public void BlurSpreadsCoverageWithoutLosingIt()
    {
        Mask sharp = Mask.Of(new Shape().Rect(30, 30, 40, 40), 100, 100);

        Mask soft = sharp.Blurred(5, 100, 100);

        Assert.Equal(sharp.Coverage.Sum(), soft.Coverage.Sum(), 1.0);
        // Column 28 lies just outside the square, which begins at 30, so its coverage comes from
        // the blur alone.
        Assert.InRange(soft.At(28, 50), 0.05f, 0.6f);
        Assert.Equal(0f, soft.At(10, 50), 3);
        Assert.Equal(1f, soft.At(50, 50), 2);
    }
}
