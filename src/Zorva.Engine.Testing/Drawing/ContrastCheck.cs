using System.Globalization;
using System.Numerics;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.Testing.Drawing;

/// <summary>One text that is too faint against what is drawn under it.</summary>
/// <param name="Source">The object that drew the text.</param>
/// <param name="Text">What it says.</param>
/// <param name="Ratio">Its worst contrast ratio over the points of its glyphs.</param>
/// <param name="Needed">4.5, or 3 for large text.</param>
public sealed record ContrastFailure(string Source, string Text, double Ratio, double Needed)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Source} \"{Text}\": {Ratio:0.00}:1, needs {Needed:0.#}:1");
}

/// <summary>
/// Checks every text of a draw list against what is drawn under it, the way a reader sees it: the colours of the
/// shapes and pictures drawn before the text are blended at the centre of each glyph, and the text's own colour over
/// that. Normal text needs 4.5:1, large text (at least 48 design units, or 37 bold; a phone screen has two design
/// units to a point of type) 3:1. Texts covered by something drawn after them (a popup's veil), faded below 60 %, or
/// outside their clip are not being read and are left out.
/// </summary>
public static class ContrastCheck
{
    public const double Normal = 4.5, Large = 3.0;
    public const float LargeSize = 48, LargeBoldSize = 37;

    /// <summary>Every text of <paramref name="list"/> below its contrast, worst first.</summary>
    public static IReadOnlyList<ContrastFailure> Check(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var commands = list.Commands;
        var clips = ClipsOf(commands);
        var failures = new List<ContrastFailure>();
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command.Kind != DrawCommandKind.Text || command.Text is not { } text || command.Alpha < 0.6f)
                continue;
            double worst = double.MaxValue;
            bool large = false;
            foreach (var (glyph, point) in GlyphsRead(commands, clips, i))
            {
                var under = Under(commands, clips, i, point);
                var ink = Blend(glyph.Color * command.Color, under);
                worst = Math.Min(worst, Ratio(ink, under));
                float size = glyph.Size * command.Quad.Scale.Y;
                large |= size >= LargeSize || (command.Bold && size >= LargeBoldSize);
            }
            double needed = large ? Large : Normal;
            if (worst < needed - 0.005)
                failures.Add(new ContrastFailure(command.Source ?? "?", text.PlainText, worst, needed));
        }
        return [.. failures.OrderBy(f => f.Ratio)];
    }

    // The glyphs of text command `index` a reader sees, with the screen point of each one's middle: shown (not past the
    // reveal), not blank, inside the clip and not under something opaque drawn after it.
    internal static IEnumerable<(LaidOutGlyph Glyph, Vector2 Middle)> GlyphsRead(IReadOnlyList<DrawCommand> commands,
        (Vector2 Min, Vector2 Max)?[] clips, int index)
    {
        var command = commands[index];
        foreach (var glyph in command.Text!.Glyphs)
        {
            if (command.VisibleCharacters >= 0 && glyph.CharIndex >= command.VisibleCharacters)
                continue;
            if (glyph.CodePoint is ' ' or '\u3000' || char.IsWhiteSpace((char)Math.Min(glyph.CodePoint, char.MaxValue)))
                continue;
            var point = command.Quad.ToScreen(new Vector2(glyph.X + glyph.Advance / 2, glyph.Baseline - glyph.Size * 0.35f));
            if (Inside(clips[index], point) && !Covered(commands, clips, index, point))
                yield return (glyph, point);
        }
    }

    /// <summary>The contrast ratio of two opaque colours (1 to 21).</summary>
    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    // What the screen shows at the point just before command `upTo` is drawn: the window's black, then every shape
    // and picture drawn before it.
    private static Color Under(IReadOnlyList<DrawCommand> commands, (Vector2 Min, Vector2 Max)?[] clips, int upTo, Vector2 point)
    {
        var colour = Color.Black;
        for (int i = 0; i < upTo; i++)
        {
            if (ColourAt(commands[i], clips[i], point) is { } paint)
                colour = Blend(paint, colour);
        }
        return colour;
    }

    internal static bool Covered(IReadOnlyList<DrawCommand> commands, (Vector2 Min, Vector2 Max)?[] clips, int text, Vector2 point)
    {
        for (int i = text + 1; i < commands.Count; i++)
        {
            if (ColourAt(commands[i], clips[i], point) is { A: >= 0.3f })
                return true;
        }
        return false;
    }

    // The colour a shape or picture puts at the point (alpha included), or null where it draws nothing.
    private static Color? ColourAt(in DrawCommand command, (Vector2 Min, Vector2 Max)? clip, Vector2 point)
    {
        if (command.Kind is not (DrawCommandKind.Shape or DrawCommandKind.Texture) || !Inside(clip, point))
            return null;
        var (min, max) = command.Quad.Bounds;
        if (point.X < min.X || point.Y < min.Y || point.X > max.X || point.Y > max.Y)
            return null;
        var t = new Vector2((point.X - min.X) / Math.Max(1e-3f, max.X - min.X), (point.Y - min.Y) / Math.Max(1e-3f, max.Y - min.Y));
        if (command.Kind == DrawCommandKind.Texture)
        {
            if (command.Texture is not { Width: > 0, Height: > 0 } texture || texture.Pixels.Length < texture.Width * texture.Height * 4)
                return command.Color;
            var (u0, v0, u1, v1) = command.Uv;
            int x = Math.Clamp((int)((u0 + (u1 - u0) * t.X) * texture.Width), 0, texture.Width - 1);
            int y = Math.Clamp((int)((v0 + (v1 - v0) * t.Y) * texture.Height), 0, texture.Height - 1);
            var (r, g, b, a) = texture.GetPixel(x, y);
            return Color.FromBytes(r, g, b, a) * command.Color;
        }
        var shape = command.Shape ?? ShapeStyle.Plain;
        if (!shape.Fill)
            return null;
        if (shape.GradientEnd is not { } end)
            return command.Color;
        float along = shape.GradientDirection == GradientDirection.Vertical ? t.Y : t.X;
        return Color.Lerp(command.Color, end.WithAlpha(end.A * command.Alpha), along);
    }

    private static Color Blend(Color top, Color under)
    {
        float a = Math.Clamp(top.A, 0, 1);
        return new Color(top.R * a + under.R * (1 - a), top.G * a + under.G * (1 - a), top.B * a + under.B * (1 - a));
    }

    internal static bool Inside((Vector2 Min, Vector2 Max)? clip, Vector2 point) =>
        clip is not { } c || (point.X >= c.Min.X && point.Y >= c.Min.Y && point.X <= c.Max.X && point.Y <= c.Max.Y);

    // The clip in force at each command: the intersection of the clips pushed and not yet popped.
    internal static (Vector2 Min, Vector2 Max)?[] ClipsOf(IReadOnlyList<DrawCommand> commands)
    {
        var result = new (Vector2 Min, Vector2 Max)?[commands.Count];
        var stack = new Stack<(Vector2 Min, Vector2 Max)?>();
        (Vector2 Min, Vector2 Max)? current = null;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command.Kind == DrawCommandKind.PushClip)
            {
                stack.Push(current);
                var bounds = command.Quad.Bounds;
                current = current is { } c ? (Vector2.Max(c.Min, bounds.Min), Vector2.Min(c.Max, bounds.Max)) : bounds;
            }
            else if (command.Kind == DrawCommandKind.PopClip && stack.Count > 0)
            {
                current = stack.Pop();
            }
            result[i] = current;
        }
        return result;
    }
}
