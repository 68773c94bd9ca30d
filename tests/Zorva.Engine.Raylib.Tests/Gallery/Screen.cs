using Zorva.Engine.Media;

namespace Zorva.Engine.Raylib.Tests.Gallery;

/// <summary>A screenshot read back for picture checks; points are given in design units.</summary>
public sealed class Screen(Texture picture, float scale)
{
    public static Screen Load(string path, float scale)
    {
        var texture = new Texture(1, 1);
        Assert.True(texture.LoadImage(File.ReadAllBytes(path)), $"{path} is not a picture");
        return new Screen(texture, scale);
    }

    public int Width => picture.Width;

    public int Height => picture.Height;

    public (byte R, byte G, byte B) At(float x, float y)
    {
        var (r, g, b, _) = picture.GetPixel((int)(x * scale), (int)(y * scale));
        return (r, g, b);
    }

    /// <summary>Pixels of a design rectangle, row by row.</summary>
    public IEnumerable<(int X, int Y, byte R, byte G, byte B)> Pixels(float x, float y, float width, float height)
    {
        for (int py = (int)(y * scale); py < (int)((y + height) * scale); py++)
        {
            for (int px = (int)(x * scale); px < (int)((x + width) * scale); px++)
            {
                var (r, g, b, _) = picture.GetPixel(px, py);
                yield return (px, py, r, g, b);
            }
        }
    }

    /// <summary>Dark text pixels in a design rectangle, as a grid (true: ink).</summary>
    public bool[,] Ink(float x, float y, float width, float height)
    {
        int w = (int)(width * scale), h = (int)(height * scale), x0 = (int)(x * scale), y0 = (int)(y * scale);
        var ink = new bool[w, h];
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                var (r, g, b, _) = picture.GetPixel(x0 + i, y0 + j);
                ink[i, j] = 0.3 * r + 0.59 * g + 0.11 * b < 200; // panels are near white; anti-aliased strokes are lighter than the text colour
            }
        }
        return ink;
    }
}
