using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Typography;

namespace Zorva.App.Home;

/// <summary>Shortens a one-line text that does not fit its box and ends it with "...", whenever the text or its box changes.</summary>
public sealed class UITextEllipsis : Component
{
    public const string ELLIPSIS = "...";

    public Text? m_Text;

    private string? _seenValue;
    private float _seenWidth = -1;

    protected override void Awake() => m_Text ??= GetComponent<Text>();

    // Checked once a frame after layout: the engine has no layout-dirty event, and a text that did not change costs two comparisons.
    protected override void LateUpdate()
    {
        if (m_Text is not { } text || string.IsNullOrEmpty(text.Value))
            return;
        float box = text.Transform.Rect.Width;
        if (text.Value == _seenValue && box == _seenWidth)
            return;
        Apply(text, box);
        (_seenValue, _seenWidth) = (text.Value, box);
    }

    /// <summary>Applies the shortening once (the widget does this by itself whenever the text or its box change).</summary>
    public void Apply() => Apply(m_Text, m_Text?.Transform.Rect.Width ?? 0);

    private void Apply(Text? text, float box)
    {
        if (text is null || !IsActiveAndEnabled || string.IsNullOrEmpty(text.Value) || !(box < text.PreferredWidth))
            return;
        var settings = new TextLayoutSettings
        {
            FontSize = text.FontSize,
            Wrap = false,
            RichText = text.RichText,
            LineSpacing = text.LineSpacing,
            Alignment = text.Alignment,
        };
        var measurer = Host.TextMeasurer;
        string value = text.Value;
        var kept = new System.Text.StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            string probe = kept.ToString() + value[i] + (i + 1 < value.Length ? value[i + 1].ToString() : "");
            float width = TextLayout.PreferredSize(probe, settings, measurer, float.PositiveInfinity).Width;
            if (box < width)
            {
                kept.Append(ELLIPSIS);
                break;
            }
            kept.Append(value[i]);
        }
        text.Value = kept.ToString();
    }
}
