/*
 * Checks when FrameSignature reports a frame as changed, how large it calls the change and which
 * rectangle, in design units, it gives for it. Each test feeds Compare a sequence of draw lists;
 * the first call on a new or reset signature returns Large and sets the frame that later ones are
 * measured against. Frame builds the usual list, a background and a small mark, with the positions
 * and alpha a test wants to vary. The lists are rebuilt each time, but the owner objects stay the
 * same within a test.
 */
using System.Numerics;
using Zorva.Engine.Raylib.Window;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;

namespace Zorva.Engine.Raylib.Tests.Window;

public sealed class FrameSignatureTests
{
    private const float PixelsPerUnit = 0.6f; // a 450-pixel window over the 750-unit design
    private static readonly Vector2 Design = new(750, 1334);
    private readonly GameObject _background = new("Background"), _mark = new("Mark");

    [Fact]
    public void ADriftBelowHalfAPixelSinceTheLastDrawnFrameIsNoChangeUntilItAddsUpToOne()
    {
        var signature = new FrameSignature();
        Assert.Equal(FrameChange.Large, signature.Compare(Frame(backgroundY: 0), PixelsPerUnit, Design));

        // A hundredth of a unit a frame: 0.006 pixels; 83 frames make half a pixel.
        int frame = 1;
        // The drift has to be measured from the last frame reported as changed. Measured from the
        // frame just before, each step would be 0.006 pixels and this loop would not end.
        while (signature.Compare(Frame(backgroundY: frame * 0.01f), PixelsPerUnit, Design) == FrameChange.None)
            frame++;

        // 84 × 0.006 = 0.504 is the first step past half a pixel; the range leaves room for float
        // rounding. The frame that ended the loop is the new reference, so one more step is no
        // change again.
        Assert.InRange(frame, 80, 86);
        Assert.Equal(FrameChange.None, signature.Compare(Frame(backgroundY: (frame + 1) * 0.01f), PixelsPerUnit, Design));
    }

    [Fact]
    public void OnlyASmallElementMovingIsASmallChangeWithItsOldAndNewRectangles()
    {
        var signature = new FrameSignature();
        signature.Compare(Frame(markY: 1270), PixelsPerUnit, Design);

        Assert.Equal(FrameChange.Small, signature.Compare(Frame(markY: 1275), PixelsPerUnit, Design));
        // The union of the mark at y 1270 to 1310 and at 1275 to 1315, so a redraw covers both the
        // place it left and the one it took.
        Assert.Equal((new Vector2(680, 1270), new Vector2(720, 1315)), signature.Changed);

        Assert.Equal(FrameChange.Large, signature.Compare(Frame(markY: 1275, backgroundY: 40), PixelsPerUnit, Design));
        // The union of 0 to 2668 and 40 to 2708. It is not cut to the design's height of 1334.
        Assert.Equal((new Vector2(0, 0), new Vector2(750, 2708)), signature.Changed);

        // A clip has no rectangle of its own that would hold what it changes.
        var withAClip = Frame(markY: 1275, backgroundY: 40);
        withAClip.Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Owner = _mark, Quad = DrawQuad.Axis(Vector2.Zero, Vector2.One) });
        Assert.Equal(FrameChange.Large, signature.Compare(withAClip, PixelsPerUnit, Design));
        // Null beside Large means that no rectangle bounds the change, not that nothing changed.
        Assert.Null(signature.Changed);
    }

    [Theory]
    [InlineData("added")]
    [InlineData("removed")]
    [InlineData("replaced")]
    public void ACommandAddedRemovedOrReplacedChangesOnlyWhereItIsOrWas(string how)
    {
        var banner = new GameObject("Banner");
        var other = new GameObject("Other");
        // The optional banner sits before the last mark, so adding or removing it shifts the
        // mark's index. Comparing the lists index by index would pair the mark with a banner and
        // stretch the rectangle down to y 520. In the replaced case only the owner differs; place,
        // size and colour are the same.
        DrawList Slide(float x, bool entering, GameObject enteringOwner)
        {
            var list = Frame();
            list.Add(Shape(banner, new Vector2(x, 200), new Vector2(750, 250)));
            if (entering)
                list.Add(Shape(enteringOwner, new Vector2(x + 750, 200), new Vector2(750, 250)));
            list.Add(Shape(_mark, new Vector2(20, 480), new Vector2(40, 40))); // a page mark after the banners, unchanged
            return list;
        }
        var signature = new FrameSignature();
        signature.Compare(Slide(0, entering: how != "added", banner), PixelsPerUnit, Design);

        var change = signature.Compare(how switch
        {
            "added" => Slide(0, entering: true, banner),
            "removed" => Slide(0, entering: false, banner),
            _ => Slide(0, entering: true, other),
        }, PixelsPerUnit, Design);

        // The entering banner's rectangle (750 to 1500 across) is all that changed; the mark after it is not redrawn.
        Assert.Equal(FrameChange.Large, change);
        Assert.Equal((new Vector2(750, 200), new Vector2(1500, 450)), signature.Changed);
        // An equal list built afresh gives None: the contents are compared, not the instances, and
        // the change just reported has become the reference.
        Assert.Equal(FrameChange.None, signature.Compare(how switch
        {
            "added" => Slide(0, entering: true, banner),
            "removed" => Slide(0, entering: false, banner),
            _ => Slide(0, entering: true, other),
        }, PixelsPerUnit, Design));
    }

    private static DrawCommand Shape(GameObject owner, Vector2 at, Vector2 size) => new()
    {
        Kind = DrawCommandKind.Shape,
        Owner = owner,
        Alpha = 1,
        Color = new Color(0.5f, 0.5f, 0.8f),
        Quad = DrawQuad.Axis(at, size),
    };

    /// <summary>
    /// On the 255-step scale a fade of 0.001 is 0.255 of a step, so alpha still rounds to 255,
    /// while 0.01 is 2.55 steps and gives 252.
    /// </summary>
    [Theory]
    [InlineData(0.001f, FrameChange.None)]   // below an 8-bit step
    [InlineData(0.01f, FrameChange.Large)]   // a few steps: the whole background
    public void ColoursAreComparedInEightBitSteps(float fade, FrameChange expected)
    {
        var signature = new FrameSignature();
        signature.Compare(Frame(), PixelsPerUnit, Design);

        Assert.Equal(expected, signature.Compare(Frame(backgroundAlpha: 1 - fade), PixelsPerUnit, Design));
    }

    [Fact]
    public void AResetMakesTheNextFrameAChangeEvenWhenNothingMoved()
    {
        var signature = new FrameSignature();
        signature.Compare(Frame(), PixelsPerUnit, Design);
        signature.Reset();

        Assert.Equal(FrameChange.Large, signature.Compare(Frame(), PixelsPerUnit, Design));
        Assert.Equal(FrameChange.None, signature.Compare(Frame(), PixelsPerUnit, Design));
    }

    private DrawList Frame(float backgroundY = 0, float markY = 1270, float backgroundAlpha = 1)
    {
        var list = new DrawList();
        list.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Shape,
            Owner = _background,
            Alpha = 1,
            Color = new Color(1, 0.9f, 0.9f, backgroundAlpha),
            Quad = DrawQuad.Axis(new Vector2(0, backgroundY), new Vector2(750, 2668)),
        });
        list.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Shape,
            Owner = _mark,
            Alpha = 1,
            Color = new Color(0.9f, 0.4f, 0.6f),
            Quad = DrawQuad.Axis(new Vector2(680, markY), new Vector2(40, 40)),
        });
        return list;
    }
}
