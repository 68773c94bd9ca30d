using Zorva.Engine.Scene;

namespace Zorva.Engine.UI;

/// <summary>The root of a drawing tree; canvases are drawn and hit-tested in sort order, then hierarchy order.</summary>
/// <remarks>A canvas inside another canvas is its own tree: its parent's walk skips it.</remarks>
public sealed class Canvas : Component
{
    /// <summary>Higher sort orders are drawn later, on top.</summary>
    public int SortOrder { get; set; }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Host.Canvases.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => GameObject.Host?.Canvases.Remove(this);
}
