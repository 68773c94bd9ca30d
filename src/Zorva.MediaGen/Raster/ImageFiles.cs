/*
 * Encodes a canvas to PNG or JPEG bytes in memory through StbImageWriteSharp, both starting from
 * Canvas.ToRgba8, which leaves the canvas unchanged.
 */
using StbImageWriteSharp;

namespace Zorva.MediaGen.Raster;

/// <summary>Encodes finished canvases as PNG (with alpha) or JPEG (opaque).</summary>
internal static class ImageFiles
{
    public const int JpegQuality = 90;

    public static byte[] Png(Canvas canvas)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(canvas.ToRgba8(), canvas.Width, canvas.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// JPEG carries no alpha, so the opaque conversion is used and translucent pixels come out as
    /// if over black. The fourth byte of each pixel is then dropped to pack three per pixel.
    /// </summary>
    public static byte[] Jpeg(Canvas canvas)
    {
        byte[] rgba = canvas.ToRgba8(opaque: true);
        var rgb = new byte[canvas.Width * canvas.Height * 3];
        for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, stream, JpegQuality);
        return stream.ToArray();
    }
}
