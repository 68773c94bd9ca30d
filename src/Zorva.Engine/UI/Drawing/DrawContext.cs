using System.Numerics;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.UI.Drawing;

/// <summary>What a drawable gets while the draw list is built: the list, inherited alpha and world-to-screen helpers.</summary>
public sealed class DrawContext
{
    internal DrawContext(EngineHost host, DrawList list)
    {
        Host = host;
        List = list;
    }

    /// <summary>The engine.</summary>
    public EngineHost Host { get; }

    /// <summary>The list being built.</summary>
    public DrawList List { get; }

    /// <summary>The object being drawn; commands added now name it as their owner.</summary>
    public GameObject? CurrentObject { get; internal set; }

    /// <summary>Alpha multiplied down the transparency groups above the current object.</summary>
    public float Alpha { get; internal set; } = 1;

    /// <summary>A world point (y up) on the screen (y down).</summary>
    public Vector2 WorldToScreen(Vector2 world) => new(world.X, Host.Settings.DesignHeight - world.Y);

    /// <summary>Where <paramref name="transform"/>'s rectangle lands on the screen.</summary>
    public DrawQuad QuadOf(RectTransform transform) => QuadOf(transform, transform.Rect);

    /// <summary>Where a rectangle given in <paramref name="transform"/>'s own space (y up, pivot at 0) lands on the screen.</summary>
    public DrawQuad QuadOf(RectTransform transform, Rect local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var m = transform.LocalToWorld;
        var scale = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        float rotation = -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var pivot = WorldToScreen(m.Translation);
        var origin = new Vector2(-local.X, local.Y + local.Height) * scale;
        return new DrawQuad(pivot, local.Size * scale, origin, rotation, scale);
    }

    /// <summary>Adds a drawn shape over <paramref name="quad"/>.</summary>
    public void AddShape(DrawQuad quad, Color color, ShapeStyle? style, string? source = null) =>
        List.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Shape,
            Quad = quad,
            Color = color.WithAlpha(color.A * Alpha),
            Alpha = Alpha,
            Shape = style ?? ShapeStyle.Plain,
            Source = source,
            Owner = CurrentObject,
        });

    /// <summary>Adds a textured quad; <paramref name="uv"/> is (U0, V0) top-left to (U1, V1) bottom-right.</summary>
    public void AddTexture(DrawQuad quad, Texture texture, (float U0, float V0, float U1, float V1) uv, Color tint, string? source = null) =>
        List.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Texture,
            Quad = quad,
            Texture = texture,
            Uv = uv,
            Color = tint.WithAlpha(tint.A * Alpha),
            Alpha = Alpha,
            Source = source,
            Owner = CurrentObject,
        });

    /// <summary>Adds laid-out text placed in <paramref name="quad"/>; the command's alpha includes <paramref name="color"/>'s,
    /// so that glyph colours (laid out opaque) fade with the text.</summary>
    public void AddText(DrawQuad quad, LaidOutText text, int visibleCharacters, bool bold, Color color, string? source = null) =>
        List.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Text,
            Quad = quad,
            Text = text,
            VisibleCharacters = visibleCharacters,
            Bold = bold,
            Color = color.WithAlpha(color.A * Alpha),
            Alpha = Alpha * color.A,
            Source = source,
            Owner = CurrentObject,
        });
}
