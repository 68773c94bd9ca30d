using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Drawing;

/// <summary>Post-effects over everything drawn by this object and its children: sepia and a coloured overlay.</summary>
public sealed class CameraEffects : Component
{
    private float _overlayIntensity;

    /// <summary>Whether the picture is turned to sepia.</summary>
    public bool Sepia { get; set; }

    /// <summary>Overlay strength, 0 (none) to 2 (fully covered); values outside are clamped.</summary>
    public float OverlayIntensity
    {
        get => _overlayIntensity;
        set => _overlayIntensity = float.IsFinite(value) ? Math.Clamp(value, 0f, 2f) : 0f;
    }

    /// <summary>Overlay colour (white for flashes).</summary>
    public Color OverlayColor { get; set; } = Color.White;

    /// <summary>Whether the effects change the picture at all (the builder skips an idle layer).</summary>
    public bool IsActive => Sepia || _overlayIntensity > 0;

    /// <summary>The state carried by the layer command.</summary>
    public CameraEffectsState State => new(Sepia, _overlayIntensity, OverlayColor);
}
