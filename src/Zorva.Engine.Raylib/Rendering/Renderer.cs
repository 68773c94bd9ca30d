using System.Numerics;
using Raylib_cs;
using Zorva.Engine.Raylib.Fonts;
using Zorva.Engine.Raylib.Window;
using Zorva.Engine.Scene;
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
    private readonly List<RenderTexture2D> _layers = [];
    private readonly List<LayerCache> _layerCaches = [];
    private readonly DrawList _inner = new();
    private PixelRect _frameArea, _partArea;
    private int _layerOrdinal;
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
        _frameArea = PixelRect.FromScreen(x, y, w, h, _dpi);
        _partArea = only is { } redrawn ? ToPixels(redrawn.Min - Vector2.One, redrawn.Max + Vector2.One) : Window;
        _layerOrdinal = 0;
        ApplyTransform();
        ApplyScissor();
        var commands = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(AsList(list));
        // An overhang drawn past the design's edges is not hidden by what covers the design.
        int first = beyond ? 0 : FirstVisible(commands, box.DesignSize);
        if (first == 0)
            FillRect(Vector2.Zero, box.DesignSize, Paper);
        ExecuteRange(commands, first, commands.Length);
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
        foreach (var cache in _layerCaches)
        {
            if (cache.Target.Id != 0)
                RL.UnloadRenderTexture(cache.Target);
        }
        _layerCaches.Clear();
        _atlas.Dispose();
        _textures.Dispose();
        RL.UnloadTexture(_disc);
        RL.UnloadShader(_shapeShader);
        if (_effectsShader.Id != 0)
            RL.UnloadShader(_effectsShader);
    }

    private static List<DrawCommand> AsList(DrawList list) => list.Commands as List<DrawCommand> ?? [.. list.Commands];

    // Runs commands[start..end); a layer runs its own commands up to its matching pop, and carries on after it.
    private void ExecuteRange(ReadOnlySpan<DrawCommand> commands, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            if (commands[i].Kind == DrawCommandKind.PushLayer)
            {
                int pop = MatchingPop(commands, i, end);
                DrawLayer(commands, i, pop);
                i = pop;
            }
            else if (commands[i].Kind != DrawCommandKind.PopLayer)
            {
                Execute(commands[i]);
            }
        }
    }

    // Where drawing can start: at the last command outside any clip or layer that covers the whole design opaquely (a
    // page's backdrop, a page drawn through an effects layer over its own opaque backdrop); what lies under it is hidden.
    private static int FirstVisible(ReadOnlySpan<DrawCommand> commands, Vector2 design)
    {
        int first = 0, depth = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            var command = commands[i];
            switch (command.Kind)
            {
                case DrawCommandKind.PushClip:
                    depth++;
                    break;
                case DrawCommandKind.PopClip:
                    depth = Math.Max(0, depth - 1);
                    break;
                case DrawCommandKind.PushLayer:
                    if (depth == 0 && Covers(command.Quad, design) && i + 1 < commands.Length && OpaqueCover(commands[i + 1], command.Quad.Bounds))
                        first = i;
                    depth++;
                    break;
                case DrawCommandKind.PopLayer:
                    depth = Math.Max(0, depth - 1);
                    break;
                default:
                    if (depth == 0 && OpaqueCover(command, (Vector2.Zero, design)))
                        first = i;
                    break;
            }
        }
        return first;
    }

    private static bool Covers(in DrawQuad quad, Vector2 design)
    {
        var (min, max) = quad.Bounds;
        return quad.Rotation == 0 && min.X <= 0 && min.Y <= 0 && max.X >= design.X && max.Y >= design.Y;
    }

    // A plain opaque rectangle over all of area: no rounding, border, shadow or see-through gradient.
    private static bool OpaqueCover(in DrawCommand command, (Vector2 Min, Vector2 Max) area)
    {
        if (command.Kind != DrawCommandKind.Shape || command.Color.A < 1 || command.Alpha < 1)
            return false;
        var style = command.Shape ?? ShapeStyle.Plain;
        if (!style.Fill || style.CornerRadius > 0 || style.BorderWidth > 0 || style.HasShadow || style.GradientEnd is { A: < 1 })
            return false;
        var (min, max) = command.Quad.Bounds;
        return command.Quad.Rotation == 0 && min.X <= area.Min.X && min.Y <= area.Min.Y && max.X >= area.Max.X && max.Y >= area.Max.Y;
    }

    private static int MatchingPop(ReadOnlySpan<DrawCommand> commands, int push, int end)
    {
        int depth = 0;
        for (int i = push; i < end; i++)
        {
            if (commands[i].Kind == DrawCommandKind.PushLayer)
                depth++;
            else if (commands[i].Kind == DrawCommandKind.PopLayer && --depth == 0)
                return i;
        }
        return end; // a layer left open ends with the list
    }

    private void Execute(in DrawCommand command)
    {
        switch (command.Kind)
        {
            case DrawCommandKind.Shape:
                if (!OutsideClip(command))
                    DrawShape(command);
                break;
            case DrawCommandKind.Texture:
                if (!OutsideClip(command))
                    DrawTexture(command);
                else if (command.Texture is { } hidden)
                    _textures.Get(hidden); // uploaded when it would have been, only not drawn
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
        }
    }

    private PixelRect Window => new(0, 0, _renderWidth, _renderHeight);

    // A shape or picture wholly outside the clip (the part redrawn, a scroll view's mask) paints nothing: it is not sent
    // to the driver at all, which a software rasteriser otherwise sets up draw by draw.
    private bool OutsideClip(in DrawCommand command)
    {
        var (min, max) = FrameSignature.Extent(command);
        var area = ToPixels(min - Vector2.One, max + Vector2.One).Intersect(_clips[^1]);
        return area.Width == 0 || area.Height == 0;
    }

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

    // A layer's picture is kept from frame to frame: only what changed inside it is drawn again (nothing, on a still
    // page), and the kept picture is composited with the layer's effects. Drawing into the layer and waiting for it
    // before compositing is most of a frame on a software rasteriser.
    private void DrawLayer(ReadOnlySpan<DrawCommand> commands, int push, int pop)
    {
        var command = commands[push];
        int ordinal = _layerOrdinal++;
        while (_layerCaches.Count <= ordinal)
            _layerCaches.Add(new LayerCache());
        var cache = _layerCaches[ordinal];
        var (min, max) = command.Quad.Bounds;
        // Drawn past the design's edges, a layer takes in what its children draw there too; its clear parts stay clear.
        var layerArea = _beyond ? Window : ToPixels(min, max).Intersect(_frameArea);
        if (cache.Target.Id == 0 || cache.Target.Texture.Width != _renderWidth || cache.Target.Texture.Height != _renderHeight)
        {
            if (cache.Target.Id != 0)
                RL.UnloadRenderTexture(cache.Target);
            cache.Target = RL.LoadRenderTexture(_renderWidth, _renderHeight);
            cache.Signature.Reset();
        }
        if (!ReferenceEquals(cache.Owner, command.Owner) || cache.Box != _box || cache.Area != layerArea)
            cache.Signature.Reset();
        (cache.Owner, cache.Box, cache.Area) = (command.Owner, _box, layerArea);

        _inner.Clear();
        for (int i = push + 1; i < pop; i++)
            _inner.Add(commands[i]);
        var change = cache.Signature.Compare(_inner, _box.Scale * _dpi, _box.DesignSize);
        if (change != FrameChange.None)
        {
            // In place: its old and new extents; otherwise the whole layer.
            var dirty = cache.Signature.Changed is { } part
                ? ToPixels(part.Min - Vector2.One, part.Max + Vector2.One).Intersect(layerArea)
                : layerArea;
            Redraw(commands, push, pop, cache.Target, dirty);
        }
        // Layers nested in a kept picture are part of it; their caches keep their places.
        for (int i = push + 1; i < pop; i++)
        {
            if (commands[i].Kind == DrawCommandKind.PushLayer && change == FrameChange.None)
                _layerOrdinal++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.LoadIdentity();
        Rlgl.Scalef(_dpi, _dpi, 1);
        _clips.Add(layerArea.Intersect(_beyond ? _partArea : _clips[^1]));
        ApplyScissor();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        Composite(cache.Target, command.Effects);
        RL.EndBlendMode();
        if (_layers.Count > 0)
            BeginLayerBlending();
        _clips.RemoveAt(_clips.Count - 1);
        ApplyScissor();
        ApplyTransform();
    }

    // Draws a layer's commands into its picture inside dirty (window pixels), whatever clips the layer itself: the kept
    // picture must be whole for later frames; compositing applies the clips.
    private void Redraw(ReadOnlySpan<DrawCommand> commands, int push, int pop, RenderTexture2D target, PixelRect dirty)
    {
        Rlgl.DrawRenderBatchActive();
        if (_layers.Count > 0)
            RL.EndTextureMode();
        RL.BeginTextureMode(target);
        _layers.Add(target);
        int clips = _clips.Count;
        _clips.Add(dirty);
        ApplyTransform();
        ApplyScissor();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        BeginLayerBlending();
        ExecuteRange(commands, push + 1, pop);
        Rlgl.DrawRenderBatchActive();
        _clips.RemoveRange(clips, _clips.Count - clips);
        _layers.RemoveAt(_layers.Count - 1);
        RL.EndBlendMode();
        RL.EndTextureMode();
        if (_layers.Count > 0)
        {
            RL.BeginTextureMode(_layers[^1]);
            BeginLayerBlending();
        }
    }

    private sealed class LayerCache
    {
        public readonly FrameSignature Signature = new();
        public RenderTexture2D Target;
        public GameObject? Owner;
        public Letterbox Box;
        public PixelRect Area;
    }

    // A layer keeps premultiplied colour and a true coverage alpha, so its transparent parts composite cleanly.
    private static void BeginLayerBlending()
    {
        const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }
}
