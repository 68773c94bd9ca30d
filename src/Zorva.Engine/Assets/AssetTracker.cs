namespace Zorva.Engine.Assets;

/// <summary>Reference counts of the assets that components show or play, and the release of those no longer used.</summary>
/// <remarks>
/// Components retain what they show and release it when they drop it or are destroyed; code that keeps an asset
/// for later (frames of an animation, a preloaded picture) retains it explicitly. An asset that was never retained
/// is not tracked: it holds only managed memory, which the garbage collector reclaims once it is dropped.
/// Loop thread only.
/// </remarks>
public sealed class AssetTracker
{
    private readonly Dictionary<Asset, int> _counts = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Asset> _unused = new(ReferenceEqualityComparer.Instance);

    /// <summary>Assets currently retained at least once.</summary>
    public int RetainedCount => _counts.Count;

    /// <summary>Assets whose count fell to zero and that the next <see cref="ReleaseUnused"/> will free.</summary>
    public int UnusedCount => _unused.Count;

    /// <summary>Adds one reference to <paramref name="asset"/> (null and released assets are ignored).</summary>
    public void Retain(Asset? asset)
    {
        if (asset is null || asset.IsReleased)
            return;
        _counts[asset] = _counts.GetValueOrDefault(asset) + 1;
        _unused.Remove(asset);
    }

    /// <summary>Removes one reference; at zero the asset waits for <see cref="ReleaseUnused"/>.</summary>
    /// <remarks>Releasing an asset that holds no reference does nothing, so an extra release cannot free what others use.</remarks>
    public void Release(Asset? asset)
    {
        if (asset is null || !_counts.TryGetValue(asset, out int count))
            return;
        if (count > 1)
        {
            _counts[asset] = count - 1;
            return;
        }
        _counts.Remove(asset);
        if (!asset.IsReleased)
            _unused.Add(asset);
    }

    /// <summary>Retains <paramref name="next"/>, then releases <paramref name="previous"/> (safe when they are the same).</summary>
    public void Replace(Asset? previous, Asset? next)
    {
        Retain(next);
        Release(previous);
    }

    /// <summary>The number of references held on <paramref name="asset"/>.</summary>
    public int ReferenceCount(Asset asset) => _counts.GetValueOrDefault(asset);

    /// <summary>Frees every asset that was retained and is now referenced by nothing; returns how many were freed.</summary>
    public int ReleaseUnused()
    {
        if (_unused.Count == 0)
            return 0;
        Asset[] unused = [.. _unused];
        _unused.Clear();
        int freed = 0;
        foreach (Asset asset in unused)
        {
            if (asset.IsReleased)
                continue;
            asset.Destroy();
            freed++;
        }
        return freed;
    }
}
