/*
 * Turns a string into positioned glyphs in stages that Layout runs in order. Decompose parses
 * markup into measured units, BreakLines splits them into spans of unit indices, lines that do not
 * fit the height are dropped, trailing spaces are trimmed, ellipses are added, and Place turns the
 * remaining units into coordinates. Spans, heights and line units are parallel lists, so an entry
 * removed from one must go from the others too. Width comparisons allow 0.01 for rounding in
 * summed advances.
 */
using System.Text;

namespace Zorva.Engine.UI.Typography;

/// <summary>Lays text out in a box: markup, wrapping (at words for Latin; between characters for wide scripts, under
/// the Japanese rules of <see cref="LineBreaking"/> and between phrases where one fits),
/// alignment, line spacing, truncation with "...". Both hosts use it, so text breaks the same everywhere.</summary>
public static class TextLayout
{
    /// <summary>The ellipsis appended to shortened text.</summary>
    public const string Ellipsis = "...";

    /// <summary>
    /// One code point with its resolved style. CharIndex is its UTF-16 position in the plain text,
    /// after recognised tags are removed, not in the marked-up input.
    /// </summary>
    private record struct Unit(int CodePoint, int CharIndex, float Size, Color Color, float Advance);

    /// <summary>
    /// A half-open range of unit indices: End is the first unit not on the line.
    /// </summary>
    private record struct Span(int Start, int End, float Width);

    /// <summary>Lays <paramref name="text"/> out with <paramref name="settings"/>.</summary>
    public static LaidOutText Layout(string text, TextLayoutSettings settings, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(measurer);
        var (plain, units) = Decompose(text ?? "", settings, measurer);
        float maxWidth = settings.Width;
        // With an infinite limit the overflow test cannot succeed, so lines then end only at '\n'.
        var spans = BreakLines(units, settings.Wrap ? maxWidth : float.PositiveInfinity);

        bool truncated = false;
        var heights = spans.Select(s => LineHeight(units, s, settings, measurer)).ToList();
        if (settings.Overflow != TextOverflow.Overflow && float.IsFinite(settings.Height))
        {
            int keep = 0;
            float lineTop = 0;
            // A line fits when its top plus its own height is inside the box; spacing counts only
            // towards the next top. With heights of 30, spacing 1.5 and a box of 80, the tops are
            // 0, 45 and 90: the second line ends at 75 and stays, the third would end at 120 and
            // goes.
            while (keep < spans.Count && (keep == 0 || lineTop + heights[keep] <= settings.Height + 0.01f))
            {
                lineTop += heights[keep] * settings.LineSpacing;
                keep++;
            }
            if (keep < spans.Count)
            {
                truncated = true;
                spans.RemoveRange(keep, spans.Count - keep);
                heights.RemoveRange(keep, heights.Count - keep);
            }
        }

        var lineUnits = spans.Select(s => units.GetRange(s.Start, TrimmedEnd(units, s) - s.Start)).ToList();
        if (settings.Overflow == TextOverflow.Ellipsis)
        {
            for (int i = 0; i < lineUnits.Count; i++)
            {
                bool last = i == lineUnits.Count - 1;
                // A last line with dropped lines below it gets the dots even if it fits. A line
                // can be too wide when wrapping is off, or when a single unit is wider than the
                // box.
                if ((last && truncated) || Width(lineUnits[i]) > maxWidth + 0.01f)
                {
                    lineUnits[i] = WithEllipsis(lineUnits[i], maxWidth, settings, measurer, units, spans[i]);
                    truncated = true;
                }
            }
        }
        return Place(plain, lineUnits, heights, settings, measurer, truncated);
    }

    /// <summary>The size the text needs: unwrapped width, and the height when wrapped at <paramref name="width"/>.</summary>
    public static (float Width, float Height) PreferredSize(string text, TextLayoutSettings settings, ITextMeasurer measurer,
        float width = float.PositiveInfinity)
    {
        // Lifting both limits and the overflow mode keeps truncation from shrinking the measured
        // size. The returned width is the unwrapped one even when the height is measured wrapped.
        var free = settings with { Width = float.PositiveInfinity, Height = float.PositiveInfinity, Overflow = TextOverflow.Overflow };
        var unwrapped = Layout(text, free, measurer);
        if (!float.IsFinite(width) || !settings.Wrap)
            return (unwrapped.Width, unwrapped.Height);
        return (unwrapped.Width, Layout(text, free with { Width = width }, measurer).Height);
    }

    private static (string Plain, List<Unit> Units) Decompose(string text, TextLayoutSettings settings, ITextMeasurer measurer)
    {
        IReadOnlyList<RichTextRun> runs = settings.RichText ? RichTextParser.Parse(text) : [new RichTextRun(text, null, null)];
        var plain = new StringBuilder();
        var units = new List<Unit>(text.Length);
        foreach (var run in runs)
        {
            float size = run.Size ?? settings.FontSize;
            var color = run.Color ?? settings.Color;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                // A carriage return stays in the plain text but makes no unit, so later indices
                // still count it: "a\r\nb" gives units at 0, 2 and 3.
                if (cp == '\r')
                {
                    plain.Append('\r');
                    continue;
                }
                units.Add(new Unit(cp, plain.Length, size, color, cp == '\n' ? 0 : measurer.GetAdvance(cp, size)));
                plain.Append(rune.ToString());
            }
        }
        return (plain.ToString(), units);
    }

    /// <summary>
    /// Greedy line breaking in one pass. The break variables hold the index of the unit that would
    /// start the next line, or -1 when the current line has no such place yet.
    /// </summary>
    private static List<Span> BreakLines(List<Unit> units, float maxWidth)
    {
        var spans = new List<Span>();
        int start = 0, lastBreak = -1, lastPhrase = -1, earlierPhrase = -1;
        float x = 0;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.CodePoint == '\n')
            {
                spans.Add(new Span(start, i, x));
                start = i + 1;
                x = 0;
                lastBreak = lastPhrase = earlierPhrase = -1;
                continue;
            }
            if (i > start && LineBreaking.CanBreakBetween(units[i - 1].CodePoint, u.CodePoint))
            {
                lastBreak = i;
                if (LineBreaking.IsPhraseBoundary(units[i - 1].CodePoint, u.CodePoint))
                    (earlierPhrase, lastPhrase) = (lastPhrase, i);
            }
            // Spaces may hang past the edge, since TrimmedEnd drops them later. Requiring i >
            // start gives a unit wider than the box its own line instead of an empty line before
            // it.
            if (x + u.Advance > maxWidth + 0.01f && i > start && !LineBreaking.IsSpace(u.CodePoint))
            {
                // Without a break place the line is cut right before the overflowing unit. In a
                // box of 50 with advances of 10, "aaa bbb" overflows at index 5; with a break
                // recorded at index 4, the span is 0 to 4 and x restarts at 10 for the b carried
                // over.
                int cut = lastBreak > start ? lastBreak : i;
                if (lastPhrase > start && lastPhrase < cut && KeepsPhraseWhole(units, lastPhrase, i, maxWidth))
                    cut = lastPhrase;
                // One wide character alone on the last line ("見せない / 色") goes down with the phrase before it.
                int earlier = cut == lastPhrase ? earlierPhrase : lastPhrase;
                // The last condition makes sure that everything from the earlier phrase on fits
                // one line; otherwise moving the break would not bring the lone character together
                // with it.
                if (earlier > start && earlier < cut && IsWidow(units, cut) && KeepsPhraseWhole(units, earlier, i, maxWidth)
                    && WidthToParagraphEnd(units, earlier) <= maxWidth + 0.01f)
                    cut = earlier;
                spans.Add(new Span(start, cut, 0));
                start = cut;
                // Recorded places belong to the finished line, so they are forgotten, and the
                // units already passed since the cut are summed again as the start of the new
                // line.
                lastBreak = lastPhrase = earlierPhrase = -1;
                x = 0;
                for (int k = cut; k < i; k++)
                    x += units[k].Advance;
            }
            x += u.Advance;
        }
        // Added unconditionally, so empty text still gives one line, and a final '\n' gives an
        // empty line after it.
        spans.Add(new Span(start, units.Count, x));
        return spans;
    }

    // Whether what follows `from` to the paragraph's end is a single wide character.
    private static bool IsWidow(List<Unit> units, int from) =>
        from < units.Count && LineBreaking.IsWide(units[from].CodePoint) && WidthToParagraphEnd(units, from) <= units[from].Size + 0.01f;

    /// <summary>
    /// Leaves out all spaces, inner ones too, so spaces after a lone wide character do not hide it
    /// from IsWidow.
    /// </summary>
    private static float WidthToParagraphEnd(List<Unit> units, int from)
    {
        float width = 0;
        for (int k = from; k < units.Count && units[k].CodePoint != '\n'; k++)
        {
            if (!LineBreaking.IsSpace(units[k].CodePoint))
                width += units[k].Advance;
        }
        return width;
    }

    // Breaking at the phrase that starts at `from` instead of inside it (the line overflows at `overflow`) is worth it
    // when the phrase then fits whole on the next line, and the line keeps at least half its width or gives up no more
    // than six characters: a narrow box (a title beside a cover) moves a word whole, a wide one is not left half empty.
    private static bool KeepsPhraseWhole(List<Unit> units, int from, int overflow, float maxWidth)
    {
        float moved = 0;
        for (int k = from; k < overflow; k++)
            moved += units[k].Advance;
        // At size 20, a box of 200 lets up to 120 move down (six characters), while a box of 400
        // lets up to 200 move (half the width).
        if (moved > Math.Max(maxWidth / 2, 6 * units[from].Size) + 0.01f)
            return false;
        float phrase = 0;
        for (int k = from; k < units.Count && units[k].CodePoint != '\n'; k++)
        {
            // The boundary at the phrase's own start is passed over; the next one ends the phrase.
            if (k > from && LineBreaking.IsPhraseBoundary(units[k - 1].CodePoint, units[k].CodePoint))
                break;
            if (!LineBreaking.IsSpace(units[k].CodePoint))
                phrase += units[k].Advance;
            if (phrase > maxWidth + 0.01f)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Stops at the span's start, so a line of spaces becomes empty but keeps its place and height.
    /// </summary>
    private static int TrimmedEnd(List<Unit> units, Span span)
    {
        int end = span.End;
        while (end > span.Start && LineBreaking.IsSpace(units[end - 1].CodePoint))
            end--;
        return end;
    }

    private static float Width(List<Unit> line) => line.Sum(u => u.Advance);

    private static float LineHeight(List<Unit> units, Span span, TextLayoutSettings settings, ITextMeasurer measurer)
    {
        // The largest size on the line decides. An empty line takes the size of the '\n' that ends
        // it, so a blank line inside size markup keeps that size; an empty line at the end of the
        // text uses the default.
        float size = span.End > span.Start ? units.Skip(span.Start).Take(span.End - span.Start).Max(u => u.Size)
            : span.Start < units.Count ? units[span.Start].Size : settings.FontSize;
        return measurer.GetLineHeight(size);
    }

    private static List<Unit> WithEllipsis(List<Unit> line, float maxWidth, TextLayoutSettings settings, ITextMeasurer measurer,
        List<Unit> all, Span span)
    {
        // The dots copy size and colour from the line's last unit before shortening, or from the
        // '\n' of an empty line.
        var tail = line.Count > 0 ? line[^1] : span.Start < all.Count ? all[span.Start] : new Unit('.', 0, settings.FontSize, settings.Color, 0);
        float dot = measurer.GetAdvance('.', tail.Size);
        var result = new List<Unit>(line);
        float width = Width(result);
        // Drops units until three dots fit, and spaces so that the dots follow a visible
        // character. With ten units of 10, dots of 5 and a width of 100, eight units stay (80 +
        // 15). If nothing fits, the dots are still added.
        while (result.Count > 0 && (width + 3 * dot > maxWidth + 0.01f || LineBreaking.IsSpace(result[^1].CodePoint)))
        {
            width -= result[^1].Advance;
            result.RemoveAt(result.Count - 1);
        }
        // The dots are not in the plain text, so all three share the index just after the last
        // kept unit.
        int at = result.Count > 0 ? result[^1].CharIndex + 1 : tail.CharIndex;
        for (int k = 0; k < Ellipsis.Length; k++)
            result.Add(new Unit('.', at, tail.Size, tail.Color, dot));
        return result;
    }

    private static LaidOutText Place(string plain, List<List<Unit>> lines, List<float> heights, TextLayoutSettings settings,
        ITextMeasurer measurer, bool truncated)
    {
        var (hAlign, vAlign) = Factors(settings.Alignment);
        float total = 0;
        // Spacing applies between lines but not after the last: two heights of 30 at 1.5 make 75.
        for (int i = 0; i < heights.Count; i++)
            total += i == heights.Count - 1 ? heights[i] : heights[i] * settings.LineSpacing;
        float boxW = float.IsFinite(settings.Width) ? settings.Width : 0;
        float boxH = float.IsFinite(settings.Height) ? settings.Height : total;
        // Negative when the block is taller than the box, so a vertically centred block sticks out
        // equally above and below.
        float top = (boxH - total) * vAlign;

        var glyphs = new List<LaidOutGlyph>();
        var placed = new List<TextLine>(lines.Count);
        float widest = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float width = Width(line);
            widest = Math.Max(widest, width);
            float x = float.IsFinite(settings.Width) ? (boxW - width) * hAlign : 0;
            // The largest ascent sets one baseline for the line, so mixed sizes stand on the same
            // level.
            float ascent = line.Count > 0 ? line.Max(u => measurer.GetAscent(u.Size)) : measurer.GetAscent(settings.FontSize);
            float baseline = top + ascent;
            placed.Add(new TextLine(glyphs.Count, line.Count, x, top, width, heights[i], baseline));
            float pen = x;
            foreach (var u in line)
            {
                glyphs.Add(new LaidOutGlyph(u.CodePoint, pen, baseline, u.Advance, u.Size, u.Color, u.CharIndex));
                pen += u.Advance;
            }
            top += heights[i] * settings.LineSpacing;
        }
        return new LaidOutText(plain, placed, glyphs, widest, total, truncated);
    }

    /// <summary>
    /// Reads the anchor's number as a cell in rows of three: the remainder is the column and the
    /// quotient the row, so 5 gives (1, 0.5). Reordering the enum would change alignment.
    /// </summary>
    private static (float H, float V) Factors(TextAnchor anchor)
    {
        int n = (int)anchor;
        return ((n % 3) * 0.5f, (n / 3) * 0.5f);
    }
}
