/*
 * Builds the review prompt's template without starting the app, lays each question out in the
 * title's box with real fonts, and checks that the words fit on one line and keep away from the
 * close button. The measuring depends on the fonts that FontChain finds, which are held for one
 * test case and then disposed.
 */
using Zorva.App.Menu;
using Zorva.Engine.Raylib.Fonts;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Typography;

namespace Zorva.EndToEnd.Tests.Menu;

/// <summary>The review question laid out with the faces the desktop draws with.</summary>
public sealed class ReviewTemplateTests : IDisposable
{
    private readonly FontChain _fonts = FontChain.Discover([], new Zorva.Engine.EngineHost().Log);

    private const float Margin = 16;

    public void Dispose() => _fonts.Dispose();

    [Theory]
    [InlineData("Zorvaを楽しんでいますか？")]
    [InlineData("Vous aimez Zorva ?")]
    [InlineData("Enjoying Zorva?")]
    public void TheQuestionIsShownWholeAndStandsClearOfTheCloseButton(string question)
    {
        var root = ReviewTemplate.Build();
        var title = root.Find("Window/TitleText")!.GetComponent<Text>()!;
        var box = title.Transform.WorldRect;
        var laid = TextLayout.Layout(question, new TextLayoutSettings
        {
            FontSize = title.FontSize,
            Alignment = title.Alignment,
            Wrap = title.Wrap,
            Overflow = title.Overflow,
            Width = box.Width,
            Height = box.Height,
        }, new FontTextMeasurer(_fonts));
        var line = Assert.Single(laid.Lines);
        // Lines are measured down from the top of the box while rectangles grow upwards. With the
        // box's top at 100, a line at 10 with height 20 gets Y 70 and reaches up to 90.
        var words = new Rect(box.X + line.X, box.Max.Y - line.Top - line.Height, line.Width, line.Height);
        // A margin round the button: words that touch its ring read as run into it.
        var button = root.Find("Window/CloseBtn")!.Transform.WorldRect;
        // Grows the button by 16 on each side, so a width of 48 becomes 80.
        var close = new Rect(button.X - Margin, button.Y - Margin, button.Width + 2 * Margin, button.Height + 2 * Margin);

        Assert.False(laid.Truncated, laid.ShownText);
        Assert.False(words.Overlaps(close), $"\"{question}\" {words} within the close button's margin {close}");
    }
}
