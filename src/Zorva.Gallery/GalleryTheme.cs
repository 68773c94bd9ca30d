/*
 * Holds the one palette and the one kit that the gallery's pages share. The scene code imports
 * both statically, taking raw colours from Theme and building styled parts through Ui.
 */
using System.Numerics;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;

namespace Zorva.Gallery;

/// <summary>The gallery's look: the engine's kit in a slightly cooler rose, with tighter cards than the app's.</summary>
internal static class GalleryTheme
{
    public static readonly Palette Theme = new()
    {
        Page = Color.FromBytes(253, 246, 240),
        Tint = Color.FromBytes(251, 234, 238),
        Soft = Color.FromBytes(248, 221, 226),
        Accent = Color.FromBytes(226, 102, 138),
        AccentDeep = Color.FromBytes(190, 70, 112),
        Ink = Color.FromBytes(74, 44, 58),
        Muted = Color.FromBytes(140, 112, 124),
        Highlight = Color.FromBytes(233, 194, 123),
        Surface = Color.FromBytes(255, 252, 250),
        Veil = Color.FromBytes(60, 30, 44, 120),
        Shadow = Color.FromBytes(120, 60, 80, 40),
        ShadowOffset = new Vector2(0, 6),
        ShadowBlur = 14,
        CardRadius = 28,
        PanelRadius = 28,
        WindowRadius = 36,
    };

    /// <summary>
    /// Must stay below Theme: static fields are initialised in the order they are written, so above
    /// it the kit would receive null.
    /// </summary>
    public static readonly UiKit Ui = new(Theme);
}
