using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Home;

/// <summary>Widens a rounded chip to its child "Text" caption, so that a longer word in another language keeps its padding.</summary>
internal sealed class CaptionChip : Component
{
    public float Padding = 34;
    public float MinWidth = 160;

    private string? _fitted;

    protected override void LateUpdate()
    {
        if (GameObject.Find("Text")?.GetComponent<Text>() is not { } caption || caption.Value == _fitted)
            return;
        _fitted = caption.Value;
        float width = MathF.Max(MinWidth, MathF.Ceiling(caption.PreferredWidth) + 2 * Padding);
        Transform.SizeDelta = new Vector2(width, Transform.SizeDelta.Y);
        caption.Transform.SizeDelta = new Vector2(width, caption.Transform.SizeDelta.Y);
    }
}
