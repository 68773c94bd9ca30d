namespace Zorva.Engine.UI.Typography;

/// <summary>
/// Where lines may break. Latin text breaks at spaces (and after a hyphen). Wide (CJK) text may break between
/// characters, except where Japanese rules forbid it: closing brackets, punctuation, small kana, the prolonged sound
/// mark and iteration marks never start a line, opening brackets never end one, and a run of full-width letters or
/// digits stays whole. Among the breaks allowed, <see cref="IsPhraseBoundary"/> tells the ones between phrases, which
/// the layout prefers so that a word is not cut in two.
/// </summary>
internal static class LineBreaking
{
    private const string NoLineStart =
        "、。，．・：；？！ー～〜」』）】〕〉》〙〗｝］｣’”»〟" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿｧｨｩｪｫｬｭｮｯｰ､｡" +
        "々ゝゞヽヾ〻゛゜…‥‼⁇⁈⁉％‰℃°′″,.!?;:)]}%";

    private const string NoLineEnd = "「『（【〔〈《〘〖｛［｢‘“«〝￥＄([{";

    private enum Kind
    {
        Other,
        Hiragana,
        Katakana,
        Ideograph,
        Word,
        Opening,
        Closing,
    }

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
        if (IsFullWidthLetterOrDigit(before) && IsFullWidthLetterOrDigit(after))
            return false;
        return !Contains(NoLineStart, after) && !Contains(NoLineEnd, before);
    }

    /// <summary>
    /// Whether an allowed break between <paramref name="before"/> and <paramref name="after"/> also lies between two
    /// phrases: at a space or a Latin word's edge, after closing punctuation, before an opening bracket, and where
    /// Japanese script changes from kana to kanji, between kanji and katakana, or between either and a Latin word.
    /// A particle or an inflection in hiragana stays with the word before it.
    /// </summary>
    public static bool IsPhraseBoundary(int before, int after)
    {
        if (!CanBreakBetween(before, after))
            return false;
        if (IsSpace(before) || (!IsWide(before) && !IsWide(after)))
            return true;
        var b = ClassOf(before);
        var a = ClassOf(after);
        if (b == Kind.Closing || a == Kind.Opening)
            return true;
        return (b, a) switch
        {
            (Kind.Hiragana, Kind.Ideograph or Kind.Katakana or Kind.Word) => true,
            (Kind.Ideograph, Kind.Katakana or Kind.Word) => true,
            (Kind.Katakana, Kind.Ideograph or Kind.Word) => true,
            (Kind.Word, Kind.Ideograph or Kind.Katakana) => true,
            _ => false,
        };
    }

    private static Kind ClassOf(int cp)
    {
        if (Contains(NoLineEnd, cp))
            return Kind.Opening;
        if (cp == '・')
            return Kind.Closing;
        // The small ka and ke count in numbers ("一ヶ月"), the iteration mark repeats a kanji.
        if (cp is 'ヵ' or 'ヶ' or '々' or '〆' or '〇' or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF
            or >= 0x20000 and <= 0x3FFFD)
            return Kind.Ideograph;
        if (cp is >= 0x3041 and <= 0x309F)
            return Kind.Hiragana;
        if (cp is >= 0x30A0 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F)
            return Kind.Katakana;
        if (IsFullWidthLetterOrDigit(cp) || (!IsWide(cp) && cp <= 0xFFFF && char.IsLetterOrDigit((char)cp)))
            return Kind.Word;
        if (Contains(NoLineStart, cp) || cp is >= 0x3000 and <= 0x303F or >= 0xFF01 and <= 0xFF0F or >= 0xFF1A and <= 0xFF20)
            return Kind.Closing;
        return Kind.Other;
    }

    private static bool IsFullWidthLetterOrDigit(int cp) => cp is >= 0xFF10 and <= 0xFF19 or >= 0xFF21 and <= 0xFF3A or >= 0xFF41 and <= 0xFF5A;

    private static bool Contains(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp, StringComparison.Ordinal);
}
