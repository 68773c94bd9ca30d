using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Media;
using Zorva.Engine.UI;

namespace Zorva.App.Novel;

/// <summary>The scene's background, blurred and dimmed, for the window's sides when it is wider than the page.</summary>
public sealed class SideBackdrop
{
    /// <summary>Width of the blurred picture in pixels: drawn stretched with smoothing, so a small one is a strong blur.</summary>
    public const int Width = 24;

    /// <summary>How much of the background's light is kept at the sides.</summary>
    public const float Dim = 0.45f;

    private Texture? _source;
    private int _sourceVersion;
    private Texture? _blurred;

    /// <summary>The blurred picture now shown, or null.</summary>
    public Texture? Picture => _blurred;

    /// <summary>Follows the page's background: a new one is blurred again; none, or the setting off, gives plain bars.</summary>
    public void Follow(EngineHost host, RawImage? background)
    {
        ArgumentNullException.ThrowIfNull(host);
        var texture = GameData.Reader.WideBackdrop && background is { IsActiveAndEnabled: true } ? background.Texture : null;
        if (texture is null || texture.IsReleased || texture.Width == 0 || texture.Height == 0)
        {
            Clear(host);
            return;
        }
        if (ReferenceEquals(texture, _source) && texture.Version == _sourceVersion && _blurred is not null)
        {
            host.Window.SidePicture = _blurred;
            return;
        }
        _source = texture;
        _sourceVersion = texture.Version;
        var blurred = Blur(texture);
        host.Window.SidePicture = blurred;
        _blurred?.Destroy();
        _blurred = blurred;
    }

    /// <summary>Takes the picture away from the window.</summary>
    public void Clear(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (_blurred is not null && ReferenceEquals(host.Window.SidePicture, _blurred))
            host.Window.SidePicture = null;
        _blurred?.Destroy();
        _blurred = null;
        _source = null;
    }

    /// <summary>A small, blurred and dimmed copy of <paramref name="source"/>.</summary>
    public static Texture Blur(Texture source)
    {
        ArgumentNullException.ThrowIfNull(source);
        int w = Width, h = Math.Max(1, (int)Math.Round((double)Width * source.Height / source.Width));
        var small = new float[w * h * 3];
        var pixels = source.Pixels;
        // Each small pixel is the mean of its block (every other pixel of it, which is plenty for a blur).
        for (int y = 0; y < h; y++)
        {
            int y0 = y * source.Height / h, y1 = Math.Max(y0 + 1, (y + 1) * source.Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * source.Width / w, x1 = Math.Max(x0 + 1, (x + 1) * source.Width / w);
                float r = 0, g = 0, b = 0;
                int n = 0;
                for (int sy = y0; sy < y1; sy += 2)
                {
                    for (int sx = x0; sx < x1; sx += 2)
                    {
                        int i = (sy * source.Width + sx) * 4;
                        r += pixels[i];
                        g += pixels[i + 1];
                        b += pixels[i + 2];
                        n++;
                    }
                }
                int o = (y * w + x) * 3;
                (small[o], small[o + 1], small[o + 2]) = (r / n, g / n, b / n);
            }
        }
        for (int pass = 0; pass < 2; pass++)
            small = BoxBlur(small, w, h);
        var result = new byte[w * h * 4];
        for (int i = 0, o = 0; i < small.Length; i += 3, o += 4)
        {
            result[o] = (byte)Math.Clamp(small[i] * Dim, 0, 255);
            result[o + 1] = (byte)Math.Clamp(small[i + 1] * Dim, 0, 255);
            result[o + 2] = (byte)Math.Clamp(small[i + 2] * Dim, 0, 255);
            result[o + 3] = 255;
        }
        return new Texture(w, h, result, "side-backdrop") { Filter = TextureFilter.Bilinear };
    }

    private static float[] BoxBlur(float[] src, int w, int h)
    {
        var dst = new float[src.Length];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0;
                int n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int sx = Math.Clamp(x + dx, 0, w - 1), sy = Math.Clamp(y + dy, 0, h - 1);
                        int i = (sy * w + sx) * 3;
                        r += src[i];
                        g += src[i + 1];
                        b += src[i + 2];
                        n++;
                    }
                }
                int o = (y * w + x) * 3;
                (dst[o], dst[o + 1], dst[o + 2]) = (r / n, g / n, b / n);
            }
        }
        return dst;
    }
}
