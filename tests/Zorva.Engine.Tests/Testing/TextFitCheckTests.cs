/*
 * Checks which drawn texts TextFitCheck reports as unreadable, using draw commands built by hand
 * instead of a scene. Label lays a string out with fixed headless metrics, Check puts the commands
 * into a DrawList in argument order, and that order decides what is drawn over what. Each test
 * then reads the failures, which name the source, the text and the reason.
 */
using System.Numerics;
using Zorva.Engine.Testing.Drawing;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.Tests.Testing;

public sealed class TextFitCheckTests
{
    // Headless metrics at size 20: Latin letters 11 wide, lines 24 high.
    private static DrawCommand Label(string value, float x, float y, float width, float height = 30, bool wrap = false, string source = "label") => new()
    {
        Kind = DrawCommandKind.Text,
        Quad = DrawQuad.Axis(new Vector2(x, y), new Vector2(width, height)),
        Text = TextLayout.Layout(value, new TextLayoutSettings { FontSize = 20, Width = width, Height = height, Wrap = wrap }, new HeadlessTextMeasurer()),
        VisibleCharacters = -1,
        Color = Color.White,
        Alpha = 1,
        Source = source,
    };

    private static IReadOnlyList<TextFitFailure> Check(params DrawCommand[] commands)
    {
        var list = new DrawList();
        foreach (var command in commands)
            list.Add(command);
        return TextFitCheck.Check(list);
    }

    [Fact]
    public void TextsThatFitTheirBoxesSideBySideAreFine() =>
        Assert.Empty(Check(Label("Decline", 0, 0, 100), Label("Answer", 120, 0, 100), Label("Caller", 0, 40, 220)));

    [Fact]
    public void ALineWiderThanItsBoxIsReportedWithHowFarItStandsOut()
    {
        // "Verrouillage" is 12 letters, 132 wide, in a box of 100.
        var failure = Assert.Single(Check(Label("Verrouillage", 0, 0, 100)));

        Assert.Equal(("label", "Verrouillage"), (failure.Source, failure.Text));
        Assert.Equal("32 units outside its box", failure.Why);
    }

    [Fact]
    public void ASecondLineRunningIntoTheTextUnderItIsReported()
    {
        // The caller's name wraps to a second line that lands on the dots.
        var name = Label("Mio calling from away", 0, 0, 150, height: 30, wrap: true, source: "name");
        var failure = Assert.Single(Check(name, Label("...", 60, 30, 100, source: "dots")));

        Assert.Equal("dots", failure.Source);
        Assert.Contains("drawn over \"Mio calling from away\" (name)", failure.Why, StringComparison.Ordinal);
    }

    [Fact]
    public void ATextHiddenUnderAnOpaqueCoverIsNotBeingReadAndIsLeftOut()
    {
        var cover = new DrawCommand
        {
            Kind = DrawCommandKind.Shape,
            Quad = DrawQuad.Axis(Vector2.Zero, new Vector2(300, 100)),
            Color = Color.Black,
            Alpha = 1,
            Shape = ShapeStyle.Plain,
        };

        // The cover sits between the two labels, so "Locked" is the only text left to read.
        Assert.Empty(Check(Label("Story", 0, 0, 100), cover, Label("Locked", 0, 0, 100)));
        // Without the cover the same two labels collide, which proves the empty result above comes
        // from the cover.
        Assert.Single(Check(Label("Story", 0, 0, 100), Label("Locked", 0, 0, 100)));
    }
}
