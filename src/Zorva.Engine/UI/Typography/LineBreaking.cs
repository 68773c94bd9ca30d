namespace Zorva.Engine.UI.Typography;

/// <summary>Character classes for line breaking: wide (CJK) text breaks between characters, with the usual
/// rules that keep closing punctuation off the start of a line and opening brackets off its end.</summary>
internal static class LineBreaking
{
    private const string NoLineStart = "、。，．・：；？！ー～」』）】〕〉》〙〗｝］’”ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ…‥,.!?;:)]}%";
    private const string NoLineEnd = "「『（【〔〈《〘〖｛［‘“([{";

    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F
        or >= 0x2E80 and <= 0x303E
        or >= 0x3040 and <= 0x33FF
        or >= 0x3400 and <= 0x4DBF
        or >= 0x4E00 and <= 0x9FFF
        or >= 0xA960 and <= 0xA97F
        or >= 0xAC00 and <= 0xD7A3
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x20000 and <= 0x3FFFD;

    public static bool IsSpace(int cp) => cp is ' ' or '\t' or '\u3000' or '\u200B';

    /// <summary>Whether a line may end after <paramref name="before"/> and the next start at <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(after))
            return false;
        if (IsSpace(before))
            return true;
        if (before == '-' && !IsWide(after))
            return true;
        if (!IsWide(before) && !IsWide(after))
            return false;
        return !Contains(NoLineStart, after) && !Contains(NoLineEnd, before);
    }

    private static bool Contains(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp, StringComparison.Ordinal);
}
