/*
 * Checks the layout of the route icon row by its geometry, using the left edges and the shared
 * icon size that IconRow returns.
 */
using Zorva.App.Albums;

namespace Zorva.App.Tests.Albums;

public sealed class CharacterTemplateTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(12)]
    public void EveryRouteIconSitsInsideThePanelApartFromTheOthersAndTheRowIsCentred(int count)
    {
        // The edges must come in ascending order, since the first and last stand for the ends of
        // the row.
        var (left, size) = CharacterTemplate.IconRow(count);
        Assert.Equal(count, left.Length);
        Assert.True(size >= 40, $"size {size}");
        Assert.True(left[0] >= 0 && left[^1] + size <= CharacterTemplate.Width, $"{left[0]} … {left[^1] + size}");
        for (int i = 1; i < count; i++)
            Assert.True(left[i] >= left[i - 1] + size, $"icons {i - 1} and {i} overlap");
        // Centred means that the left and right margins agree to two decimals.
        Assert.Equal(CharacterTemplate.Width - (left[^1] + size), left[0], 2);
    }

    /// <summary>
    /// Four icons are the most that fit at full size; a fifth makes them shrink.
    /// </summary>
    [Fact]
    public void UpToFourRoutesKeepTheirIconsAtFullSize()
    {
        Assert.Equal(CharacterTemplate.IconSize, CharacterTemplate.IconRow(4).Size);
        Assert.True(CharacterTemplate.IconRow(5).Size < CharacterTemplate.IconSize);
    }
}
