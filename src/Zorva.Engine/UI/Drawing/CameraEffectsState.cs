namespace Zorva.Engine.UI.Drawing;

/// <summary>The post-effects of a layer: sepia tone, then an overlay colour blended in with an intensity.</summary>
/// <param name="Sepia">Whether the layer is turned to sepia.</param>
/// <param name="OverlayIntensity">Strength of the overlay, 0 (none) to 2 (fully covered).</param>
/// <param name="OverlayColor">Colour of the overlay (white for flashes).</param>
public readonly record struct CameraEffectsState(bool Sepia, float OverlayIntensity, Color OverlayColor);
