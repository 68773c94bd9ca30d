using System.Numerics;
using Zorva.Engine.Testing.Drawing;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.Tests.Testing;

public sealed class ContrastCheckTests
{
    private static readonly Color Pink = Color.FromBytes(232, 110, 148);
    private static readonly Color Rose = Color.FromBytes(200, 70, 116);

    private static DrawCommand Shape(Color color, float x = 0, float y = 0, float w = 400, float h = 200) => new()
    {
        Kind = DrawCommandKind.Shape,
        Quad = DrawQuad.Axis(new Vector2(x, y), new Vector2(w, h)),
        Color = color,
        Alpha = color.A,
        Shape = ShapeStyle.Plain,
        Source = "box",
    };

    private static DrawCommand Text(string value, Color color, float size = 28, float alpha = 1)
    {
        var glyphs = value.Select((c, i) => new LaidOutGlyph(c, 10 + i * size * 0.6f, size, size * 0.6f, size, Color.White, i)).ToList();
        return new DrawCommand
        {
            Kind = DrawCommandKind.Text,
            Quad = DrawQuad.Axis(new Vector2(20, 20), new Vector2(360, 100)),
            Text = new LaidOutText(value, [new TextLine(0, glyphs.Count, 0, 0, 300, size, size)], glyphs, 300, size, false),
            VisibleCharacters = -1,
            Color = color.WithAlpha(color.A * alpha),
            Alpha = alpha,
            Source = "label",
        };
    }

    private static IReadOnlyList<ContrastFailure> Check(params DrawCommand[] commands)
    {
        var list = new DrawList();
        foreach (var command in commands)
            list.Add(command);
        return ContrastCheck.Check(list);
    }

    [Theory]
    [InlineData(232, 110, 148, 2.9, 3.0)]
    [InlineData(200, 70, 116, 4.5, 4.7)]
    [InlineData(255, 255, 255, 1, 1)]
    public void RatiosOfWhiteAgainstAColourFollowTheRelativeLuminance(byte r, byte g, byte b, double low, double high) =>
        Assert.InRange(ContrastCheck.Ratio(Color.White, Color.FromBytes(r, g, b)), low, high);

    [Fact]
    public void WhiteOnThePinkFailsAndOnTheDeeperRosePasses()
    {
        var failure = Assert.Single(Check(Shape(Pink), Text("NEW", Color.White)));
        Assert.Equal(("label", "NEW", 4.5), (failure.Source, failure.Text, failure.Needed));
        Assert.InRange(failure.Ratio, 2.9, 3.0);
        Assert.Empty(Check(Shape(Rose), Text("NEW", Color.White)));
    }

    [Fact]
    public void LargeTextNeedsThreeToOneAndTextBlendsWithWhatIsUnderIt()
    {
        var medium = Color.FromBytes(214, 84, 128);
        Assert.Empty(Check(Shape(medium), Text("Big", Color.White, size: 52)));
        Assert.Single(Check(Shape(medium), Text("Small", Color.White, size: 30)));
        // A half-transparent veil drawn under the text darkens the pink enough.
        Assert.Empty(Check(Shape(Pink), Shape(Color.Black.WithAlpha(0.5f)), Text("NEW", Color.White)));
    }

    [Fact]
    public void TextUnderACoverOrFadedOutIsNotBeingReadAndIsLeftOut()
    {
        Assert.Empty(Check(Shape(Pink), Text("NEW", Color.White), Shape(Color.Black.WithAlpha(0.4f))));
        Assert.Empty(Check(Shape(Pink), Text("NEW", Color.White, alpha: 0.3f)));
    }
}
