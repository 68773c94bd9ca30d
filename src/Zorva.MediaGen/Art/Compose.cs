using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>Places scenes and figures into smaller pictures: crops, figures, titles, bands, mosaics.</summary>
internal static class Compose
{
    /// <summary>Covers the target with the source scaled to its width (or more), the source's row <paramref name="focusY"/> centred.</summary>
    public static void Cover(Canvas target, Canvas source, float focusY, float zoom = 1f, float focusX = -1)
    {
        float scale = MathF.Max(target.Width / (float)source.Width, target.Height / (float)source.Height) * zoom;
        if (focusX < 0)
            focusX = source.Width / 2f;
        float x = target.Width / 2f - focusX * scale, y = target.Height / 2f - focusY * scale;
        x = Math.Clamp(x, target.Width - source.Width * scale, 0);
        y = Math.Clamp(y, target.Height - source.Height * scale, 0);
        target.Draw(source, x, y, scale);
    }

    /// <summary>A figure placed by the centre of its head, which sits at (300, 380) in a portrait.</summary>
    public static void Figure(Canvas target, Canvas portrait, float headX, float headY, float scale, float opacity = 1f) =>
        target.Draw(portrait, headX - 300 * scale, headY - 380 * scale, scale, opacity);

    /// <summary>Text with a soft shadow under it.</summary>
    public static void Title(Canvas c, Shape text, Paint fill, Rgba shadow, float blur = 5, float offset = 3)
    {
        c.Shadow(text, shadow, blur, 0, offset);
        c.Fill(text, fill);
    }

    /// <summary>A translucent band across the picture for text to sit on.</summary>
    public static void Band(Canvas c, float y, float height, Rgba colour, float opacity)
    {
        c.Fill(Paint.Vertical(y, y + height, (0, colour.WithAlpha(0)), (0.35f, colour), (1, colour)), opacity);
    }

    /// <summary>A figure reduced to one colour with a thin rim of light: a character not introduced yet.</summary>
    public static Canvas Silhouette(Canvas figure, Rgba colour, Rgba rim)
    {
        var result = new Canvas(figure.Width, figure.Height);
        var edge = new Mask(0, 0, figure.Width, figure.Height);
        for (int i = 0; i < edge.Coverage.Length; i++)
            edge.Coverage[i] = figure.Pixels[i * 4 + 3];
        Mask soft = edge.Blurred(3, figure.Width, figure.Height);
        for (int i = 0; i < edge.Coverage.Length; i++)
        {
            float a = edge.Coverage[i];
            if (a <= 0)
                continue;
            float glow = Math.Clamp((a - soft.Coverage[i]) * 4, 0, 1);
            Rgba col = Rgba.Lerp(colour, rim, glow);
            result.Pixels[i * 4] = col.R * a;
            result.Pixels[i * 4 + 1] = col.G * a;
            result.Pixels[i * 4 + 2] = col.B * a;
            result.Pixels[i * 4 + 3] = a;
        }
        return result;
    }

    /// <summary>The pixelated, dimmed form of a picture that is not unlocked yet.</summary>
    public static void Mosaic(Canvas c, int block, Rgba tint)
    {
        c.Pixelate(block);
        c.Fill(tint, 0.35f, Blend.Multiply);
    }
}
