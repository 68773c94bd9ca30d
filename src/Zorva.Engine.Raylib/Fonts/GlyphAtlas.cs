using Raylib_cs;

namespace Zorva.Engine.Raylib.Fonts;

/// <summary>Glyph bitmaps rasterised on first use into texture pages (white with coverage as alpha).</summary>
/// <remarks>Keys are face, glyph and whole pixel size, so a text drawn at one size reuses its glyphs. When every page
/// is full the atlas starts over at the next frame's first request; glyphs are cheap to rasterise again.</remarks>
public sealed unsafe class GlyphAtlas : IDisposable
{
    private const int PageSize = 1024;
    private const int MaxPages = 6;
    private const int Padding = 1;

    private readonly List<Page> _pages = [];
    private readonly Dictionary<(FontFace Face, int Glyph, int Pixels), GlyphSlot> _slots = [];

    /// <summary>Texture pages in use.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Glyphs held.</summary>
    public int GlyphCount => _slots.Count;

    /// <summary>Glyphs rasterised since the counter was last taken.</summary>
    public int TakeRasterised()
    {
        int n = _rasterised;
        _rasterised = 0;
        return n;
    }

    private int _rasterised;

    /// <summary>The slot of a glyph at <paramref name="pixelSize"/> pixels per em, rasterising it when new.</summary>
    public GlyphSlot Get(FontFace face, int glyph, int pixelSize)
    {
        var key = (face, glyph, pixelSize);
        if (_slots.TryGetValue(key, out var slot))
            return slot;
        var (coverage, width, height, left, top) = face.Rasterise(glyph, pixelSize);
        _rasterised++;
        if (width == 0 || height == 0)
            return _slots[key] = new GlyphSlot(default, default, 0, 0, left, top, pixelSize);
        if (width + 2 * Padding > PageSize || height + 2 * Padding > PageSize)
            return _slots[key] = new GlyphSlot(default, default, 0, 0, left, top, pixelSize);
        var (page, x, y) = Place(width + 2 * Padding, height + 2 * Padding);
        Upload(page, x + Padding, y + Padding, width, height, coverage);
        slot = new GlyphSlot(page.Texture, new Rectangle(x + Padding, y + Padding, width, height), width, height, left, top, pixelSize);
        return _slots[key] = slot;
    }

    /// <summary>Drops every glyph and page.</summary>
    public void Clear()
    {
        foreach (var page in _pages)
            Raylib_cs.Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        _slots.Clear();
    }

    /// <inheritdoc/>
    public void Dispose() => Clear();

    private (Page Page, int X, int Y) Place(int width, int height)
    {
        foreach (var page in _pages)
        {
            if (page.TryPlace(width, height, out int x, out int y))
                return (page, x, y);
        }
        if (_pages.Count >= MaxPages)
        {
            // Flush what is queued before the pages it samples go away.
            Rlgl.DrawRenderBatchActive();
            Clear();
        }
        var fresh = new Page(NewTexture());
        _pages.Add(fresh);
        fresh.TryPlace(width, height, out int fx, out int fy);
        return (fresh, fx, fy);
    }

    private static Texture2D NewTexture()
    {
        var pixels = new byte[PageSize * PageSize * 4];
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private static void Upload(Page page, int x, int y, int width, int height, byte[] coverage)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < coverage.Length; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = coverage[i];
        }
        fixed (byte* p = rgba)
            Raylib_cs.Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, width, height), p);
    }

    private sealed class Page(Texture2D texture)
    {
        private int _shelfY, _shelfHeight, _cursorX;

        public Texture2D Texture { get; } = texture;

        // Shelf packing: glyphs of a run have similar heights, so rows waste little.
        public bool TryPlace(int width, int height, out int x, out int y)
        {
            if (_cursorX + width > PageSize)
            {
                _shelfY += _shelfHeight;
                _shelfHeight = 0;
                _cursorX = 0;
            }
            if (_shelfY + height > PageSize)
            {
                x = y = 0;
                return false;
            }
            x = _cursorX;
            y = _shelfY;
            _cursorX += width;
            _shelfHeight = Math.Max(_shelfHeight, height);
            return true;
        }
    }
}
