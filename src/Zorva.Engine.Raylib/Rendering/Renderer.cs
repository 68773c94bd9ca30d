using System.Numerics;
using Raylib_cs;
using Zorva.Engine.Raylib.Fonts;
using Zorva.Engine.Raylib.Window;
using Zorva.Engine.UI.Drawing;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Rendering;

/// <summary>Executes a draw list in the window: shapes, textures, glyphs, clips and effect layers, letterboxed.</summary>
/// <remarks>Loop thread only, between BeginDrawing and EndDrawing. Everything is drawn in design units through one
/// transform; clips and layers work in framebuffer pixels.</remarks>
public sealed partial class Renderer : IDisposable
{
    private static readonly Raylib_cs.Color Bars = new(38, 28, 40, 255);
    private static readonly Raylib_cs.Color Paper = new(253, 246, 240, 255);

    private readonly FontChain _fonts;
    private readonly GlyphAtlas _atlas = new();
    private readonly TextureCache _textures = new();
    private readonly List<PixelRect> _clips = [];
    private readonly List<(RenderTexture2D Target, CameraEffectsState Effects, PixelRect Area)> _layers = [];
    private readonly List<RenderTexture2D> _layerPool = [];
    private Letterbox _box;
    private bool _beyond;
    private float _dpi = 1;
    private int _renderWidth, _renderHeight;

    /// <summary>A renderer drawing text with <paramref name="fonts"/>; the window must be open.</summary>
    public Renderer(FontChain fonts)
    {
        _fonts = fonts;
        LoadShaders();
    }

    /// <summary>Glyph atlas pages and textures held on the GPU, for leak checks.</summary>
    public (int GlyphPages, int Textures) Resources => (_atlas.PageCount, _textures.Count);

    /// <summary>Texture uploads, their pixels and glyphs rasterised since the last call.</summary>
    public (int Uploads, long Pixels, int Glyphs) TakeWork()
    {
        var (uploads, pixels) = _textures.TakeCounters();
        return (uploads, pixels, _atlas.TakeRasterised());
    }

    /// <summary>Draws <paramref name="list"/> into the current frame; with <paramref name="only"/> (design units, min and
    /// max) just that rectangle is drawn again and the rest of the frame is left as it was. <paramref name="box"/> places
    /// the design in the window; <paramref name="sides"/> is a picture drawn covering the whole window under the design
    /// (null for plain bars); with <paramref name="beyond"/> an overhang may draw past the design's area.</summary>
    public void Render(DrawList list, Letterbox box, (Vector2 Min, Vector2 Max)? only = null, Media.Texture? sides = null, bool beyond = false)
    {
        ArgumentNullException.ThrowIfNull(list);
        _box = box;
        _beyond = beyond;
        _renderWidth = RL.GetRenderWidth();
        _renderHeight = RL.GetRenderHeight();
        _dpi = RL.GetScreenWidth() > 0 ? (float)_renderWidth / RL.GetScreenWidth() : 1;
        _textures.Collect();
        var (x, y, w, h) = box.Area;
        _clips.Clear();
        _clips.Add(PixelRect.FromScreen(x, y, w, h, _dpi));
        if (only is { } part)
            _clips[0] = ToPixels(part.Min - Vector2.One, part.Max + Vector2.One).Intersect(_clips[0]);
        else
        {
            RL.ClearBackground(Bars);
            if (sides is not null)
                DrawSides(sides);
        }
        ApplyTransform();
        ApplyScissor();
        FillRect(Vector2.Zero, box.DesignSize, Paper);
        foreach (ref readonly var command in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(AsList(list)))
            Execute(command);
        while (_layers.Count > 0)
            PopLayer();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.LoadIdentity();
        Rlgl.Scalef(_dpi, _dpi, 1);
    }

    // The picture covers the window, cropped to keep its shape, drawn before the design's own area.
    private void DrawSides(Media.Texture picture)
    {
        if (_textures.Get(picture) is not { } gpu)
            return;
        float width = _renderWidth / _dpi, height = _renderHeight / _dpi;
        float scale = MathF.Max(width / picture.Width, height / picture.Height);
        var size = new Vector2(picture.Width, picture.Height) * scale;
        var at = new Vector2((width - size.X) / 2, (height - size.Y) / 2);
        Rlgl.DisableScissorTest();
        Rlgl.LoadIdentity();
        Rlgl.Scalef(_dpi, _dpi, 1);
        RL.DrawTexturePro(gpu, new Rectangle(0, 0, picture.Width, picture.Height), new Rectangle(at.X, at.Y, size.X, size.Y), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var target in _layerPool)
            RL.UnloadRenderTexture(target);
        _layerPool.Clear();
        _atlas.Dispose();
        _textures.Dispose();
        RL.UnloadTexture(_disc);
        RL.UnloadShader(_shapeShader);
        if (_effectsShader.Id != 0)
            RL.UnloadShader(_effectsShader);
    }

    private static List<DrawCommand> AsList(DrawList list) => list.Commands as List<DrawCommand> ?? [.. list.Commands];

    private void Execute(in DrawCommand command)
    {
        switch (command.Kind)
        {
            case DrawCommandKind.Shape:
                DrawShape(command);
                break;
            case DrawCommandKind.Texture:
                DrawTexture(command);
                break;
            case DrawCommandKind.Text:
                DrawText(command);
                break;
            case DrawCommandKind.PushClip:
                var (min, max) = command.Quad.Bounds;
                // An overhang may leave the design's area (and the clips around it) where drawing past it is allowed.
                var clip = ToPixels(min, max).Intersect(command.Escapes && _beyond ? Window : _clips[^1]);
                Rlgl.DrawRenderBatchActive();
                _clips.Add(clip);
                ApplyScissor();
                break;
            case DrawCommandKind.PopClip:
                if (_clips.Count > 1)
                {
                    Rlgl.DrawRenderBatchActive();
                    _clips.RemoveAt(_clips.Count - 1);
                    ApplyScissor();
                }
                break;
            case DrawCommandKind.PushLayer:
                PushLayer(command);
                break;
            case DrawCommandKind.PopLayer:
                if (_layers.Count > 0)
                    PopLayer();
                break;
        }
    }

    private PixelRect Window => new(0, 0, _renderWidth, _renderHeight);

    private PixelRect ToPixels(Vector2 designMin, Vector2 designMax)
    {
        var a = _box.DesignToWindow(designMin);
        var b = _box.DesignToWindow(designMax);
        return PixelRect.FromScreen(a.X, a.Y, b.X - a.X, b.Y - a.Y, _dpi);
    }

    private void ApplyTransform()
    {
        Rlgl.LoadIdentity();
        Rlgl.Scalef(_dpi, _dpi, 1);
        Rlgl.Translatef(_box.Offset.X, _box.Offset.Y, 0);
        Rlgl.Scalef(_box.Scale, _box.Scale, 1);
    }

    private void ApplyScissor()
    {
        var clip = _clips[^1];
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(clip.X, _renderHeight - (clip.Y + clip.Height), clip.Width, clip.Height);
    }

    private void PushLayer(in DrawCommand command)
    {
        Rlgl.DrawRenderBatchActive();
        var (min, max) = command.Quad.Bounds;
        // Drawn past the design's edges, a layer takes in what its children draw there too; its clear parts stay clear.
        var area = _beyond ? Window : ToPixels(min, max).Intersect(_clips[^1]);
        if (_layers.Count > 0)
            RL.EndTextureMode();
        var target = LayerTarget(_layers.Count);
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        BeginLayerBlending();
        _layers.Add((target, command.Effects, area));
        ApplyTransform();
        ApplyScissor();
    }

    private void PopLayer()
    {
        Rlgl.DrawRenderBatchActive();
        var (target, effects, area) = _layers[^1];
        _layers.RemoveAt(_layers.Count - 1);
        RL.EndBlendMode();
        RL.EndTextureMode();
        if (_layers.Count > 0)
            RL.BeginTextureMode(_layers[^1].Target);
        Rlgl.LoadIdentity();
        Rlgl.Scalef(_dpi, _dpi, 1);
        _clips.Add(area);
        ApplyScissor();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        Composite(target, effects);
        RL.EndBlendMode();
        if (_layers.Count > 0)
            BeginLayerBlending();
        _clips.RemoveAt(_clips.Count - 1);
        ApplyScissor();
        ApplyTransform();
    }

    // A layer keeps premultiplied colour and a true coverage alpha, so its transparent parts composite cleanly.
    private static void BeginLayerBlending()
    {
        const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private RenderTexture2D LayerTarget(int depth)
    {
        while (_layerPool.Count <= depth)
            _layerPool.Add(RL.LoadRenderTexture(_renderWidth, _renderHeight));
        var target = _layerPool[depth];
        if (target.Texture.Width != _renderWidth || target.Texture.Height != _renderHeight)
        {
            RL.UnloadRenderTexture(target);
            _layerPool[depth] = target = RL.LoadRenderTexture(_renderWidth, _renderHeight);
        }
        return target;
    }
}
