/*
 * Draws two looping album pictures and returns them as GIF bytes. Each method paints its fixed
 * backdrop once, clones it for every frame, adds the moving light or rain and passes the frames to
 * the encoder. Motion is taken from the frame number modulo the loop, so the frame counts and the
 * movement must be changed together.
 */
using System.Numerics;
using Zorva.MediaGen.Gif;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>The two animated album pictures: fireworks over the roof, rain on the café window.</summary>
internal static class AnimatedStills
{
    public const int Width = 375, Height = 667;
    public const int FireworksFrames = 12, RainFrames = 8;

    public static byte[] Fireworks()
    {
        Canvas night = SceneCache.Get("rooftop_night", () => Backgrounds.RooftopDusk(night: true));
        var backdrop = new Canvas(Width, Height);
        backdrop.Draw(night, 0, 0, 0.5f);
        Canvas ren = SceneCache.Portrait(CharacterLook.Ren, Expression.Surprised);
        (Vector2 At, Rgba Colour, int Start)[] bursts =
        [
            (new(100, 140), Rgba.Hex("#ff9ab0"), 0), (new(275, 105), Rgba.Hex("#ffd37a"), 4), (new(190, 80), Rgba.Hex("#9fd8ff"), 8),
        ];
        var frames = new List<GifFrame>();
        for (int f = 0; f < FireworksFrames; f++)
        {
            // A fresh clone keeps the sparks of one frame from piling up in the next.
            Canvas c = backdrop.Clone();
            var light = new Canvas(Width, Height);
            foreach ((Vector2 at, Rgba colour, int start) in bursts)
            {
                // Each burst lives eight frames, wrapping round so the loop has no seam.
                float t = ((f - start + FireworksFrames) % FireworksFrames) / 8f;
                // Adding the frame count keeps the remainder from going negative. The burst
                // starting at 8 has t = 6 / 8 in frame 2, and is dark in frames 4 to 7, where t is
                // 1 or more.
                if (t >= 1)
                    continue;
                // Grows fast, then slows, while the light fades: at t = 0.5 the radius is 67.5 and
                // the fade 0.75.
                float r = 90 * (1 - (1 - t) * (1 - t)), fade = 1 - t * t;
                light.Glow(at.X, at.Y, r * 1.8f + 20, colour, 0.45f * fade);
                for (int k = 0; k < 28; k++)
                {
                    float a = k * MathF.Tau / 28;
                    Vector2 dir = new(MathF.Cos(a), MathF.Sin(a) + t * 0.3f);
                    light.Fill(new Shape().Stroke(2.2f, at + dir * r * 0.7f, at + dir * r), colour, fade);
                    light.Disc(at.X + dir.X * r, at.Y + dir.Y * r, 2.2f, Rgba.White, 1, Blend.Add);
                }
            }
            c.Draw(light, 0, 0);
            // Ren stands in front of the sky, lit a little by each new burst.
            Compose.Figure(c, ren, 200, 420, 0.62f);
            // Frames 0, 4 and 8 are the start frames in the bursts table, so new start times need
            // a new test here.
            c.Fill(Rgba.Hex("#ffd0e0"), 0.04f * (f % 4 == 0 ? 1 : 0), Blend.Screen);
            frames.Add(new GifFrame(c.ToRgba8(opaque: true), 9));
        }
        return GifEncoder.Encode(Width, Height, frames);
    }

    public static byte[] Rain()
    {
        var backdrop = new Canvas(Width, Height);
        Canvas still = SceneCache.Get("lucas_cafe_close", () => Stills.Close("bg_cafe", CharacterLook.Lucas, Expression.Normal, Palette.BokehWarm, 0.35f, finish: false));
        backdrop.Draw(still, 0, 0, 0.5f);
        // A cool wash: seen through the window from the rainy street.
        backdrop.Fill(Rgba.Hex("#5a6fa8"), 0.32f, Blend.Multiply);
        var random = new Random(181);
        for (int i = 0; i < 60; i++)
        {
            float x = (float)random.NextDouble() * Width, y = (float)random.NextDouble() * Height, r = 1.5f + (float)random.NextDouble() * 4;
            backdrop.Disc(x, y, r, Rgba.Hex("#dfe8ff").WithAlpha(0.35f), 1.5f);
            backdrop.Disc(x - r * 0.3f, y - r * 0.3f, r * 0.35f, Rgba.White.WithAlpha(0.6f), 1);
        }
        // ToArray fixes the streaks once; a lazy query would draw new random ones for every frame.
        // The extra 80 on the right makes up for the slant, which shifts a streak left by up to
        // 667 * 0.12 = 80 at the bottom.
        var streaks = Enumerable.Range(0, 110).Select(_ => (X: (float)random.NextDouble() * (Width + 80), Y: (float)random.NextDouble() * Height,
            Length: 18 + (float)random.NextDouble() * 30)).ToArray();
        var frames = new List<GifFrame>();
        for (int f = 0; f < RainFrames; f++)
        {
            Canvas c = backdrop.Clone();
            var rain = new Shape();
            foreach ((float x, float y, float length) in streaks)
            {
                // Streaks move one screen per loop, so the last frame leads straight back into the first.
                float yy = (y + f * Height / (float)RainFrames) % Height, xx = x - yy * 0.12f;
                // The tail leans by the same 0.12 as the path, so a streak points the way it
                // falls.
                rain.Stroke(1.3f, new(xx, yy), new(xx - length * 0.12f, yy + length));
            }
            c.Fill(rain, Rgba.Hex("#e6eeff"), 0.45f);
            frames.Add(new GifFrame(c.ToRgba8(opaque: true), 8));
        }
        return GifEncoder.Encode(Width, Height, frames);
    }
}
