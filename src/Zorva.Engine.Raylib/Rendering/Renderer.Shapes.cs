/*
 * Draws the shapes of a draw list and composites finished effect layers, with shaders and a disc
 * texture that live as long as the renderer. A shape takes the cheapest path that can show it: a
 * quad of vertex colours, the tinted disc for circles, or a shader pass for rounding, borders and
 * shadows. The first two can share a batch, while a shader pass flushes it, because its uniforms
 * describe a single quad. Sizes are in drawn units that the current transform turns into pixels,
 * so Render sets _box and _dpi first. Layers use a second shader, compiled on first need.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zorva.Engine.UI.Drawing;
using EngineColor = Zorva.Engine.UI.Color;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Rendering;

public sealed partial class Renderer
{
    private Shader _shapeShader, _effectsShader;
    private int _locHalfSize, _locRadius, _locBorder, _locAa, _locFillA, _locFillB, _locGradient, _locBorderColor, _locBlur, _locShadow;
    private int _locSepia, _locOverlayColor, _locOverlay;

    private Texture2D _disc;

    private unsafe void LoadShaders()
    {
        _disc = MakeDisc();
        _shapeShader = LoadFragment(ShaderSources.Shape);
        (_locHalfSize, _locRadius, _locBorder, _locAa) = (Loc(_shapeShader, "halfSize"), Loc(_shapeShader, "radius"), Loc(_shapeShader, "border"), Loc(_shapeShader, "aa"));
        (_locFillA, _locFillB, _locGradient) = (Loc(_shapeShader, "fillA"), Loc(_shapeShader, "fillB"), Loc(_shapeShader, "gradient"));
        (_locBorderColor, _locBlur, _locShadow) = (Loc(_shapeShader, "borderColor"), Loc(_shapeShader, "blur"), Loc(_shapeShader, "shadow"));
    }

    private static int Loc(Shader shader, string name) => RL.GetShaderLocation(shader, name);

    /// <summary>Compiles what the first frame did not need (the effect layers' shader); the host calls it once the first
    /// frame is on screen, and a layer drawn before that compiles it itself.</summary>
    public void Prepare()
    {
        // A nonzero id marks the shader as compiled, so repeated calls cost nothing; Dispose
        // relies on the same test.
        if (_effectsShader.Id != 0)
            return;
        _effectsShader = LoadFragment(ShaderSources.Effects);
        (_locSepia, _locOverlayColor, _locOverlay) = (Loc(_effectsShader, "sepia"), Loc(_effectsShader, "overlayColor"), Loc(_effectsShader, "overlay"));
    }

    private static unsafe Shader LoadFragment(string source)
    {
        // The driver call needs unmanaged, null-terminated text; the finally block frees it even
        // when the shader is refused.
        nint code = Marshal.StringToCoTaskMemUTF8(source);
        try
        {
            // A null vertex shader selects raylib's default one, which passes on the texture
            // coordinates that SdfQuad fills with positions.
            var shader = RL.LoadShaderFromMemory(null, (sbyte*)code);
            if (!RL.IsShaderValid(shader))
                throw new InvalidOperationException("The graphics driver refused a shader (OpenGL 3.3 is needed).");
            return shader;
        }
        finally
        {
            Marshal.FreeCoTaskMem(code);
        }
    }

    private void DrawShape(in DrawCommand command)
    {
        var style = command.Shape ?? ShapeStyle.Plain;
        var quad = command.Quad;
        var size = new Vector2(MathF.Abs(quad.Size.X), MathF.Abs(quad.Size.Y));
        if (size.X <= 0 || size.Y <= 0)
            return;
        // Radius and border follow the mean of both scales, then stop at half the shorter side:
        // scale (2, 1) makes a radius of 10 into 15, and a 40 by 20 shape cuts that to 10.
        float unit = (MathF.Abs(quad.Scale.X) + MathF.Abs(quad.Scale.Y)) / 2;
        float radius = Math.Clamp(style.CornerRadius * unit, 0, MathF.Min(size.X, size.Y) / 2);
        float border = Math.Clamp(style.BorderWidth * unit, 0, MathF.Min(size.X, size.Y) / 2);
        float alpha = command.Alpha;
        if (style.HasShadow)
        {
            // Drawn before the fill so that the shape lies over its shadow. The floor of 0.5 keeps
            // the blur, and the margin made from it, above zero.
            float blur = MathF.Max(0.5f, style.ShadowBlur * unit);
            var shadow = style.ShadowColor;
            SdfQuad(quad, size, blur * 2, style.ShadowOffset, () =>
            {
                SetVec4(_locFillA, shadow.WithAlpha(shadow.A * alpha));
                SetFloat(_locBlur, blur);
                SetFloat(_locRadius, MathF.Max(radius, blur * 0.5f));
                SetInt(_locShadow, 1);
            });
        }
        // command.Color goes in as it stands, while the gradient end, shadow and border colours
        // are multiplied by command.Alpha here. Without a fill the alpha is 0, yet the shape goes
        // on, since a border may still need drawing.
        var fill = style.Fill ? command.Color : command.Color.WithAlpha(0);
        var end = style.GradientEnd is { } g ? (style.Fill ? g.WithAlpha(g.A * alpha) : g.WithAlpha(0)) : fill;
        if (radius <= 0 && border <= 0)
        {
            if (fill.A <= 0 && end.A <= 0)
                return;
            // Colours follow the vertex order top left, bottom left, bottom right, top right: a
            // vertical gradient puts end on the two bottom corners, a horizontal one on the two
            // right corners. Without a gradient end equals fill, so either order is flat.
            var (c0, c1, c2, c3) = style.GradientDirection == GradientDirection.Vertical || style.GradientEnd is null
                ? (fill, end, end, fill) : (fill, fill, end, end);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            Vertex(quad.ToScreen(Vector2.Zero), c0, 0, 0);
            Vertex(quad.ToScreen(new Vector2(0, size.Y / Safe(quad.Scale.Y))), c1, 0, 1);
            Vertex(quad.ToScreen(new Vector2(size.X / Safe(quad.Scale.X), size.Y / Safe(quad.Scale.Y))), c2, 1, 1);
            Vertex(quad.ToScreen(new Vector2(size.X / Safe(quad.Scale.X), 0)), c3, 1, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }
        // A circle is a square whose radius reaches half its side, within 0.01: 10 by 10 with
        // radius 5 qualifies, 10 by 12 goes to the shader.
        if (border <= 0 && style.GradientEnd is null && radius >= MathF.Min(size.X, size.Y) / 2 - 0.01f && MathF.Abs(size.X - size.Y) < 0.01f)
        {
            // Circles (most particles) come from one texture, so thousands batch into a single draw.
            DiscQuad(quad, size, fill);
            return;
        }
        var borderColor = style.BorderColor.WithAlpha(style.BorderColor.A * alpha);
        // The margin is 1.5 window units whatever the design's scale: at a box scale of 2 it is
        // 0.75 drawn units.
        SdfQuad(quad, size, 1.5f / _box.Scale, Vector2.Zero, () =>
        {
            SetVec4(_locFillA, fill);
            SetVec4(_locFillB, end);
            SetInt(_locGradient, style.GradientEnd is null ? 0 : style.GradientDirection == GradientDirection.Vertical ? 1 : 2);
            SetFloat(_locRadius, radius);
            SetFloat(_locBorder, border);
            SetVec4(_locBorderColor, borderColor);
            SetInt(_locShadow, 0);
        });
    }

    // One quad through the shape shader, grown by margin (drawn units) so blur and anti-aliasing have room.
    private void SdfQuad(DrawQuad quad, Vector2 size, float margin, Vector2 screenOffset, Action setUniforms)
    {
        // Quads already queued must be drawn before the uniforms change. EndShaderMode flushes in
        // turn, so this quad is drawn while its own values still hold.
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(_shapeShader);
        SetVec2(_locHalfSize, size / 2);
        // One framebuffer pixel in drawn units: box scale 2 and dpi 1.5 give 1/3. The floor avoids
        // dividing by zero.
        SetFloat(_locAa, 1f / MathF.Max(0.01f, _box.Scale * _dpi));
        // Uniforms keep their values between draws, so border and gradient are cleared before
        // setUniforms runs; the shadow pass sets neither and would otherwise inherit the last
        // shape's.
        SetFloat(_locBorder, 0);
        SetInt(_locGradient, 0);
        setUniforms();
        var scale = new Vector2(Safe(quad.Scale.X), Safe(quad.Scale.Y));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Span<Vector2> corners = [new(-margin, -margin), new(-margin, size.Y + margin), new(size.X + margin, size.Y + margin), new(size.X + margin, -margin)];
        foreach (var corner in corners)
        {
            // The offset is added after ToScreen, so the quad's own transform does not act on it.
            var at = quad.ToScreen(corner / scale) + screenOffset;
            // Texture coordinates carry the distance from the shape's centre, not 0 to 1: for a
            // 100 by 40 shape with margin 3 the first corner is (-53, -23) against a half size of
            // (50, 20).
            var local = corner - size / 2;
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(local.X, local.Y);
            Rlgl.Vertex2f(at.X, at.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();
    }

    private void DiscQuad(DrawQuad quad, Vector2 size, EngineColor color)
    {
        if (color.A <= 0)
            return;
        var unscaled = new Vector2(size.X / Safe(quad.Scale.X), size.Y / Safe(quad.Scale.Y));
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(quad.ToScreen(Vector2.Zero), color, 0, 0);
        Vertex(quad.ToScreen(new Vector2(0, unscaled.Y)), color, 0, 1);
        Vertex(quad.ToScreen(unscaled), color, 1, 1);
        Vertex(quad.ToScreen(new Vector2(unscaled.X, 0)), color, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static unsafe Texture2D MakeDisc()
    {
        const int size = 128;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                // The edge fades over one texel: at x 127, y 64 the centre distance is about 63.5,
                // so coverage is 0.498 and alpha 126; one texel further in it is full.
                float coverage = Math.Clamp(size / 2f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                int i = (y * size + x) * 4;
                // White even where transparent, so the vertex colour tints it exactly and
                // filtering brings in no dark fringe.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(coverage * 255);
            }
        }
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.LoadTextureFromImage(image);
            // Must come before the filter is set: raylib applies trilinear filtering only to a
            // texture that has mipmaps, which small discs need to stay smooth.
            RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }

    private static void FillRect(Vector2 topLeft, Vector2 size, Raylib_cs.Color color) =>
        RL.DrawRectangleV(topLeft, size, color);

    /// <summary>
    /// Keeps divisors away from zero: 0 becomes 0.000001, while -0.5 passes unchanged, so a
    /// mirrored quad keeps its sign.
    /// </summary>
    private static float Safe(float scale) => MathF.Abs(scale) < 1e-6f ? 1e-6f : scale;

    private static void Vertex(Vector2 at, EngineColor color, float u, float v)
    {
        // Colour and texture coordinate are state that Vertex2f picks up, so both must be set
        // before it.
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private unsafe void SetFloat(int location, float value) =>
        RL.SetShaderValue(_shapeShader, location, &value, ShaderUniformDataType.Float);

    private unsafe void SetInt(int location, int value) =>
        RL.SetShaderValue(_shapeShader, location, &value, ShaderUniformDataType.Int);

    private unsafe void SetVec2(int location, Vector2 value) =>
        RL.SetShaderValue(_shapeShader, location, &value, ShaderUniformDataType.Vec2);

    private unsafe void SetVec4(int location, EngineColor color)
    {
        var value = new Vector4(color.R, color.G, color.B, color.A);
        RL.SetShaderValue(_shapeShader, location, &value, ShaderUniformDataType.Vec4);
    }

    private unsafe void Composite(RenderTexture2D target, CameraEffectsState effects)
    {
        // Compiles the shader if the host has not yet done so; its id and locations are unset
        // until then.
        Prepare();
        RL.BeginShaderMode(_effectsShader);
        int sepia = effects.Sepia ? 1 : 0;
        float overlay = effects.OverlayIntensity / 2;
        var color = new Vector4(effects.OverlayColor.R, effects.OverlayColor.G, effects.OverlayColor.B, effects.OverlayColor.A);
        RL.SetShaderValue(_effectsShader, _locSepia, &sepia, ShaderUniformDataType.Int);
        RL.SetShaderValue(_effectsShader, _locOverlay, &overlay, ShaderUniformDataType.Float);
        RL.SetShaderValue(_effectsShader, _locOverlayColor, &color, ShaderUniformDataType.Vec4);
        // DrawLayer has reset the transform to window units, so this quad spans the whole target
        // and the scissor cuts it to the layer's area.
        float w = _renderWidth / _dpi, h = _renderHeight / _dpi;
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Render textures are stored bottom row first, so v is 1 at the top of the window.
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();
    }
}
