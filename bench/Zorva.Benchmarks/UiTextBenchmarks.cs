/*
 * Times TextLayout.Layout on two fixed strings in the same 640 by 200 window with one shared
 * measurer, and returns the glyph count so that the layout is not optimised away as unused.
 */
using BenchmarkDotNet.Attributes;
using Zorva.Engine.UI.Typography;

namespace Zorva.Benchmarks;

/// <summary>Laying out one line of a chapter's text window: Japanese wrapped by characters, English with markup by words.</summary>
[MemoryDiagnoser]
public class UiTextBenchmarks
{
    private static readonly HeadlessTextMeasurer Measurer = new();
    private static readonly TextLayoutSettings Window = new() { FontSize = 28, Width = 640, Height = 200, Overflow = TextOverflow.Ellipsis };

    /// <summary>
    /// The 22-character sentence is repeated six times, giving 132 characters with no space to
    /// break at.
    /// </summary>
    private static readonly string Japanese = string.Concat(Enumerable.Repeat("彼は静かに微笑んで、「また明日ね」と言った。", 6));

    private static readonly string English = string.Concat(Enumerable.Repeat(
        "She <color=#FE84B2>smiled</color> and said <size=32>goodbye</size> until tomorrow. ", 4));

    [Benchmark]
    public int JapaneseLine() => TextLayout.Layout(Japanese, Window, Measurer).Glyphs.Count;

    [Benchmark]
    public int EnglishLineWithMarkup() => TextLayout.Layout(English, Window, Measurer).Glyphs.Count;
}
