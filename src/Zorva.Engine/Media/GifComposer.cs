/*
 * Builds full-screen RGBA frames by drawing GIF image blocks onto one lasting canvas. Compose
 * first applies the disposal recorded for the previous frame, then draws the new block and returns
 * a copy of the canvas. Because _canvas, _saved, _disposal and _area carry over between calls,
 * images must be passed once each and in file order.
 */
namespace Zorva.Engine.Media;

/// <summary>Graphic control of the next image: delay, disposal method and transparent index (-1 for none).</summary>
internal readonly record struct GifControl(int DelayMs, int Disposal, int Transparent)
{
    /// <summary>
    /// Indexes are bytes, so -1 matches none and no pixel is skipped as transparent.
    /// </summary>
    public static GifControl None => new(0, 0, -1);
}

/// <summary>One image block's decoded colour indexes with its placement.</summary>
internal sealed record GifImageBlock(int Left, int Top, int Width, int Height, bool Interlaced, byte[] Table, byte[] Indexes, int Count);

/// <summary>Keeps the logical screen between frames and applies each frame's disposal before the next.</summary>
internal sealed class GifComposer(int width, int height)
{
    /// <summary>
    /// Starts as zeros, which is fully transparent.
    /// </summary>
    private readonly byte[] _canvas = new byte[width * height * 4];
    private byte[]? _saved;
    private int _disposal;
    private (int X0, int Y0, int X1, int Y1) _area;

    public byte[] Compose(GifImageBlock image, GifControl control)
    {
        Dispose();
        (int X0, int Y0, int X1, int Y1) area = Clip(image);
        // The snapshot must fall between Dispose and Draw: it holds the screen without this frame,
        // for the next call to restore.
        _saved = control.Disposal == 3 ? (byte[])_canvas.Clone() : null;
        Draw(image, control.Transparent, area);
        _disposal = control.Disposal;
        _area = area;
        // A copy, because later frames go on changing the canvas.
        return (byte[])_canvas.Clone();
    }

    private void Dispose()
    {
        // Before the first frame _disposal is 0, and like 1 it leaves the canvas as it is.
        if (_disposal == 2)
        {
            for (int y = _area.Y0; y < _area.Y1; y++)
                Array.Clear(_canvas, (y * width + _area.X0) * 4, (_area.X1 - _area.X0) * 4);
        }
        else if (_disposal == 3 && _saved is not null)
        {
            _saved.CopyTo(_canvas, 0);
        }
    }

    /// <summary>
    /// On a screen 10 wide, a block at 8 with width 5 gives columns 8 to 10, end exclusive. A block
    /// wholly outside gives an empty area.
    /// </summary>
    private (int, int, int, int) Clip(GifImageBlock image) =>
        (Math.Min(image.Left, width), Math.Min(image.Top, height),
         Math.Min(image.Left + image.Width, width), Math.Min(image.Top + image.Height, height));

    private void Draw(GifImageBlock image, int transparent, (int X0, int Y0, int X1, int Y1) area)
    {
        int colours = image.Table.Length / 3;
        // Runs over the decoded indexes only, so pixels beyond Count keep what the canvas held.
        for (int i = 0; i < image.Count; i++)
        {
            int row = Row(i / image.Width, image.Height, image.Interlaced);
            int x = image.Left + i % image.Width, y = image.Top + row;
            if (x >= area.X1 || y >= area.Y1)
                continue;
            int index = image.Indexes[i];
            // Skipping leaves the earlier frame's colour and alpha in place.
            if (index == transparent)
                continue;
            int o = (y * width + x) * 4;
            if (index < colours)
            {
                _canvas[o] = image.Table[index * 3];
                _canvas[o + 1] = image.Table[index * 3 + 1];
                _canvas[o + 2] = image.Table[index * 3 + 2];
            }
            else
            {
                // An index past the colour table has no colour; it is drawn black rather than dropped.
                _canvas[o] = _canvas[o + 1] = _canvas[o + 2] = 0;
            }
            _canvas[o + 3] = 255;
        }
    }

    // Interlaced images store rows 0, 8, 16... then 4, 12... then 2, 6... then 1, 3...
    private static int Row(int stored, int height, bool interlaced)
    {
        if (!interlaced)
            return stored;
        // The number of rows in each of the first three passes. Height 10 gives 2 (rows 0, 8), 1
        // (row 4) and 2 (rows 2, 6); the other five are the odd rows. Stored row 3 becomes 0 after
        // subtracting 2 and 1, so it lands on row 2.
        int pass1 = (height + 7) / 8, pass2 = (height + 3) / 8, pass3 = (height + 1) / 4;
        if (stored < pass1)
            return stored * 8;
        stored -= pass1;
        if (stored < pass2)
            return stored * 8 + 4;
        stored -= pass2;
        if (stored < pass3)
            return stored * 4 + 2;
        return (stored - pass3) * 2 + 1;
    }
}
