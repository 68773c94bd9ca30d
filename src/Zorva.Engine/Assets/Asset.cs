namespace Zorva.Engine.Assets;

/// <summary>A loaded resource (texture, audio clip) whose memory the engine can give back.</summary>
/// <remarks>
/// An asset is released once: explicitly with <see cref="Destroy"/>, or by <see cref="AssetTracker.ReleaseUnused"/>
/// when nothing retains it any more. <see cref="Released"/> tells hosts to drop their GPU or audio-device copies.
/// </remarks>
public abstract class Asset
{
    /// <summary>Creates an asset with a name.</summary>
    protected Asset(string name) => Name = name ?? string.Empty;

    /// <summary>The asset's name (often the file name it came from).</summary>
    public string Name { get; set; }

    /// <summary>True once the asset's data has been freed.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Raised once, on the loop thread, when the asset's data is freed.</summary>
    public event Action<Asset>? Released;

    /// <summary>Frees the asset's data now and raises <see cref="Released"/>; later calls do nothing.</summary>
    public void Destroy()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        FreeData();
        Action<Asset>? listeners = Released;
        Released = null;
        listeners?.Invoke(this);
    }

    /// <summary>Drops the data this asset holds.</summary>
    protected abstract void FreeData();
}
