/*
 * Checks the reference counting of AssetTracker and the life of the Texture assets it frees.
 * Retain and Release only move a count; an asset is freed when ReleaseUnused runs and finds its
 * count at zero, and that call returns how many it freed. The last test works on a Texture alone,
 * without the tracker.
 */
using Zorva.Engine.Assets;
using Zorva.Engine.Media;

namespace Zorva.Engine.Tests.Assets;

public class AssetTrackerTests
{
    private readonly AssetTracker _tracker = new();

    [Fact]
    public void ReleaseUnusedFreesOnlyWhatNoReferenceHolds()
    {
        Texture shared = new(4, 4, "shared"), dropped = new(4, 4, "dropped");
        var released = new List<string>();
        shared.Released += a => released.Add(a.Name);
        dropped.Released += a => released.Add(a.Name);
        _tracker.Retain(shared);
        _tracker.Retain(shared);
        _tracker.Retain(dropped);

        _tracker.Release(shared);
        _tracker.Release(dropped);
        Assert.Equal(1, _tracker.ReleaseUnused());

        Assert.Equal(["dropped"], released);
        Assert.Empty(dropped.Pixels);
        // Two retains and one release leave one reference, so the 4 × 4 × 4 = 64 bytes are still
        // there.
        Assert.Equal(64, shared.Pixels.Length);
        Assert.Equal(1, _tracker.ReferenceCount(shared));
    }

    [Fact]
    public void RetainingAgainBeforeTheReleaseKeepsTheAsset()
    {
        Texture texture = new(2, 2);
        _tracker.Retain(texture);
        _tracker.Release(texture);
        _tracker.Retain(texture);

        Assert.Equal(0, _tracker.ReleaseUnused());
        Assert.False(texture.IsReleased);
    }

    [Fact]
    public void UnbalancedReleasesAndUntrackedAssetsAreLeftAlone()
    {
        Texture neverRetained = new(2, 2), held = new(2, 2);
        _tracker.Release(neverRetained);
        _tracker.Retain(held);
        _tracker.Release(held);
        // The surplus release must stop at zero. If the count fell to -1, the next Retain would
        // only bring it back to 0 and ReleaseUnused would free an asset in use.
        _tracker.Release(held);
        _tracker.Retain(held);

        Assert.Equal(0, _tracker.ReleaseUnused());
        Assert.False(neverRetained.IsReleased);
        Assert.False(held.IsReleased);
    }

    [Fact]
    public void ReplaceWithTheSameAssetKeepsIt()
    {
        Texture texture = new(2, 2);
        _tracker.Retain(texture);
        // The count must come out at 1: neither lost by the release half nor raised by the retain
        // half.
        _tracker.Replace(texture, texture);

        Assert.Equal(0, _tracker.ReleaseUnused());
        Assert.Equal(1, _tracker.ReferenceCount(texture));
    }

    [Fact]
    public void TextureVersionFollowsEveryChangeAndReleaseIsFinal()
    {
        Texture texture = new(2, 2, "t");
        texture.Pixels[0] = 9;
        texture.MarkChanged();
        texture.SetPixels(1, 1, [1, 2, 3, 4]);
        // Version 2 comes from MarkChanged and SetPixels; the direct write to Pixels does not
        // count by itself.
        Assert.Equal((2, (byte)1, (byte)4), (texture.Version, texture.GetPixel(0, 0).R, texture.GetPixel(0, 0).A));

        int fired = 0;
        texture.Released += _ => fired++;
        texture.Destroy();
        texture.Destroy();
        Assert.Equal(1, fired);
        Assert.Throws<ObjectDisposedException>(() => texture.SetPixels(1, 1, new byte[4]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(100_000, 100_000));
        // A 2 by 2 texture needs 2 × 2 × 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[15]));
    }
}
