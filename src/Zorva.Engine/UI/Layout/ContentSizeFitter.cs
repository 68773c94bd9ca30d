using System.Numerics;
using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Layout;

/// <summary>Sizes its object to what its content wants (a layout group or a text on the same object).</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>How the width is set.</summary>
    public FitMode HorizontalFit { get; set; }

    /// <summary>How the height is set.</summary>
    public FitMode VerticalFit { get; set; }

    /// <summary>Sizes the object now.</summary>
    public void Fit()
    {
        var t = Transform;
        var size = t.Rect.Size;
        float width = HorizontalFit switch
        {
            FitMode.PreferredSize => LayoutSizes.PreferredWidth(GameObject),
            FitMode.MinSize => LayoutSizes.MinWidth(GameObject),
            _ => size.X,
        };
        float height = VerticalFit switch
        {
            FitMode.PreferredSize => LayoutSizes.PreferredHeight(GameObject, width),
            FitMode.MinSize => LayoutSizes.MinHeight(GameObject),
            _ => size.Y,
        };
        if (width != size.X || height != size.Y)
            t.SetSize(new Vector2(width, height));
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Host.Layouts.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => GameObject.Host?.Layouts.Remove(this);
}
