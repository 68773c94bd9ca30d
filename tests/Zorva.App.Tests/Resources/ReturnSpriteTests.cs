/*
 * Checks how ReturnSprite turns a stored picture file into a texture or sprite, and that it
 * answers null when the file cannot be used. The pictures are encoded on the spot into a temporary
 * folder that is deleted with the test object, so their sizes are known exactly.
 */
using System.Numerics;
using Zorva.App.Resources;
using Zorva.Engine.Media;
using Zorva.Engine.Testing.Platform;

namespace Zorva.App.Tests.Resources;

public sealed class ReturnSpriteTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void APngIsSizedFromItsHeaderAndBecomesASpritePivotedBottomLeft()
    {
        byte[] png = ImageCodec.EncodePng(750, 1334, new byte[750 * 1334 * 4]);
        string path = Write("bg_tall.png", png);

        // Needs only the bytes, not the file, and takes the size from the PNG header.
        var blank = ReturnSprite.BlankFromPngHeader(png)!;
        var sprite = ReturnSprite.SpriteFromFile(path)!;

        Assert.Equal((750, 1334), (blank.Width, blank.Height));
        Assert.Equal(new PixelRect(0, 0, 750, 1334), sprite.Rect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
    }

    [Fact]
    public void AJpegStartsAtOneByOneAndTakesItsRealSize()
    {
        string path = Write("still.jpg", ImageCodec.EncodeJpeg(40, 30, new byte[40 * 30 * 4]));

        var texture = ReturnSprite.Texture2DFromFile(path)!;

        Assert.Equal((40, 30), (texture.Width, texture.Height));
    }

    /// <summary>
    /// The length selects the damage. 23 cuts the file one byte before the header's height is
    /// complete. 64 keeps the 24 bytes up to the height and adds 40 zeros, so the size is readable
    /// but the picture is not. The .gif holds a valid PNG and fails on its extension, and -1 writes
    /// no file.
    /// </summary>
    [Theory]
    [InlineData("short.png", 23)]
    [InlineData("garbage.png", 64)]
    [InlineData("picture.gif", 0)]
    [InlineData("absent.png", -1)]
    public void NothingComesOfAFileThatCannotBeAStoredPicture(string name, int length)
    {
        string path = _folder.File(name);
        if (name.EndsWith(".gif", StringComparison.Ordinal))
            File.WriteAllBytes(path, ImageCodec.EncodePng(2, 2, new byte[16]));
        else if (length >= 0)
            File.WriteAllBytes(path, [.. ImageCodec.EncodePng(2, 2, new byte[16]).Take(Math.Min(length, 24)), .. new byte[Math.Max(0, length - 24)]]);

        Assert.Null(ReturnSprite.Texture2DFromFile(path));
        Assert.Null(ReturnSprite.SpriteFromFile(path));
    }

    private string Write(string name, byte[] bytes)
    {
        string path = _folder.File(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
