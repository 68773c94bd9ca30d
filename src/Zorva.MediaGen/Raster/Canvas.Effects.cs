/*
 * Holds the operations that work over a whole canvas: compositing other canvases, rim light,
 * grain, vignette, mosaic and conversion to bytes. They work on the premultiplied floats in
 * Pixels, so colour that is added must be scaled by alpha to stay consistent with it. Draw reads
 * its source through Sample, and Vignette paints through Put. The drawing methods change this
 * canvas in place, so their order shows in the result, while Sample and ToRgba8 only read it.
 * Channels may pass 1 while drawing; they are limited to the byte range only in ToRgba8.
 */
namespace Zorva.MediaGen.Raster;

internal sealed partial class Canvas
{
    /// <summary>Draws another canvas scaled by bilinear sampling, with (x, y) its top-left corner here.</summary>
    public void Draw(Canvas source, float x, float y, float scale = 1f, float opacity = 1f)
    {
        // The target rectangle is clipped to this canvas; a source lying wholly outside gives an
        // empty range and draws nothing.
        int x0 = Math.Max(0, (int)MathF.Floor(x)), y0 = Math.Max(0, (int)MathF.Floor(y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(x + source.Width * scale));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(y + source.Height * scale));
        Span<float> s = stackalloc float[4];
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                // Maps pixel centre to pixel centre, hence the two halves. At scale 2 and x = 0,
                // pixel 0 reads source position -0.25, which is three quarters column 0 and one
                // quarter transparent outside, so the border fades softly. At scale 1 with whole
                // offsets it hits source pixels exactly.
                source.Sample((px + 0.5f - x) / scale - 0.5f, (py + 0.5f - y) / scale - 0.5f, s);
                float a = s[3] * opacity;
                if (a <= 0)
                    continue;
                int i = (py * Width + px) * 4;
                float keep = 1 - a;
                // The sample is already premultiplied, so its colour is scaled by opacity alone;
                // multiplying by a would apply the source alpha twice.
                Pixels[i] = s[0] * opacity + Pixels[i] * keep;
                Pixels[i + 1] = s[1] * opacity + Pixels[i + 1] * keep;
                Pixels[i + 2] = s[2] * opacity + Pixels[i + 2] * keep;
                Pixels[i + 3] = a + Pixels[i + 3] * keep;
            }
        }
    }

    /// <summary>Draws the pixels of a same-sized layer where the mask covers them: views through windows, clipped art.</summary>
    public void DrawMasked(Canvas layer, Mask mask, float opacity = 1f)
    {
        for (int my = 0; my < mask.Height; my++)
        {
            for (int mx = 0; mx < mask.Width; mx++)
            {
                float cover = mask.Coverage[my * mask.Width + mx] * opacity;
                if (cover <= 0)
                    continue;
                // One index serves both canvases, which is why the layer must have this canvas's
                // size. The mask's own position is added through Left and Top.
                int i = ((my + mask.Top) * Width + mx + mask.Left) * 4;
                float a = layer.Pixels[i + 3] * cover, keep = 1 - a;
                Pixels[i] = layer.Pixels[i] * cover + Pixels[i] * keep;
                Pixels[i + 1] = layer.Pixels[i + 1] * cover + Pixels[i + 1] * keep;
                Pixels[i + 2] = layer.Pixels[i + 2] * cover + Pixels[i + 2] * keep;
                Pixels[i + 3] = a + Pixels[i + 3] * keep;
            }
        }
    }

    /// <summary>Brightens what is drawn by a light, only where this canvas is opaque (rim lights on figures).</summary>
    public void AddLight(Paint light, float strength)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                float alpha = Pixels[i + 3];
                if (alpha <= 0)
                    continue;
                Rgba l = light.At(x + 0.5f, y + 0.5f);
                float a = alpha * l.A * strength;
                // Dividing by alpha recovers the straight colour, and the gain shrinks to nothing
                // as that reaches 1. With 0.4 stored at alpha 0.8 (straight 0.5), white light at
                // strength 0.5 adds 0.4 × 0.5 = 0.2, giving 0.6, or 0.75 straight. Alpha is left
                // alone, so the silhouette keeps its shape.
                Pixels[i] += l.R * a * (1 - Pixels[i] / alpha);
                Pixels[i + 1] += l.G * a * (1 - Pixels[i + 1] / alpha);
                Pixels[i + 2] += l.B * a * (1 - Pixels[i + 2] / alpha);
            }
        }
    }

    /// <summary>Premultiplied bilinear sample; outside the canvas is transparent.</summary>
    public void Sample(float fx, float fy, Span<float> result)
    {
        // Floor, unlike a plain cast, rounds negatives down, so -0.25 gives cell -1 with fraction
        // 0.75 and the weights stay within 0..1.
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        result.Clear();
        // Bit 0 of k picks the left or right neighbour and bit 1 the upper or lower one. The four
        // weights sum to 1, and a neighbour outside the canvas is skipped without rescaling the
        // rest, which makes samples fade out at the border.
        for (int k = 0; k < 4; k++)
        {
            int sx = ix + (k & 1), sy = iy + (k >> 1);
            if ((uint)sx >= (uint)Width || (uint)sy >= (uint)Height)
                continue;
            float w = ((k & 1) == 1 ? tx : 1 - tx) * ((k >> 1) == 1 ? ty : 1 - ty);
            int i = (sy * Width + sx) * 4;
            for (int c = 0; c < 4; c++)
                result[c] += Pixels[i + c] * w;
        }
    }

    /// <summary>Fine paper-like grain: keeps flat gradients from looking synthetic and hides banding.</summary>
    public void Grain(float amount, int seed, bool fine = true)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // The per-pixel part is what a lossless encoder cannot squeeze; PNG cards leave it out.
                float n = (fine ? (Noise.Hash(x, y, seed) - 0.5f) * amount : 0) + (Noise.Fbm(x / 90f, y / 90f, seed + 7, 3) - 0.5f) * amount;
                int i = (y * Width + x) * 4;
                float a = Pixels[i + 3];
                // Scaling the noise by alpha keeps transparent pixels empty and gives the same
                // grain strength in straight colour at any opacity.
                Pixels[i] += n * a;
                Pixels[i + 1] += n * a;
                Pixels[i + 2] += n * a;
            }
        }
    }

    /// <summary>Darkens towards the corners to hold the eye in the middle.</summary>
    public void Vignette(float strength, Rgba tint)
    {
        float cx = Width / 2f, cy = Height / 2f, r = MathF.Sqrt(cx * cx + cy * cy);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float dx = (x - cx) / r, dy = (y - cy) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Distance is measured in half-diagonals, so a corner is 1. The inner 0.45 stays
                // untouched and the rest ramps up by the square: at 0.725, v is 0.5 and the tint
                // goes on at a quarter of the strength. The alpha of the tint itself is not used.
                float v = Math.Clamp((d - 0.45f) / 0.55f, 0, 1);
                Put(x, y, tint, v * v * strength, Blend.Normal);
            }
        }
    }

    /// <summary>Averages square blocks: the mosaic of pictures not unlocked yet.</summary>
    public void Pixelate(int block)
    {
        // The block size is the step of both outer loops, so it must be at least 1. Blocks cut
        // short by the right or bottom edge are divided by n, the pixels really summed, so they do
        // not darken. Averaging premultiplied values keeps transparent pixels from tinting the
        // block.
        Span<float> sum = stackalloc float[4];
        for (int by = 0; by < Height; by += block)
        {
            for (int bx = 0; bx < Width; bx += block)
            {
                sum.Clear();
                int n = 0;
                for (int y = by; y < Math.Min(Height, by + block); y++)
                {
                    for (int x = bx; x < Math.Min(Width, bx + block); x++, n++)
                    {
                        for (int c = 0; c < 4; c++)
                            sum[c] += Pixels[(y * Width + x) * 4 + c];
                    }
                }
                for (int y = by; y < Math.Min(Height, by + block); y++)
                {
                    for (int x = bx; x < Math.Min(Width, bx + block); x++)
                    {
                        for (int c = 0; c < 4; c++)
                            Pixels[(y * Width + x) * 4 + c] = sum[c] / n;
                    }
                }
            }
        }
    }

    /// <summary>Straight-alpha RGBA bytes for the encoders.</summary>
    public byte[] ToRgba8(bool opaque = false)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = opaque ? 1f : Math.Clamp(Pixels[i * 4 + 3], 0, 1);
            // Undoes the premultiplication; nearly transparent pixels get black rather than a
            // division by almost zero. In the opaque case the stored colour is written as it is,
            // which equals laying the picture over black: 0.25 at alpha 0.5 becomes byte 64,
            // against 128 in the straight form.
            float inv = Pixels[i * 4 + 3] > 1e-6f ? 1f / Math.Max(Pixels[i * 4 + 3], 1e-6f) : 0f;
            if (opaque)
                inv = 1f;
            for (int c = 0; c < 3; c++)
                bytes[i * 4 + c] = ToByte(Pixels[i * 4 + c] * inv);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest, and the clamp catches channels that
    /// additive light pushed past 1.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
