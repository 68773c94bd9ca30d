using System.Numerics;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;

namespace Zorva.Engine.Raylib.Window;

/// <summary>How a frame's picture differs from the last one drawn.</summary>
public enum FrameChange
{
    /// <summary>Nothing a screen could show: every difference is below a device pixel or a colour step.</summary>
    None,

    /// <summary>Only a few small rectangles changed (a looping mark, a spinner): worth drawing, but not at full rate.</summary>
    Small,

    /// <summary>Anything else.</summary>
    Large,
}

/// <summary>Remembers the last drawn list so the host can tell a frame that would look the same on screen.</summary>
/// <remarks>Positions and sizes are compared to what was last drawn at half a device pixel and colours in 8-bit steps, so
/// that a slow drift (a background moving a hundredth of a unit a frame) is only drawn again once it has moved visibly.</remarks>
public sealed class FrameSignature
{
    /// <summary>Changed area, as a share of the design area, up to which a change counts as <see cref="FrameChange.Small"/>.</summary>
    public const float SmallShare = 0.02f;

    private readonly List<DrawCommand> _commands = [];
    private readonly List<int> _versions = [];
    private bool _stale = true;

    /// <summary>True when <paramref name="list"/> equals the one remembered exactly; either way it becomes the remembered one.</summary>
    public bool SameAsLast(DrawList list) => Compare(list, 0, Vector2.Zero) == FrameChange.None;

    /// <summary>
    /// Compares <paramref name="list"/> with the remembered one at <paramref name="pixelsPerUnit"/> device pixels per design
    /// unit (0: exactly); unless it is <see cref="FrameChange.None"/>, it becomes the remembered one.
    /// </summary>
    public FrameChange Compare(DrawList list, float pixelsPerUnit, Vector2 designSize)
    {
        ArgumentNullException.ThrowIfNull(list);
        var commands = list.Commands;
        Changed = null;
        bool structural = _stale;
        float changedArea = 0;
        if (!structural)
        {
            // The lists are lined up from both ends; what lies between (commands added, removed or replaced: a banner
            // sliding into view) changes where it was and where it is, like a command changed in place.
            int n = commands.Count, m = _commands.Count, shorter = Math.Min(n, m), prefix = 0, suffix = 0;
            while (prefix < shorter && Aligned(commands[prefix], _commands[prefix]))
                prefix++;
            while (suffix < shorter - prefix && Aligned(commands[n - 1 - suffix], _commands[m - 1 - suffix]))
                suffix++;
            for (int i = 0; !structural && i < n; i++)
            {
                if (i >= prefix && i < n - suffix)
                {
                    structural = !Include(commands[i], ref changedArea);
                    continue;
                }
                int j = i < prefix ? i : i - n + m;
                var now = commands[i];
                var before = _commands[j];
                if (Looks(now, before, pixelsPerUnit) && (now.Texture?.Version ?? 0) == _versions[j])
                    continue;
                // A command whose look changed in place: its old and new rectangles are what changes.
                structural = !Include(now, ref changedArea) || !Include(before, ref changedArea);
            }
            for (int j = prefix; !structural && j < m - suffix; j++)
                structural = !Include(_commands[j], ref changedArea);
        }
        if (structural)
            Changed = null;
        var change = structural ? FrameChange.Large
            : Changed is null ? FrameChange.None
            : changedArea <= SmallShare * designSize.X * designSize.Y ? FrameChange.Small : FrameChange.Large;
        if (change != FrameChange.None)
        {
            _stale = false;
            _commands.Clear();
            _versions.Clear();
            foreach (var command in commands)
            {
                _commands.Add(command);
                _versions.Add(command.Texture?.Version ?? 0);
            }
        }
        return change;
    }

    /// <summary>After a comparison whose changes were all drawn commands (moved, recoloured, added, removed or replaced; no
    /// clip or layer among them): the design-unit rectangle (min, max) holding every change, where each was and where it
    /// is; null otherwise or when nothing changed.</summary>
    public (Vector2 Min, Vector2 Max)? Changed { get; private set; }

    /// <summary>Forgets the remembered list, so the next frame counts as changed.</summary>
    public void Reset() => _stale = true;

    /// <summary>What a command may paint, in design units: its quad, grown by a shape's shadow and by glyphs that reach
    /// past a text's box (accents, descenders, a line that overflows).</summary>
    public static (Vector2 Min, Vector2 Max) Extent(in DrawCommand command)
    {
        var (min, max) = command.Quad.Bounds;
        float unit = (MathF.Abs(command.Quad.Scale.X) + MathF.Abs(command.Quad.Scale.Y)) / 2;
        float grow = 0;
        if (command.Kind == DrawCommandKind.Shape && command.Shape is { HasShadow: true } style)
            grow = (2 * MathF.Max(0.5f, style.ShadowBlur) + MathF.Max(MathF.Abs(style.ShadowOffset.X), MathF.Abs(style.ShadowOffset.Y))) * unit;
        else if (command.Kind == DrawCommandKind.Text && command.Text is { } text)
        {
            float size = 0;
            foreach (var glyph in text.Glyphs)
                size = MathF.Max(size, glyph.Size);
            grow = size * unit;
        }
        return (min - new Vector2(grow), max + new Vector2(grow));
    }

    private static bool Aligned(in DrawCommand a, in DrawCommand b) => a.Kind == b.Kind && ReferenceEquals(a.Owner, b.Owner);

    // Adds a drawn command's rectangle to the change; false for a clip or layer command, whose effect has no rectangle of its own.
    private bool Include(in DrawCommand command, ref float changedArea)
    {
        if (command.Kind is not (DrawCommandKind.Shape or DrawCommandKind.Texture or DrawCommandKind.Text))
            return false;
        changedArea += Area(command.Quad);
        var bounds = Extent(command);
        Changed = Changed is { } r ? Union(r, bounds) : bounds;
        return true;
    }

    private static (Vector2 Min, Vector2 Max) Union((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        (Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private static float Area(in DrawQuad quad)
    {
        var (min, max) = quad.Bounds;
        return MathF.Abs((max.X - min.X) * (max.Y - min.Y));
    }

    private static bool Looks(in DrawCommand a, in DrawCommand b, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0)
            return a.Equals(b);
        return SamePixels(a.Quad, b.Quad, pixelsPerUnit) && SameSteps(a.Color, b.Color) && Step(a.Alpha) == Step(b.Alpha)
            && (a with { Quad = default, Color = default, Alpha = 0 }).Equals(b with { Quad = default, Color = default, Alpha = 0 });
    }

    // Moved or resized by less than half a device pixel since it was last drawn: nothing a screen shows.
    private static bool SamePixels(in DrawQuad a, in DrawQuad b, float k) =>
        Near(a.Pivot, b.Pivot, k) && Near(a.Size, b.Size, k) && Near(a.Origin, b.Origin, k)
        && MathF.Abs(a.Rotation - b.Rotation) < 0.05f && Near(a.Scale, b.Scale, 1000);

    private static bool Near(Vector2 a, Vector2 b, float k) => MathF.Abs(a.X - b.X) * k < 0.5f && MathF.Abs(a.Y - b.Y) * k < 0.5f;

    private static bool SameSteps(Color a, Color b) =>
        Step(a.R) == Step(b.R) && Step(a.G) == Step(b.G) && Step(a.B) == Step(b.B) && Step(a.A) == Step(b.A);

    private static float Step(float channel) => MathF.Round(channel * 255);
}
