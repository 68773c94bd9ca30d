/*
 * Draws pictures and text as textured quads, placed by the command's quad and the transform Render
 * has set. For text, each visible glyph is resolved to a font face, fetched from the atlas at the
 * pixel size it will have on screen, and scaled back to text units.
 */
using System.Numerics;
using Raylib_cs;
using Zorva.Engine.UI.Drawing;
using EngineColor = Zorva.Engine.UI.Color;

namespace Zorva.Engine.Raylib.Rendering;

public sealed partial class Renderer
{
    /// <summary>
    /// Turns slot pixels into 0 to 1 coordinates, so it must equal the side of an atlas page.
    /// </summary>
    private const float AtlasSize = 1024f;

    private void DrawTexture(in DrawCommand command)
    {
        if (command.Texture is not { } texture || _textures.Get(texture) is not { } gpu)
            return;
        var quad = command.Quad;
        var unscaled = new Vector2(quad.Size.X / Safe(quad.Scale.X), quad.Size.Y / Safe(quad.Scale.Y));
        var (u0, v0, u1, v1) = command.Uv;
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(quad.ToScreen(Vector2.Zero), command.Color, u0, v0);
        Vertex(quad.ToScreen(new Vector2(0, unscaled.Y)), command.Color, u0, v1);
        Vertex(quad.ToScreen(unscaled), command.Color, u1, v1);
        Vertex(quad.ToScreen(new Vector2(unscaled.X, 0)), command.Color, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in DrawCommand command)
    {
        if (command.Text is not { } text)
            return;
        var quad = command.Quad;
        float pixelsPerUnit = MathF.Abs(quad.Scale.Y) * _box.Scale * _dpi;
        if (pixelsPerUnit <= 0)
            return;
        foreach (var glyph in text.Glyphs)
        {
            // Skips rather than stops, so glyphs need not be in character order; a limit of 3
            // shows indexes 0 to 2.
            if (glyph.CharIndex >= command.VisibleCharacters)
                continue;
            if (glyph.CodePoint is ' ' or '\n' or '\r' or '\t' or 0x3000 or 0x200B)
                continue;
            // Size 20 at 1.5 pixels per unit asks for 30 pixels. Beyond 400 the glyph is
            // stretched: 600 becomes 400, and unit below makes up the difference.
            int pixels = Math.Clamp((int)MathF.Round(glyph.Size * pixelsPerUnit), 4, 400);
            var (face, index) = _fonts.Resolve(glyph.CodePoint);
            var slot = _atlas.Get(face, index, pixels);
            if (slot.IsEmpty)
                continue;
            float unit = glyph.Size / pixels; // text units per glyph pixel
            var color = glyph.Color.WithAlpha(glyph.Color.A * command.Alpha);
            var at = new Vector2(glyph.X + slot.Left * unit, glyph.Baseline + slot.Top * unit);
            var size = new Vector2(slot.Width * unit, slot.Height * unit);
            GlyphQuad(quad, slot, at, size, color);
            // Bold is a second copy shifted right by 3.5% of the size, but at least one glyph
            // pixel: 0.7 units at size 20.
            if (command.Bold)
                GlyphQuad(quad, slot, at + new Vector2(MathF.Max(unit, glyph.Size * 0.035f), 0), size, color);
        }
    }

    private static void GlyphQuad(DrawQuad quad, Fonts.GlyphSlot slot, Vector2 at, Vector2 size, EngineColor color)
    {
        float u0 = slot.Source.X / AtlasSize, v0 = slot.Source.Y / AtlasSize;
        float u1 = (slot.Source.X + slot.Source.Width) / AtlasSize, v1 = (slot.Source.Y + slot.Source.Height) / AtlasSize;
        Rlgl.SetTexture(slot.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(quad.ToScreen(at), color, u0, v0);
        Vertex(quad.ToScreen(at + new Vector2(0, size.Y)), color, u0, v1);
        Vertex(quad.ToScreen(at + size), color, u1, v1);
        Vertex(quad.ToScreen(at + new Vector2(size.X, 0)), color, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
