/*
 * Checks how a sprite derives its size, pivot, name and texture coordinates from a texture and an
 * optional pixel rectangle, and that an empty rectangle or one reaching past the texture is
 * refused.
 */
using System.Numerics;
using Zorva.Engine.Media;

namespace Zorva.Engine.Tests.Media;

public class SpriteTests
{
    [Fact]
    public void WholeTextureSpriteHasItsSizeAndABottomLeftPivot()
    {
        var sprite = new Sprite(new Texture(300, 200, "bg_room"));
        Assert.Equal((new Vector2(300, 200), Vector2.Zero, "bg_room"), (sprite.Size, sprite.Pivot, sprite.Name));
        Assert.Equal((0f, 0f, 1f, 1f), sprite.Uv);
    }

    [Fact]
    public void SubRectangleMapsToItsTextureCoordinates()
    {
        // Near edges are 50/200 and 25/100, both 0.25; far edges are (50+100)/200 and (25+50)/100,
        // both 0.75.
        var sprite = new Sprite(new Texture(200, 100), new PixelRect(50, 25, 100, 50), new Vector2(0.5f, 0.5f));
        Assert.Equal((0.25f, 0.25f, 0.75f, 0.75f), sprite.Uv);
    }

    /// <summary>
    /// The last two cases overshoot by a single pixel: 150 + 51 = 201 and 95 + 6 = 101.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(0, 0, 0, 10)]
    [InlineData(150, 0, 51, 10)]
    [InlineData(0, 95, 10, 6)]
    public void RectangleOutsideTheTextureIsRefused(int x, int y, int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(new Texture(200, 100), new PixelRect(x, y, width, height), Vector2.Zero));
    }
}
