/*
 * Checks the UI kit on a live headless canvas: where Place values put nodes, which colours and
 * radii the builders take from a palette, and how buttons, blockers, check boxes and fields react
 * to simulated input. Each test builds widgets under _canvas and reads back their components, and
 * steps a frame before its first tap. xUnit makes a new instance per test case, so the constructor
 * and Dispose give each case its own host and canvas. Children are found by the names the builders
 * give them, such as Text, Title, Check and Placeholder, so renaming one breaks the tests.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.Engine.Tests.UI.UiTestScene;

namespace Zorva.Engine.Tests.UI.Kit;

public sealed class UiKitTests : IDisposable
{
    /// <summary>
    /// The colours all differ from one another, so a builder that reads the wrong palette entry
    /// shows up as a mismatch. The expected radii of the rounding test also count on PillRadius
    /// being 20.
    /// </summary>
    private static readonly Palette Night = new()
    {
        Page = Color.FromBytes(20, 22, 40),
        Tint = Color.FromBytes(40, 44, 70),
        Soft = Color.FromBytes(60, 66, 100),
        Accent = Color.FromBytes(90, 160, 250),
        AccentDeep = Color.FromBytes(50, 110, 210),
        Ink = Color.FromBytes(230, 232, 245),
        Muted = Color.FromBytes(150, 155, 180),
        Highlight = Color.FromBytes(250, 210, 90),
        Surface = Color.FromBytes(32, 35, 60),
        Veil = Color.FromBytes(0, 0, 0, 150),
        Shadow = Color.FromBytes(0, 0, 0, 90),
        CardRadius = 12,
        PillRadius = 20,
    };

    private readonly HeadlessHost _host = HeadlessHost.Start(60);
    private readonly GameObject _canvas;
    private readonly UiKit _ui = new(Night);

    public UiKitTests() => _canvas = Canvas(_host);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row holds a label, a place and the world rectangle it must give. At(10, 20, 200, 50)
    /// measures down from the panel's top edge: x = 75 + 10 = 85 and y = 1067 - 20 - 50 = 997. A
    /// pinned node uses its anchor as pivot unless one is passed, so at the bottom right its right
    /// edge lands at 675 - 24 = 651 and its left at 551. The strip's width is relative to the span
    /// of its anchors: 600 - 40 = 560.
    /// </summary>
    public static TheoryData<string, Place, Rect> Placements => new()
    {
        // The panel spans (75, 267)–(675, 1067) in world units, y up.
        { "from the top left, y down", Place.At(10, 20, 200, 50), new Rect(85, 997, 200, 50) },
        { "centred", Place.Centre(300, 100), new Rect(225, 617, 300, 100) },
        { "filling", Place.Fill, new Rect(75, 267, 600, 800) },
        { "inset left, bottom, right, top", Place.Inset(10, 20, 30, 40), new Rect(85, 287, 560, 740) },
        { "pinned to the bottom right", Place.Pinned(new(1, 0), new(-24, 24), new(100, 60)), new Rect(551, 291, 100, 60) },
        { "pinned by its centre", Place.Pinned(new(0.5f, 0), new(0, 150), new(540, 400), pivot: new(0.5f, 0.5f)), new Rect(105, 217, 540, 400) },
        { "a strip along the bottom", Place.Spanning(Vector2.Zero, new(1, 0), new(0, 28), new(-40, 330), new(0.5f, 0)), new Rect(95, 295, 560, 330) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void PlacesLandWhereTheirFactoriesSay(string placement, Place place, Rect expected)
    {
        // The place is resolved inside this panel and not directly on the canvas, so an answer
        // that ignored the parent's position or size would fail.
        var panel = UiKit.Node(_canvas, "Panel", Place.Centre(600, 800));
        var node = UiKit.Node(panel, placement, place);

        Assert.Equal(expected, Round(node.Transform.WorldRect));
    }

    /// <summary>
    /// One Button method gives two looks. A primary button runs from Accent to AccentDeep with a
    /// white caption; a secondary one has a Surface fill, an Accent border and an AccentDeep
    /// caption. The card's title is Muted where a plain label is Ink.
    /// </summary>
    [Fact]
    public void BuildersTakeTheirDefaultsFromThePalette()
    {
        var card = _ui.Card(_canvas, "Card", Place.At(50, 50, 400, 300), title: "Settings");
        var label = _ui.Label(card, "Body", Place.At(28, 80, 344, 40), "Hello");
        var primary = _ui.Button(card, "Ok", Place.At(28, 200, 160, 64), "OK");
        var secondary = _ui.Button(card, "Later", Place.At(212, 200, 160, 64), "Later", primary: false);

        var face = card.GetComponent<Image>()!;
        Assert.Equal((Night.Surface, Night.CardRadius, Night.Shadow), (face.Color, face.Style.CornerRadius, face.Style.ShadowColor));
        Assert.Equal(Night.Muted, card.Find("Title")!.GetComponent<Text>()!.Color);
        Assert.Equal(Night.Ink, label.Color);
        Assert.Equal((Night.Accent, Night.AccentDeep, Color.White), (Image(primary).Color, Image(primary).Style.GradientEnd, Caption(primary).Color));
        Assert.Equal((Night.Surface, Night.Accent, Night.AccentDeep),
            (Image(secondary).Color, Image(secondary).Style.BorderColor, Caption(secondary).Color));
        Assert.Equal(Night.Veil, _ui.Blocker(_canvas, "Veil").GetComponent<Image>()!.Color);
    }

    [Fact]
    public void NamedSettingsOverrideThePalette()
    {
        var glass = new Color(0.1f, 0.1f, 0.2f, 0.5f);
        var label = _ui.Label(_canvas, "Title", Place.At(0, 0, 400, 60), "Hi",
            size: 40, color: Night.Highlight, align: TextAnchor.MiddleCenter, bold: true);
        var button = _ui.Button(_canvas, "Log", Place.At(0, 100, 130, 64), "LOG", size: 22, fill: glass, ink: Night.Highlight);

        Assert.Equal((40f, Night.Highlight, TextAnchor.MiddleCenter, true), (label.FontSize, label.Color, label.Alignment, label.Bold));
        Assert.Equal((glass, Night.Highlight, 22f), (Image(button).Color, Caption(button).Color, Caption(button).FontSize));
    }

    /// <summary>
    /// The radius is the smaller of PillRadius and half the height: 96 gives min(20, 48) = 20, and
    /// 30 gives min(20, 15) = 15.
    /// </summary>
    [Theory]
    [InlineData(96, 20)]
    [InlineData(30, 15)]
    public void AButtonIsRoundedByThePaletteButNeverPastHalfItsHeight(float height, float radius)
    {
        var button = _ui.Button(_canvas, "B", Place.At(0, 0, 200, height), "Go");

        Assert.Equal(radius, Image(button).Style.CornerRadius);
    }

    [Fact]
    public void TapsPassThroughLabelsToTheButtonUnderneath()
    {
        int clicks = 0;
        var button = _ui.Button(_canvas, "Read", Place.Centre(300, 96), "Read chapter");
        button.OnClick.AddListener(() => clicks++);
        _host.Step();

        // Aimed at the caption object, which lies over the button's face. The click counts only if
        // the caption lets the pointer through. It has been delivered by the time Tap returns, so
        // no further step is needed.
        _host.Input.Tap("Canvas/Read/Text");

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ABlockerSwallowsTapsMeantForWhatLiesBelow()
    {
        int clicks = 0;
        _ui.Button(_canvas, "Read", Place.Centre(300, 96), "Read").OnClick.AddListener(() => clicks++);
        // Created after the button under the same parent, so that it lies above it.
        _ui.Blocker(_canvas, "Veil");
        _host.Step();

        _host.Input.Tap("Canvas/Read");

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ACheckBoxTurnsOnAndOffWhenTappedAndShowsItsMarkOnlyWhenOn()
    {
        var check = _ui.Check(_canvas, "Auto", Place.Centre(44, 44));
        _host.Step();
        // The mark stays in the tree and is switched through Enabled, so this reference, fetched
        // before the taps, serves for both states.
        var mark = check.GameObject.Find("Check")!.GetComponent<Image>()!;
        Assert.False(mark.Enabled);

        _host.Input.Tap("Canvas/Auto");
        Assert.True(check.IsOn && mark.Enabled);

        _host.Input.Tap("Canvas/Auto");
        Assert.False(check.IsOn || mark.Enabled);
    }

    [Fact]
    public void AFieldShowsWhatIsTypedInPlaceOfItsHintAndKeepsToItsLimit()
    {
        var field = _ui.Field(_canvas, "Name", Place.Centre(600, 64), placeholder: "Your name", limit: 5);
        _host.Step();

        _host.Input.Tap("Canvas/Name");
        // Six letters meet a limit of five, so the last is dropped from the field's Text and from
        // the text drawn in its child. The hint is hidden by disabling its Text component, while
        // its object stays.
        _host.Input.Type("Hanako");

        Assert.Equal("Hanak", field.Text);
        Assert.Equal("Hanak", _host.Input.TextOf("Canvas/Name/Text"));
        Assert.False(field.GameObject.Find("Placeholder")!.GetComponent<Text>()!.Enabled);
    }

    /// <summary>
    /// crowded marks captions too long to share the row in full. For those rows the minimum width
    /// and the unclipped caption are not demanded; the shorter caption's button must be the
    /// narrower one instead.
    /// </summary>
    [Theory]
    [InlineData(new[] { "OK" }, false)]
    [InlineData(new[] { "Annuler", "Télécharger" }, false)]
    [InlineData(new[] { "OK", "Télécharger maintenant tous les chapitres" }, true)]
    public void ARowCentresItsButtonsAndGivesEachCaptionItsRoom(string[] captions, bool crowded)
    {
        const float left = 20, width = 580, minWidth = 200, gap = 24;
        var row = UiKit.Node(_canvas, "Row", Place.Centre(620, 96));
        // The buttons all start on the same spot at the minimum width, so their final places and
        // sizes come from LayOutRow alone.
        var buttons = captions.Select((c, i) => _ui.Button(row, "B" + i, Place.At(0, 0, minWidth, 96), c).GameObject).ToList();

        UiKit.LayOutRow(buttons, left: left, top: 0, width: width, minWidth: minWidth, gap: gap);
        _host.Step();

        var rects = buttons.Select(b => b.Transform.WorldRect).ToList();
        float rowLeft = row.Transform.WorldRect.X + left;
        // Equal margins at both ends of the 580 wide strip mean the row is centred in it, whatever
        // widths the buttons came out at.
        Assert.Equal(rowLeft + width - rects[^1].Max.X, rects[0].X - rowLeft, 0.01f);
        for (int i = 1; i < rects.Count; i++)
            Assert.Equal(gap, rects[i].X - rects[i - 1].Max.X, 0.01f);
        foreach (var button in buttons)
        {
            var caption = button.Find("Text")!.GetComponent<Text>()!;
            Assert.True(button.Transform.Size.X >= minWidth || crowded);
            Assert.True(crowded || caption.Transform.Size.X >= caption.PreferredWidth, $"{caption.Value} is clipped");
        }
        if (crowded)
            Assert.True(buttons[0].Transform.Size.X < buttons[1].Transform.Size.X, "the short caption did not leave the long one its room");
    }

    private static Image Image(Button button) => button.GetComponent<Image>()!;

    /// <summary>
    /// Relies on the builder naming the caption's object Text.
    /// </summary>
    private static Text Caption(Button button) => button.GameObject.Find("Text")!.GetComponent<Text>()!;

    /// <summary>
    /// Float arithmetic can leave tiny errors and the rectangles are compared exactly, so two
    /// decimals are kept.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
