/*
 * Checks the swipe pager, the flick pager, the looping selector, the ellipsis text and the fade by
 * building small node trees in code and sending drags and flicks to them. The helpers Pages, Pager
 * and Selector each build one widget, wire its content and viewport, and step the host so that
 * layout exists before any input. Tests then advance the host's clock long enough for a movement
 * to finish and read the resting page, position or colour. xunit creates a new instance for each
 * case, so host, canvas and node names are never shared between cases.
 */
using System.Numerics;
using Zorva.App.Home;
using Zorva.Engine.Headless;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Layout;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Tests.Home;

/// <summary>The paging and text widgets on a bare canvas of the headless host.</summary>
public sealed class ListWidgetTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();
    private readonly GameObject _canvas;

    public ListWidgetTests()
    {
        _canvas = _host.CreateScene("Widgets").Add(new GameObject("Canvas") { Components = { new Canvas() } });
        _canvas.Transform.Stretch();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records each settled page in order, duplicates included, so comparing the list with a single
    /// page also proves that the owner was told exactly once.
    /// </summary>
    private sealed class PageOwner : Component, IContentPageOwner
    {
        public List<int> Settled { get; } = [];

        public void OnPageMoving(int page) { }

        public void OnPageSettled(int page) => Settled.Add(page);
    }

    /// <summary>
    /// Builds a row of pages 600 wide inside a masked view of the same width, so one page is one
    /// view width. The parent node carries the owner, and its name is a parameter because the name
    /// decides whether the owner is told.
    /// </summary>
    private (ContentScrollRectCtr View, PageOwner Owner) Pages(int count, string parent = "Chapter")
    {
        var owner = new PageOwner();
        var page = UiKit.Node(_canvas, parent, Place.Fill, owner);
        var view = new ContentScrollRectCtr();
        var node = UiKit.Node(page, "View", Place.At(75, 400, 600, 400), new Image { Color = Color.Clear }, new Mask(), view);
        var content = UiKit.Node(node, "Content", Place.At(0, 0, 600 * count, 400), new HorizontalLayoutGroup());
        for (int i = 0; i < count; i++)
            UiKit.Node(content, "Page" + i, Place.At(i * 600, 0, 600, 400), new Image { Color = Color.White });
        view.Content = content.Transform;
        view.Viewport = node.Transform;
        // Layout needs frames to run after Content and Viewport are set; input sent earlier would
        // meet a view without its final sizes.
        _host.Step(2);
        return (view, owner);
    }

    /// <summary>
    /// Page indexes run from 0 downwards, matching the content's x: page -1 rests at -1 * 600 =
    /// -600. A drag of 80 is far less than half a page, so distance alone keeps the page; over 0.1
    /// seconds it still turns, over 1.0 second it returns. The brisk drag to the right stays on 0
    /// because no page lies before the first.
    /// </summary>
    [Theory]
    [InlineData(-80, 0.1, -1)]
    [InlineData(-80, 1.0, 0)]
    [InlineData(80, 0.1, 0)]
    public void ADragThatEndsOnItsPageMovesOnOnlyWhenItsLastMoveWasBrisk(float dx, double seconds, int page)
    {
        var (view, owner) = Pages(3);
        Assert.Equal(600, view.pageWidth);

        _host.Input.Drag("Canvas/Chapter/View", new Vector2(dx, 0), seconds);
        _host.Advance(TimeSpan.FromSeconds(0.5));

        Assert.Equal(page, view.pageIndex);
        Assert.Equal(page * 600, view.Content!.AnchoredPosition.X, 1);
        Assert.Equal([page], owner.Settled);
    }

    /// <summary>
    /// With three pages the valid indexes are 0, -1 and -2. Dragging by -1500 is two and a half
    /// pages and must stop at -2, while 900 to the right from the first page must return to 0.
    /// </summary>
    [Theory]
    [InlineData(-1500, -2)]
    [InlineData(900, 0)]
    public void ADragPastEitherEndRestsOnTheLastOrFirstPage(float dx, int page)
    {
        var (view, _) = Pages(3);

        _host.Input.Drag("Canvas/Chapter/View", new Vector2(dx, 0), 1.0);
        _host.Advance(TimeSpan.FromSeconds(0.5));

        Assert.Equal(page, view.pageIndex);
    }

    [Fact]
    public void OnlyAPageNamedForItsOwnerHearsWhereTheViewCameToRest()
    {
        // The owner component is the same as in the other tests; just the parent's name differs
        // from "Chapter", so an empty list shows that the name is what routes the notice.
        var (_, owner) = Pages(3, parent: "Elsewhere");

        _host.Input.Drag("Canvas/Elsewhere/View", new Vector2(-400, 0), 1.0);
        _host.Advance(TimeSpan.FromSeconds(0.5));

        Assert.Empty(owner.Settled);
    }

    /// <summary>
    /// Builds three pages numbered 0 to 2, so ContentMaxNumber is the last index and not a count.
    /// The marks are named by page index, with the invariant culture keeping those names plain
    /// digits. Each page shifts the row by Move, -690.
    /// </summary>
    private (FlickViewChangeCtr Pager, MarkCtr Marks) Pager()
    {
        var marks = UiKit.Node(_canvas, "Marks", Place.At(0, 1200, 750, 20), new MarkCtr());
        for (int i = 0; i < 3; i++)
            UiKit.Node(marks, i.ToString(System.Globalization.CultureInfo.InvariantCulture), Place.At(i * 30, 0, 20, 20), new Image());
        var pager = new FlickViewChangeCtr { Flick_content = FlickViewChangeCtr.FlickContent.Chapter, Zero_Position = 0, Move = -690, ContentMaxNumber = 2, MarksObj = marks };
        UiKit.Node(_canvas, "Row", Place.At(0, 300, 2070, 600), pager);
        _host.Step();
        return (pager, marks.GetComponent<MarkCtr>()!);
    }

    [Fact]
    public void AFlickInsideTheBandTurnsOnePageAndLightsItsMark()
    {
        var (pager, marks) = Pager();

        _host.Input.Flick(new Vector2(375, 600), FlickDirection.Left);
        _host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(1, pager.ContentNowNumber);
        // Page 1 rests at -690 + 1 = -689, one unit short of the full step, whereas page 0 rests
        // at exactly 0.
        Assert.Equal(-689, pager.Transform.LocalPosition.X, 1);
        Assert.Equal(marks.On_Color, _host.Get("Canvas/Marks/1").GetComponent<Image>()!.Color);
        Assert.Equal(marks.Off_Color, _host.Get("Canvas/Marks/0").GetComponent<Image>()!.Color);

        _host.Input.Flick(new Vector2(375, 600), FlickDirection.Right);
        _host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(0, pager.ContentNowNumber);
        Assert.Equal(0, pager.Transform.LocalPosition.X, 1);
    }

    /// <summary>
    /// The flicks at y 100 and 1200 fall above and below the band that accepts y 600. The other two
    /// are inside it, but one asks for a page before the first and one is vertical.
    /// </summary>
    [Theory]
    [InlineData(100f, FlickDirection.Left, 0)]
    [InlineData(1200f, FlickDirection.Left, 0)]
    [InlineData(600f, FlickDirection.Right, 0)]
    [InlineData(600f, FlickDirection.Up, 0)]
    public void AFlickOutsideTheBandOrPastTheFirstPageChangesNothing(float y, FlickDirection direction, int page)
    {
        var (pager, _) = Pager();

        _host.Input.Flick(new Vector2(375, y), direction);
        _host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(page, pager.ContentNowNumber);
    }

    [Fact]
    public void TheArrowButtonsIgnoreTheBandAndStopAtTheLastPage()
    {
        var (pager, _) = Pager();

        // Four presses come without a frame between them, two more than there are pages to move
        // to, so the index must stop at 2 while earlier movement is still pending.
        for (int i = 0; i < 4; i++)
            pager.RightMoveBtn();
        _host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(2, pager.ContentNowNumber);
        // The target for page 2 is 2 * -690 + 1 = -1379.
        Assert.Equal(-1379, pager.PosX);
        pager.ContentNowNumber = 0;
        // The position is read with no frame in between, so SetDefaultPosition has to place the
        // row at once rather than animate it.
        pager.SetDefaultPosition();
        Assert.Equal(0, pager.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Builds nine items of 428 each, which puts the centre at child index 4 with four on either
    /// side. Child names such as Frame, Sub, Picture and Caption form the paths by which the tests
    /// find the parts that change colour.
    /// </summary>
    private InfiniteScrollRect Selector()
    {
        var view = new InfiniteScrollRect();
        var node = UiKit.Node(_canvas, "Selector", Place.At(161, 500, 428, 300), new Image { Color = Color.Clear }, view);
        var content = UiKit.Node(node, "Content", Place.At(0, 0, 428 * 9, 300), new HorizontalLayoutGroup());
        for (int i = 0; i < 9; i++)
        {
            var item = UiKit.Node(content, "Item" + i, Place.At(i * 428, 0, 428, 300), new Image { Color = Color.White }, new Button());
            var frame = UiKit.Node(item, "Frame", Place.At(0, 0, 400, 200), new Image());
            UiKit.Node(frame, "Picture", Place.At(0, 0, 400, 200), new Image());
            UiKit.Node(frame, "Title", Place.At(0, 0, 400, 40), new Text());
            var sub = UiKit.Node(item, "Sub", Place.At(0, 200, 400, 80), new Image());
            UiKit.Node(sub, "Picture", Place.At(0, 0, 400, 40), new Image());
            UiKit.Node(sub, "Caption", Place.At(0, 40, 400, 40), new Text());
        }
        view.Content = content.Transform;
        view.Viewport = node.Transform;
        _host.Step(2);
        // Called after the layout frames so that the selector starts settled and coloured; the
        // tests compare against that state.
        view.FinishStep();
        view.Recolour();
        return view;
    }

    [Fact]
    public void ASlowShortDragSnapsTheSelectorBackWithoutReordering()
    {
        var view = Selector();

        _host.Input.Drag("Canvas/Selector", new Vector2(-120, 0), 1.0);
        _host.Advance(TimeSpan.FromSeconds(0.5));

        // The content returns to RestX, and the unchanged first child tells a snap back apart from
        // a full step, which also ends at RestX.
        Assert.Equal(InfiniteScrollRect.RestX, view.Content!.AnchoredPosition.X);
        Assert.Equal("Item0", view.Content.GameObject.GetChild(0).Name);
        Assert.True(view.Content.GameObject.GetChild(4).GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void ADragOfAboutOnePageLoopsTheFirstChildToTheEndAndHighlightsTheNewCentre()
    {
        var view = Selector();

        // One item width to the left moves Item0 from index 0 to index 8 and shifts the others
        // down by one. Index 4 then holds Item5 instead of Item4, and the content is back at
        // RestX, so position alone cannot show which item is selected.
        _host.Input.Drag("Canvas/Selector", new Vector2(-428, 0), 1.0);
        _host.Advance(TimeSpan.FromSeconds(0.5));

        var children = view.Content!.GameObject;
        Assert.Equal(InfiniteScrollRect.RestX, view.Content.AnchoredPosition.X);
        Assert.Equal("Item1", children.GetChild(0).Name);
        Assert.Equal("Item0", children.GetChild(8).Name);
        var centre = children.GetChild(4);
        Assert.Equal("Item5", centre.Name);
        Assert.True(centre.GetComponent<Button>()!.Interactable);
        Assert.Equal(InfiniteScrollRect.SubLit, centre.Find("Sub/Caption")!.GetComponent<Text>()!.Color);
        // Index 3 now holds Item4, the former centre, so this checks that the old highlight is
        // removed as well as the new one set.
        Assert.False(children.GetChild(3).GetComponent<Button>()!.Interactable);
        Assert.Equal(InfiniteScrollRect.SubDim, children.GetChild(3).Find("Sub/Caption")!.GetComponent<Text>()!.Color);
    }

    [Theory]
    [InlineData("Short", false)]
    [InlineData("A title far too long for the narrow box it has been given here", true)]
    [InlineData("提灯の下で、わたしの名前が書かれた提灯を見つけた夏のこと", true)]
    public void AnOverflowingLineEndsWithAnEllipsisAndAFittingOneIsLeftAlone(string value, bool shortened)
    {
        var text = new Text { Value = value, FontSize = 28, Wrap = false };
        UiKit.Node(_canvas, "Title", Place.At(0, 0, 300, 40), text, new UITextEllipsis());
        _host.Step(2);

        Assert.Equal(shortened, text.Value != value);
        if (!shortened)
            return;
        Assert.EndsWith(UITextEllipsis.ELLIPSIS, text.Value, StringComparison.Ordinal);
        // Cutting off the last three characters leaves the kept part of the title, which must be
        // an unaltered beginning of the given value.
        Assert.StartsWith(text.Value[..^3], value, StringComparison.Ordinal);
        // The shortened line may run past the 300 wide box by up to the width of the ellipsis, so
        // that width is measured at the same font size and added to the limit.
        float ellipsis = Zorva.Engine.UI.Typography.TextLayout.PreferredSize(UITextEllipsis.ELLIPSIS,
            new Zorva.Engine.UI.Typography.TextLayoutSettings { FontSize = 28 }, _host.Engine.TextMeasurer).Width;
        Assert.True(text.PreferredWidth <= 300 + ellipsis, $"{text.PreferredWidth} in a box of 300");
    }

    [Fact]
    public void AFadeFromTransparentTakesThreeQuartersOfASecondAndOnlyWhenAsked()
    {
        var image = new Image { Color = Color.FromBytes(200, 100, 50) };
        var text = new Text { Value = "Hello", Color = Color.FromBytes(10, 20, 30) };
        var fade = new ContentFadeCtr { images = [image], texts = [text] };
        var node = UiKit.Node(_canvas, "Faded", Place.At(0, 0, 200, 200), image, fade);
        UiKit.Node(node, "Text", Place.Fill, text);
        // Switching the node off and on again shows that becoming active does not start a fade;
        // the alpha stays 1 until OnFade is called.
        node.SetActive(false);
        _host.Step();
        node.SetActive(true);
        _host.Step();
        Assert.Equal(1, image.Color.A);

        fade.OnFade();
        Assert.Equal(0, image.Color.A);
        Assert.Equal(0, text.Color.A);
        // Half of 0.75 seconds should give an alpha near 0.5, with a margin for frame steps. The
        // next 0.5 brings the total to 0.875, past the end, where the full original colour must be
        // back.
        _host.Advance(TimeSpan.FromSeconds(0.375));
        Assert.InRange(image.Color.A, 0.4f, 0.6f);
        _host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(1, image.Color.A);
        Assert.Equal(Color.FromBytes(10, 20, 30), text.Color);
    }
}
