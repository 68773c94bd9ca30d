/*
 * Turns marked-up text into styled runs in one left-to-right scan. Parse buffers plain characters
 * and keeps one stack for colours and one for sizes, whose tops style the next run. TryApply
 * decides whether the text between angle brackets is a tag; if so, the buffer is flushed before a
 * stack changes, so characters already read keep their old style. StripTags reuses the same scan,
 * so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace Zorva.Engine.UI.Typography;

/// <summary>Splits text with <c>&lt;color=...&gt;</c> and <c>&lt;size=N&gt;</c> markup into styled runs.</summary>
/// <remarks>Tags nest; anything that is not a well-formed known tag (including an unmatched closing tag)
/// stays in the text as it was written, so a half-revealed tag never swallows characters.</remarks>
public static class RichTextParser
{
    /// <summary>Parses <paramref name="text"/> into runs; adjacent characters with the same style share a run.</summary>
    public static IReadOnlyList<RichTextRun> Parse(string text)
    {
        var runs = new List<RichTextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var current = new StringBuilder();

        void Flush()
        {
            if (current.Length == 0)
                return;
            runs.Add(new RichTextRun(current.ToString(),
                colors.Count > 0 ? colors.Peek() : null,
                sizes.Count > 0 ? sizes.Peek() : null));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            // When a candidate is rejected, only its '<' is copied and the scan moves on by one
            // character, so in "a < b <size=20>c" the first '<' stays as text and the real tag is
            // still found.
            int close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > 0)
            {
                var tag = text.AsSpan(i + 1, close - i - 1);
                if (TryApply(tag, colors, sizes, Flush))
                {
                    i = close + 1;
                    continue;
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string StripTags(string text)
    {
        var runs = Parse(text);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    /// <summary>
    /// Returns false before touching a stack or the buffer, which is what lets Parse keep a
    /// rejected tag as text.
    /// </summary>
    private static bool TryApply(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, Action flush)
    {
        // A closing tag pops only its own stack, so tags may overlap: in
        // "<color=red><size=20>a</color>b</size>" the b keeps size 20 but has no colour.
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            return colors.Count > 0 && Pop(colors, flush);
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            return sizes.Count > 0 && Pop(sizes, flush);
        if (TryValue(tag, "color", out var colorText) && Color.TryParseHtml(colorText, out var color))
        {
            flush();
            colors.Push(color);
            return true;
        }
        // "24px" and "24" both give 24; "24PX", zero, negative and infinite sizes are rejected.
        // The invariant culture keeps '.' as the decimal point on every machine.
        if (TryValue(tag, "size", out var sizeText)
            && float.TryParse(sizeText.EndsWith("px", StringComparison.Ordinal) ? sizeText[..^2] : sizeText,
                NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
            && size > 0 && float.IsFinite(size))
        {
            flush();
            sizes.Push(size);
            return true;
        }
        return false;
    }

    private static bool Pop<T>(Stack<T> stack, Action flush)
    {
        flush();
        stack.Pop();
        return true;
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out string value)
    {
        value = "";
        // At least one character must follow the '=', which also keeps the index at name.Length in
        // range.
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
            return false;
        var raw = tag[(name.Length + 1)..].Trim();
        if (raw.Length >= 2 && raw[0] is '"' or '\'' && raw[^1] == raw[0])
            raw = raw[1..^1];
        value = raw.ToString();
        return value.Length > 0;
    }
}
