/*
 * Draws command lists through a real Renderer and compares the colours that reach the screen with
 * values worked out by hand. InWindow opens a hidden window, lends a renderer to the test body and
 * closes the window afterwards; Draw renders one list as one frame and returns one pixel. Each
 * test runs a table of named cases and gathers the mismatches, so a single failure message names
 * all the wrong ones.
 */
using System.Numerics;
using Raylib_cs;
using Zorva.Engine.Raylib.Fonts;
using Zorva.Engine.Raylib.Rendering;
using Zorva.Engine.Raylib.Window;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Drawing;
using EngineColor = Zorva.Engine.UI.Color;
using EngineTexture = Zorva.Engine.Media.Texture;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Tests.Rendering;

// The GL context lives on the thread that made it, so the window opens, draws and closes inside the one test.
[Collection(WindowCollection.Name)]
public class LayerCompositingTests
{
    private const int Size = 64;
    private static readonly CameraEffectsState Plain = new(false, 0, EngineColor.White);
    private static readonly DrawCommand Pop = new() { Kind = DrawCommandKind.PopLayer };
    private static readonly DrawCommand RedCanvas = Rect(new EngineColor(1, 0, 0));
    /// <summary>
    /// Rect copies the 0.5 into the command's Alpha too, yet the expected values count it once: 0.5
    /// × 255 is about 128.
    /// </summary>
    private static readonly DrawCommand HalfWhite = Rect(new EngineColor(1, 1, 1, 0.5f));

    /// <summary>
    /// The canvas shows through if the layer's own alpha is worn down. Blending alpha with the same
    /// factors as colour would turn opaque blue into 0.5 × 0.5 + 0.5 × 1 = 0.75, and a quarter of
    /// the red would come through.
    /// </summary>
    [Fact]
    public void TranslucentDrawingInsideAnEffectsLayerDoesNotLetTheCanvasBelowShowThrough()
    {
        InWindow("layer compositing", renderer =>
        {
            var blue = new DrawCommand
            {
                Kind = DrawCommandKind.Texture,
                Quad = DrawQuad.Axis(Vector2.Zero, new Vector2(Size)),
                Texture = new EngineTexture(1, 1, [0, 0, 255, 255]),
                Uv = (0, 0, 1, 1),
                Color = EngineColor.White,
                Alpha = 1,
            };
            var rounded = HalfWhite with { Shape = new ShapeStyle { CornerRadius = 8 } };

            // Half white over blue is (128, 128, 255); red from the canvas under the page lifts R above G.
            var cases = new (string Name, DrawCommand[] Commands, (int R, int G, int B) Expected)[]
            {
                ("a flat panel", [RedCanvas, Layer(Plain), blue, HalfWhite, Pop], (128, 128, 255)),
                ("a rounded panel", [RedCanvas, Layer(Plain), blue, rounded, Pop], (128, 128, 255)),
                ("a panel in a layer inside the layer", [RedCanvas, Layer(Plain), blue, Layer(Plain), HalfWhite, Pop, Pop], (128, 128, 255)),
                ("a white overlay at half strength", [RedCanvas, Layer(new CameraEffectsState(false, 1, EngineColor.White)), blue, HalfWhite, Pop], (191, 191, 255)),
                ("sepia", [RedCanvas, Layer(new CameraEffectsState(true, 0, EngineColor.White)), blue, HalfWhite, Pop], (196, 175, 136)),
                ("a panel alone in the layer, over the red canvas", [RedCanvas, Layer(Plain), HalfWhite, Pop], (255, 128, 128)),
            };
            // A layer's picture is kept between frames: a square moved inside it is drawn where it is now and no longer
            // where it was, and an unchanged frame shows the kept picture.
            var owner = new GameObject("Square");
            // The square spans y 26 to 38, so the samples at y 32 cross its middle. The commands
            // are built anew for each frame, but the owner stays the same object.
            DrawCommand Square(float x) => Rect(new EngineColor(0, 1, 0)) with { Quad = DrawQuad.Axis(new Vector2(x, 26), new Vector2(12)), Owner = owner };
            var sepia = Layer(new CameraEffectsState(true, 0, EngineColor.White));
            DrawCommand[] Page(float x) => [RedCanvas, sepia, blue with { Color = EngineColor.White }, Square(x), Pop];
            // Each row is a frame of its own, and their order matters. Row 2 moves the square;
            // rows 3 and 4 repeat that page unchanged and sample it at x 50 and x 10. Under sepia,
            // pure green becomes (196, 175, 136) and pure blue (48, 43, 33).
            var moved = new (string Name, DrawCommand[] Commands, int X, (int R, int G, int B) Expected)[]
            {
                ("the square at its first place", Page(4), 10, (196, 175, 136)),
                ("the place the square left", Page(44), 10, (48, 43, 33)),
                ("the square at its new place", Page(44), 50, (196, 175, 136)),
                ("the same frame again, at the old place", Page(44), 10, (48, 43, 33)),
            };
            // Nothing is drawn here: the query is lazy and runs when the ToList below reaches the
            // Concat, after the frames of cases. Enumerating it twice would draw the frames again.
            var wrongMoves = moved
                .Select(c => (c.Name, c.Expected, Seen: Draw(renderer, c.Commands, c.X, 32)))
                .Where(c => Math.Abs(c.Seen.R - c.Expected.R) > 8 || Math.Abs(c.Seen.G - c.Expected.G) > 8 || Math.Abs(c.Seen.B - c.Expected.B) > 8)
                .Select(c => $"{c.Name}: expected {c.Expected}, the screen shows {c.Seen}");

            // The overlay's 191 is 128 moved halfway to 255. Sepia's red follows the usual
            // weights: 0.393 × 128 + 0.769 × 128 + 0.189 × 255, about 196. Each channel may be off
            // by up to 8.
            var wrong = cases
                .Select(c => (c.Name, c.Expected, Seen: Draw(renderer, c.Commands)))
                .Where(c => Math.Abs(c.Seen.R - c.Expected.R) > 8 || Math.Abs(c.Seen.G - c.Expected.G) > 8 || Math.Abs(c.Seen.B - c.Expected.B) > 8)
                .Select(c => $"{c.Name}: expected {c.Expected}, the screen shows {c.Seen}")
                .Concat(wrongMoves)
                .ToList();

            Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        });
    }

    [Fact]
    public void WhatReachesIntoAClipIsDrawnThereAndWhatLiesWhollyOutsideItIsNot()
    {
        InWindow("clipped drawing", renderer =>
        {
            // The left half of the window is clipped in; the red canvas lies under everything.
            var clip = new DrawCommand { Kind = DrawCommandKind.PushClip, Quad = DrawQuad.Axis(Vector2.Zero, new Vector2(Size / 2, Size)), Alpha = 1 };
            var unclip = new DrawCommand { Kind = DrawCommandKind.PopClip };
            DrawCommand Green(float x, float y, float size) => Rect(new EngineColor(0, 1, 0)) with { Quad = DrawQuad.Axis(new Vector2(x, y), new Vector2(size)) };
            // The square spans x 38 to 58, wholly outside the clip, but its shadow is shifted to
            // 26 to 46. Skipping the command by its quad alone would lose the blue at x 29.
            var shadowed = Green(38, 20, 20) with
            {
                Shape = new ShapeStyle { ShadowColor = new EngineColor(0, 0, 1), ShadowOffset = new Vector2(-12, 0), ShadowBlur = 1 },
            };
            // Unturned, the square starts at x 40, outside the clip. A turn of 45 degrees about
            // its top-left corner (40, 20) carries the corner (40, 36) to about (28.7, 31.3), so
            // the sample at (30, 31) is covered.
            var turned = Green(40, 20, 16) with { Quad = Green(40, 20, 16).Quad with { Rotation = 45 } };
            var cases = new (string Name, DrawCommand[] Commands, int X, int Y, (int R, int G, int B) Expected)[]
            {
                ("a square across the clip's edge, inside it", [RedCanvas, clip, Green(24, 20, 20), unclip], 28, 30, (0, 255, 0)),
                ("a square across the clip's edge, outside it", [RedCanvas, clip, Green(24, 20, 20), unclip], 40, 30, (255, 0, 0)),
                ("a square wholly outside the clip", [RedCanvas, clip, Green(40, 20, 20), unclip], 50, 30, (255, 0, 0)),
                ("the shadow of a square outside the clip, inside it", [RedCanvas, clip, shadowed, unclip], 29, 30, (0, 0, 255)),
                ("the corner of a square turned into the clip", [RedCanvas, clip, turned, unclip], 30, 31, (0, 255, 0)),
            };
            var wrong = cases
                .Select(c => (c.Name, c.Expected, Seen: Draw(renderer, c.Commands, c.X, c.Y)))
                .Where(c => Math.Abs(c.Seen.R - c.Expected.R) > 8 || Math.Abs(c.Seen.G - c.Expected.G) > 8 || Math.Abs(c.Seen.B - c.Expected.B) > 8)
                .Select(c => $"{c.Name}: expected {c.Expected}, the screen shows {c.Seen}")
                .ToList();
            Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        });
    }

    /// <summary>
    /// The display and font checks come before the window opens, so a failure there leaves nothing
    /// to close. The hidden flag has to be set before InitWindow, which reads it when it makes the
    /// window.
    /// </summary>
    private static void InWindow(string title, Action<Renderer> test)
    {
        Assert.False(string.IsNullOrEmpty(TestEnvironment.Display), "DISPLAY is not set: the window tests need an X display (scripts/test.sh starts Xvfb).");
        var latin = FontConfig.Match("en") ?? throw new InvalidOperationException("fontconfig found no Latin font (install fonts-noto-core)");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(Size, Size, title);
        try
        {
            using var fonts = new FontChain([FontFace.Load(latin)]);
            // Disposed when the try block ends, before CloseWindow takes the GL context away.
            using var renderer = new Renderer(fonts);
            test(renderer);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static DrawCommand Layer(CameraEffectsState effects) =>
        new() { Kind = DrawCommandKind.PushLayer, Quad = DrawQuad.Axis(Vector2.Zero, new Vector2(Size)), Effects = effects, Alpha = 1 };

    private static DrawCommand Rect(EngineColor color) =>
        new() { Kind = DrawCommandKind.Shape, Quad = DrawQuad.Axis(Vector2.Zero, new Vector2(Size)), Color = color, Alpha = color.A };

    // One frame of the commands; the colour at the centre of the window.
    private static (byte R, byte G, byte B) Draw(Renderer renderer, DrawCommand[] commands, int x = Size / 2, int y = Size / 2)
    {
        var list = new DrawList();
        foreach (var command in commands)
            list.Add(command);
        RL.BeginDrawing();
        // Equal window and design sizes give scale 1 and no offset, so command coordinates are
        // window pixels and can be compared directly with the sample point.
        renderer.Render(list, Letterbox.Fit(new Vector2(Size), new Vector2(Size)));
        // Read before EndDrawing, which swaps the buffers: after the swap the frame just drawn may
        // not be in the buffer that is read.
        var image = RL.LoadImageFromScreen();
        RL.EndDrawing();
        try
        {
            var c = RL.GetImageColor(image, x, y);
            return (c.R, c.G, c.B);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
