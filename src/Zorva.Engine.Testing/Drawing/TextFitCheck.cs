using System.Globalization;
using System.Numerics;
using Zorva.Engine.UI.Drawing;

namespace Zorva.Engine.Testing.Drawing;

/// <summary>A text that is cut by its own box or drawn over another text.</summary>
/// <param name="Source">The object that drew the text.</param>
/// <param name="Text">What it says.</param>
/// <param name="Why">Outside its box by how much, or which text it runs into.</param>
public sealed record TextFitFailure(string Source, string Text, string Why)
{
    public override string ToString() => $"{Source} \"{Text}\": {Why}";
}

/// <summary>
/// Checks the texts of a draw list the way a reader sees them: no glyph may stand out of its text's own box sideways
/// (where it would be cut by a tighter clip or run into its neighbours), and no two texts may put glyphs on the same
/// spot. Glyphs outside their clip, under something opaque drawn after them, or of a text faded below 60 % are not
/// being read and are left out, as in <see cref="ContrastCheck"/>.
/// </summary>
public static class TextFitCheck
{
    /// <summary>How far a glyph may stand out of its box, in design units (rounding, a bold glyph's overhang).</summary>
    public const float Slack = 2;

    /// <summary>Every text of <paramref name="list"/> that does not fit or runs into another.</summary>
    public static IReadOnlyList<TextFitFailure> Check(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var commands = list.Commands;
        var clips = ContrastCheck.ClipsOf(commands);
        var inks = new List<(int Index, List<(Vector2 Min, Vector2 Max)> Boxes)>();
        var failures = new List<TextFitFailure>();
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command.Kind != DrawCommandKind.Text || command.Text is not { } text || command.Alpha < 0.6f)
                continue;
            var (boxMin, boxMax) = command.Quad.Bounds;
            var boxes = new List<(Vector2, Vector2)>();
            float worst = 0;
            foreach (var (glyph, _) in ContrastCheck.GlyphsRead(commands, clips, i))
            {
                var min = command.Quad.ToScreen(new Vector2(glyph.X, glyph.Baseline - glyph.Size * 0.75f));
                var max = command.Quad.ToScreen(new Vector2(glyph.X + glyph.Advance, glyph.Baseline + glyph.Size * 0.15f));
                boxes.Add((Vector2.Min(min, max), Vector2.Max(min, max)));
                worst = Math.Max(worst, Math.Max(boxMin.X - Math.Min(min.X, max.X), Math.Max(min.X, max.X) - boxMax.X));
            }
            if (worst > Slack)
                failures.Add(new(command.Source ?? "?", text.PlainText, string.Create(CultureInfo.InvariantCulture, $"{worst:0} units outside its box")));
            if (boxes.Count > 0)
                inks.Add((i, boxes));
        }
        for (int a = 0; a < inks.Count; a++)
        {
            for (int b = a + 1; b < inks.Count; b++)
            {
                if (!Touch(inks[a].Boxes, inks[b].Boxes))
                    continue;
                var (first, second) = (commands[inks[a].Index], commands[inks[b].Index]);
                failures.Add(new(second.Source ?? "?", second.Text!.PlainText, $"drawn over \"{first.Text!.PlainText}\" ({first.Source})"));
            }
        }
        return failures;
    }

    private static bool Touch(List<(Vector2 Min, Vector2 Max)> one, List<(Vector2 Min, Vector2 Max)> other)
    {
        foreach (var (aMin, aMax) in one)
        {
            foreach (var (bMin, bMax) in other)
            {
                if (aMin.X + Slack < bMax.X && bMin.X + Slack < aMax.X && aMin.Y + Slack < bMax.Y && bMin.Y + Slack < aMax.Y)
                    return true;
            }
        }
        return false;
    }
}
