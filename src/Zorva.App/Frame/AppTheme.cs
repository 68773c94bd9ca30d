using System.Numerics;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;

namespace Zorva.App.Frame;

/// <summary>The app's look: soft pinks and creams on rounded panels, and the kit that builds screens in it.</summary>
internal static class AppTheme
{
    /// <summary>The app's colours and radii; with <c>using static</c> it reads <c>Theme.Accent</c>.</summary>
    public static readonly Palette Theme = new()
    {
        Page = Color.FromBytes(255, 248, 242),
        Tint = Color.FromBytes(252, 228, 234),
        Soft = Color.FromBytes(246, 205, 216),
        // Deep enough that white captions on accent fills reach 4.5:1 (the lighter pink measured 3:1).
        Accent = Color.FromBytes(200, 70, 116),
        AccentDeep = Color.FromBytes(160, 46, 90),
        Ink = Color.FromBytes(78, 46, 62),
        Muted = Color.FromBytes(146, 116, 128),
        Highlight = Color.FromBytes(236, 190, 110),
        Surface = Color.FromBytes(255, 253, 251),
        Veil = Color.FromBytes(60, 30, 44, 120),
        Shadow = Color.FromBytes(150, 70, 100, 50),
        ShadowOffset = new Vector2(0, 8),
        ShadowBlur = 18,
        CardRadius = 32,
        PanelRadius = 40,
        WindowRadius = 44,
    };

    /// <summary>The builders every app screen uses, in the app's palette.</summary>
    public static readonly UiKit Ui = new(Theme);
}
