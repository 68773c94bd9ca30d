using Zorva.Engine.Assets;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI.Drawing;

namespace Zorva.Engine.UI;

/// <summary>Base of the visible elements: a colour (with alpha), and whether the pointer can hit it.</summary>
public abstract class Graphic : Component, IDrawable, IFadeable
{
    /// <summary>Colour or tint; its alpha fades the element.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>A second colour multiplied in when drawn (a button's pressed or disabled tint), white by default.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour as drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawnColor => Color * Tint;

    /// <summary>Whether the element takes part in hit testing (a transparent one still blocks what is behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Adds this element's commands.</summary>
    public abstract void Draw(DrawContext context);

    /// <summary>The texture or other asset the element shows, kept retained from creation to destruction.</summary>
    protected virtual Asset? ShownAsset => null;

    private Asset? _retained;
    private bool _live;

    /// <summary>Call when <see cref="ShownAsset"/> changes, so the tracker holds the new asset instead of the old.</summary>
    protected void ShownAssetChanged()
    {
        if (!_live || GameObject?.Host is not { } host || ReferenceEquals(_retained, ShownAsset))
            return;
        host.Assets.Replace(_retained, ShownAsset);
        _retained = ShownAsset;
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        _live = true;
        _retained = ShownAsset;
        Host.Assets.Retain(_retained);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        GameObject.Host?.Assets.Release(_retained);
        (_retained, _live) = (null, false);
    }

    /// <inheritdoc/>
    protected internal override void OnCopied(Component source, InstanceMap map)
    {
        base.OnCopied(source, map);
        (_retained, _live) = (null, false);
    }
}
