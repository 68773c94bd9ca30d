using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Layout;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.UI;

/// <summary>A text in its rectangle: size, colour, alignment, wrapping, overflow, line spacing, colour and size
/// markup, and a reveal that shows only the first characters.</summary>
public sealed class Text : Graphic, ILayoutElement
{
    private static readonly HeadlessTextMeasurer DetachedMeasurer = new();
    private LaidOutText? _layout;
    private TextLayoutSettings? _layoutSettings;
    private string? _layoutValue;
    private ITextMeasurer? _layoutMeasurer;

    /// <summary>Creates a black text.</summary>
    public Text() => Color = Color.Black;

    /// <summary>The text, markup included.</summary>
    public string Value { get; set; } = "";

    /// <summary>Font size in design units.</summary>
    public float FontSize { get; set; } = 28;

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>What happens to text that does not fit.</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Multiplier of the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1;

    /// <summary>Whether colour and size markup is interpreted.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Whether the glyphs are drawn bold.</summary>
    public bool Bold { get; set; }

    /// <summary>How many characters of the plain text are shown (markup excluded); negative shows all.</summary>
    public int CharactersShown { get; set; } = -1;

    /// <summary>The layout for the current rectangle (recomputed only when text, settings or size change).</summary>
    public LaidOutText Layout => CurrentLayout();

    /// <summary>The text's unwrapped width.</summary>
    public float PreferredWidth => PreferredSize(float.PositiveInfinity).Width;

    /// <summary>The text's height wrapped at the current width.</summary>
    public float PreferredHeight => GetPreferredHeight(Transform.Rect.Width);

    /// <summary>The height the text needs when wrapped at <paramref name="width"/>.</summary>
    public float GetPreferredHeight(float width) => PreferredSize(width).Height;

    /// <summary>The text as the reader sees it (markup removed, shortened by the overflow mode, reveal applied).</summary>
    public string ShownText
    {
        get
        {
            var layout = Layout;
            if (CharactersShown < 0)
                return layout.ShownText;
            return string.Join('\n', layout.Lines.Select(l => string.Concat(layout.Glyphs.Skip(l.FirstGlyph).Take(l.GlyphCount)
                .Where(g => g.CharIndex < CharactersShown).Select(g => char.ConvertFromUtf32(g.CodePoint))))).TrimEnd('\n');
        }
    }

    float ILayoutElement.PreferredWidth => PreferredWidth;

    float ILayoutElement.GetPreferredHeight(float width) => GetPreferredHeight(width);

    /// <inheritdoc/>
    public override void Draw(DrawContext context)
    {
        if (string.IsNullOrEmpty(Value) || CharactersShown == 0 || DrawnColor.A * context.Alpha <= 0)
            return;
        var layout = Layout;
        if (layout.Glyphs.Count == 0)
            return;
        context.AddText(context.QuadOf(Transform), layout, CharactersShown < 0 ? int.MaxValue : CharactersShown, Bold, DrawnColor);
    }

    private ITextMeasurer Measurer => GameObject?.Host?.TextMeasurer ?? DetachedMeasurer;

    // The layout carries the colour without its alpha: fading a text multiplies in the alpha when drawn
    // (rich-text colours fade with it) and never lays the text out again.
    private TextLayoutSettings Settings()
    {
        var rect = Transform.Rect;
        return new TextLayoutSettings
        {
            FontSize = FontSize,
            Color = Color.WithAlpha(1),
            Alignment = Alignment,
            Wrap = Wrap,
            Overflow = Overflow,
            LineSpacing = LineSpacing,
            RichText = RichText,
            Width = Math.Max(0, rect.Width),
            Height = Math.Max(0, rect.Height),
        };
    }

    private LaidOutText CurrentLayout()
    {
        var measurer = Measurer;
        if (_layout is not null && _layoutSettings is { } last && ReferenceEquals(_layoutMeasurer, measurer) && _layoutValue == Value
            && Matches(last))
            return _layout;
        var settings = Settings();
        _layout = TextLayout.Layout(Value, settings, measurer);
        (_layoutValue, _layoutSettings, _layoutMeasurer) = (Value, settings, measurer);
        return _layout;
    }

    // Checked field by field so that an unchanged text costs no allocation per frame.
    private bool Matches(TextLayoutSettings last)
    {
        var rect = Transform.Rect;
        return last.FontSize == FontSize && last.Alignment == Alignment && last.Wrap == Wrap && last.Overflow == Overflow
            && last.LineSpacing == LineSpacing && last.RichText == RichText && last.Color == Color.WithAlpha(1)
            && last.Width == Math.Max(0, rect.Width) && last.Height == Math.Max(0, rect.Height);
    }

    private (float Width, float Height) PreferredSize(float width) =>
        TextLayout.PreferredSize(Value, Settings(), Measurer, Wrap ? width : float.PositiveInfinity);
}
