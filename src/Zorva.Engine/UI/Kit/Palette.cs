using System.Numerics;
using Zorva.Engine.UI.Drawing;

namespace Zorva.Engine.UI.Kit;

/// <summary>The colours and corner radii one program's screens share; each user of the kit brings its own.</summary>
public sealed record Palette
{
    /// <summary>The page background.</summary>
    public required Color Page { get; init; }

    /// <summary>A faint fill for chips, tabs, icon buttons and alternate rows.</summary>
    public required Color Tint { get; init; }

    /// <summary>A soft fill for tracks, rules and secondary buttons.</summary>
    public required Color Soft { get; init; }

    /// <summary>The accent: primary buttons, marks, fills.</summary>
    public required Color Accent { get; init; }

    /// <summary>The deeper accent: titles, gradient ends, secondary captions.</summary>
    public required Color AccentDeep { get; init; }

    /// <summary>The text colour.</summary>
    public required Color Ink { get; init; }

    /// <summary>Quieter text: hints, counters, section titles.</summary>
    public required Color Muted { get; init; }

    /// <summary>A warm second accent (tickets, gradients).</summary>
    public required Color Highlight { get; init; }

    /// <summary>The face of cards, panels and windows.</summary>
    public required Color Surface { get; init; }

    /// <summary>The dimming laid over a page under a popup.</summary>
    public required Color Veil { get; init; }

    /// <summary>The colour of a card's soft shadow.</summary>
    public required Color Shadow { get; init; }

    /// <summary>The shadow's offset, screen terms (y down).</summary>
    public Vector2 ShadowOffset { get; init; } = new(0, 8);

    /// <summary>The shadow's blur radius.</summary>
    public float ShadowBlur { get; init; } = 18;

    /// <summary>The corner radius of a card.</summary>
    public float CardRadius { get; init; } = 32;

    /// <summary>The corner radius of a page's panels.</summary>
    public float PanelRadius { get; init; } = 40;

    /// <summary>The corner radius of every popup window, so that popups from different screens match.</summary>
    public float WindowRadius { get; init; } = 44;

    /// <summary>The corner radius of a button; a lower button is fully round.</summary>
    public float PillRadius { get; init; } = 40;

    /// <summary>A card's shape: rounded, with the palette's soft shadow.</summary>
    public ShapeStyle Card(float? radius = null) => new()
    {
        CornerRadius = radius ?? CardRadius,
        ShadowColor = Shadow,
        ShadowOffset = ShadowOffset,
        ShadowBlur = ShadowBlur,
    };

    /// <summary>A button face <paramref name="height"/> tall: primary is an accent gradient with a glow, secondary an accent outline.</summary>
    public ShapeStyle Pill(bool primary, float height) => new()
    {
        CornerRadius = MathF.Min(PillRadius, height / 2),
        GradientEnd = primary ? AccentDeep : null,
        GradientDirection = GradientDirection.Vertical,
        BorderWidth = primary ? 0 : 3,
        BorderColor = Accent,
        ShadowColor = primary ? AccentDeep.WithAlpha(60 / 255f) : Color.Clear,
        ShadowOffset = new Vector2(0, 5),
        ShadowBlur = 10,
    };
}
