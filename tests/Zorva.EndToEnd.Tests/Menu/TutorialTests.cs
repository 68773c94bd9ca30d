/*
 * Walks the first-run guide through a running app and checks what the reader would see. Nearly all
 * tests start an app on the shared backend and data folder, let it settle, and call Guide, which
 * waits for the recommended book and clears the popup lying above. They then send taps, keys or
 * drags, advance the host's clock and compare the guide's page index, the lit mark and the active
 * objects. The page index counts down from 0, so the sixth page is -5, while marks are named "0"
 * to "5" and page objects Page1 to Page6.
 */
using System.Numerics;
using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.App.Menu;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Scrolling;

namespace Zorva.EndToEnd.Tests.Menu;

/// <summary>The first-run guide over the home page, against the real server and its recommendations.</summary>
public sealed class TutorialTests : BackendRunStage
{
    /// <summary>
    /// Inside this class the bare name Path means this scene path and hides System.IO.Path. Child
    /// paths are appended to it with a leading slash.
    /// </summary>
    private const string Path = "Canvas/MainCanvas/Home/HomeOnlyPopup/Tutorial";

    /// <summary>
    /// Readies the guide for input and returns its controller. It expects an app that has settled
    /// on a first run; on a later run the guide is not built and the wait has nothing to find.
    /// </summary>
    private static TutorialCtr Guide(AppRun run)
    {
        // The book on page 6 comes from the server's recommendations, so its presence shows that
        // the answer has arrived. The pattern is also false for a missing object, so polling may
        // begin before the guide exists.
        run.RunUntil(() => run.Host.Find(Path + "/ScrollView/Content/Page6/Picture/PickupBook/b_prologue") is { ActiveSelf: true }, "the guide with its books");
        // The news popup of the start lies above the home-only popups.
        run.Host.Find(ScenePaths.SubCanvas)!.GetComponent<SubCanvasCtr>()!.DestroyChilds();
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        return run.Host.Find(Path)!.GetComponent<TutorialCtr>()!;
    }

    /// <summary>
    /// Finds the mark by its accent colour, not by the page index, so the two can be checked
    /// against each other. Assert.Single also fails when no mark or more than one is lit.
    /// </summary>
    private static string LitMark(AppRun run)
    {
        var marks = run.Host.Find(Path + "/ScrollView/Frame/Marks")!;
        return Assert.Single(marks.Children, m => m.GetComponent<Image>()!.Color == AppTheme.Theme.Accent).Name;
    }

    /// <summary>
    /// Both runs use the same data folder, and the first is disposed before the second starts, so
    /// the second finds the save the first left behind.
    /// </summary>
    [Fact]
    public void AFirstRunShowsTheGuideOnceWithItsPagesNumberedAndKeepsItAsSeen()
    {
        using (var run = AppRun.Start(Backend, Data.Path))
        {
            run.RunUntilSettled();
            Guide(run);
            for (int i = 1; i <= 6; i++)
            {
                string text = run.Text($"{Path}/ScrollView/Content/Page{i}/Text");
                Assert.EndsWith($"\n({i}/6)", text, StringComparison.Ordinal);
                // The ending "\n(1/6)" is six characters long, so a length above 8 demands at
                // least three characters of real text before it.
                Assert.True(text.Length > 8, text);
            }
            Assert.Equal("Test Title", run.Text(Path + "/ScrollView/Content/Page6/Picture/PickupBook/b_prologue/Title"));
            // The save is read while the app still runs, which proves the flag is written once the
            // guide has shown and does not wait for the app to close.
            Assert.Contains("\"first_time\":false", File.ReadAllText(run.SaveFile), StringComparison.Ordinal);
        }
        using (var again = AppRun.Start(Backend, Data.Path))
        {
            again.RunUntilSettled();
            // An absence proves nothing too early, so three seconds give a guide time to appear.
            // The queue and the scene are then both checked.
            again.Host.Advance(TimeSpan.FromSeconds(3));
            var home = again.Host.Find("Canvas/MainCanvas/Home")!.GetComponent<Manager_Home>()!;
            Assert.DoesNotContain(HomePopups.Popup.Tutorial, home.LastQueue);
            Assert.Null(again.Host.Find(Path));
        }
    }

    [Fact]
    public void TheArrowsTurnOnePageAtATimeAndHideAtEitherEnd()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        var guide = Guide(run);
        Assert.False(run.Host.IsActive(Path + "/ScrollView/LeftArrow"));
        Assert.Equal("0", LitMark(run));

        // A second tap while the page still moves is ignored.
        run.Host.Input.Tap(Path + "/ScrollView/RightArrow");
        run.Host.Advance(TimeSpan.FromSeconds(0.1));
        run.Host.Input.Tap(Path + "/ScrollView/RightArrow");
        // Half a second lets the turn finish. Had the second tap counted, the index would now be
        // -2 and the lit mark "2".
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(-1, guide.PageIndex);
        Assert.Equal("1", LitMark(run));
        Assert.True(run.Host.IsActive(Path + "/ScrollView/LeftArrow"));

        // Four more turns lead from -1 to -5, each given time to end because a tap during a turn
        // is ignored.
        for (int i = 0; i < 4; i++)
        {
            run.Host.Input.Tap(Path + "/ScrollView/RightArrow");
            run.Host.Advance(TimeSpan.FromSeconds(0.5));
        }
        Assert.Equal(TutorialCtr.LastPage, guide.PageIndex);
        Assert.Equal("5", LitMark(run));
        Assert.False(run.Host.IsActive(Path + "/ScrollView/RightArrow"));
        float x = run.Host.Find(Path + "/ScrollView/Content")!.Transform.AnchoredPosition.X;
        // The content itself must have moved five page widths to the left, compared to one decimal
        // place.
        Assert.Equal(-5 * TutorialTemplate.PageWidth, x, 1);
        // The arrow stands clear of the recommended books, which reach the page's sides.
        var arrow = run.Host.Find(Path + "/ScrollView/LeftArrow")!.Transform.WorldRect;
        var books = run.Host.Find(Path + "/ScrollView/Content/Page6/Picture")!.Transform.WorldRect;
        Assert.False(arrow.Overlaps(books), $"the arrow {arrow} over the books {books}");

        // Going back from -5 gives -4, and the right arrow hidden on the last page must return.
        run.Host.Input.Tap(Path + "/ScrollView/LeftArrow");
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(-4, guide.PageIndex);
        Assert.True(run.Host.IsActive(Path + "/ScrollView/RightArrow"));
    }

    [Fact]
    public void TheArrowKeysTurnThePagesToo()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        var guide = Guide(run);

        // Right twice and Left once: the index goes 0, -1, -2, -1, with time for each turn to end.
        run.Host.Input.Key(Zorva.Engine.Input.Key.Right);
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        run.Host.Input.Key(Zorva.Engine.Input.Key.Right);
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(-2, guide.PageIndex);
        run.Host.Input.Key(Zorva.Engine.Input.Key.Left);
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(-1, guide.PageIndex);
        Assert.Equal("1", LitMark(run));
    }

    [Fact]
    public void ASwipeThatEndsOnTheThirdPageLightsMarkTwo()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        var guide = Guide(run);

        // A negative X drags the content to the left, towards the next page. Two such swipes lead
        // from 0 to -2.
        run.Host.Input.Drag(Path + "/ScrollView", new Vector2(-400, 0), 0.2);
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        run.Host.Input.Drag(Path + "/ScrollView", new Vector2(-400, 0), 0.2);
        run.Host.Advance(TimeSpan.FromSeconds(0.6));

        Assert.Equal(-2, guide.PageIndex);
        Assert.Equal("2", LitMark(run));
        Assert.True(run.Host.IsActive(Path + "/ScrollView/LeftArrow"));
    }

    /// <summary>
    /// The locale is given to the app at its start, lang is the prefix expected in the picture
    /// names, and choice is the text expected on the first option drawn on page 3.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr", "Rester avec lui")]
    [InlineData("ja_JP.UTF-8", "ja", "彼のそばにいる")]
    [InlineData("en_US.UTF-8", "en", "Stay with him")]
    public void ThePicturesAreThoseOfTheReadersLanguage(string locale, string lang, string choice)
    {
        using var run = AppRun.Start(Backend, Data.Path, locale);
        run.RunUntilSettled();
        var guide = Guide(run);

        var names = guide.Pages.Select(p => p.Find("Art")!.GetComponent<TutorialPicture.PictureName>()!.Value).ToList();
        // Four names are expected although the guide has six numbered pages, and their order
        // matters.
        Assert.Equal([lang + "/shelves", lang + "/reading", lang + "/choice", lang + "/balances"], names);
        Assert.Equal(choice, run.Text(Path + "/ScrollView/Content/Page3/Picture/Art/Option0/Text"));
        // Any other language, or none, has the English pictures.
        Assert.Same(guide.En_Spr, guide.PictureSet(null));
        Assert.Same(guide.En_Spr, guide.PictureSet("de"));
    }

    [Fact]
    public void ARecommendedBookOpensAndItsCloseLeadsToTheClosingNoteThenHome()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        Guide(run);
        // Five turns lead from the first page to the sixth, which holds the recommended book.
        for (int i = 0; i < 5; i++)
        {
            run.Host.Input.Tap(Path + "/ScrollView/RightArrow");
            run.Host.Advance(TimeSpan.FromSeconds(0.5));
        }
        run.Host.Input.Tap(Path + "/ScrollView/Content/Page6/Picture/PickupBook/b_prologue");
        run.RunUntil(() => run.Host.IsActive("Canvas/SubCanvas/Chapter/Back"), "the book page");
        // Opening the book hides the guide's scroll view, but the guide object must live on, since
        // closing the book shows its Page7.
        Assert.False(run.Host.IsActive(Path + "/ScrollView"));
        Assert.Equal("b_prologue", App.Books.ChapterCtr.ID_Book);

        run.Host.Advance(TimeSpan.FromSeconds(1));
        // The close handler is called directly here instead of through a tap.
        run.Host.Find("Canvas/SubCanvas/Chapter")!.GetComponent<App.Books.ChapterCtr>()!.OnClick_CloseBtn();
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.True(run.Host.IsActive(Path + "/Page7"));
        Assert.Equal("You can always find your books on the home screen.", run.Text(Path + "/Page7/Panel/Bubble/Text"));
        // The component is kept in a local so that the same one, disabled while the note shows,
        // can be checked again after the guide is gone.
        var homeScroll = run.Host.Find(TutorialCtr.HomeScrollPath)!.GetComponent<ScrollView>()!;
        Assert.False(homeScroll.Enabled);

        run.Host.Input.Tap(Path + "/Page7/Panel/Bubble/CloseBtn");
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Null(run.Host.Find(Path));
        Assert.True(homeScroll.Enabled);
    }

    [Fact]
    public void WithoutRecommendationsTheGuideGoesAtOnceAndTheNextQueuedPopupFollows()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        var guide = Guide(run);
        var queue = run.Host.Find("Canvas/MainCanvas/Home/HomeOnlyPopup")!.GetComponent<HomeOnlyPopupCtr>()!;
        // Keeps the entry at the head and puts Review behind it, so the next popup is known
        // whatever the home page had queued.
        queue._datas = [queue._datas[0], new HomePopups { popup = HomePopups.Popup.Review }];

        // The real server does recommend a book, so an empty answer is handed straight to the
        // callback to reach this case.
        guide.CallBack_Tutorial(App.Api.ServerRequestCtr.Api.tutorial_recommend, JsonNode.Parse("{\"data\":{\"tutorial\":{\"chapters\":[]}}}"));
        run.Host.Advance(TimeSpan.FromSeconds(0.2));

        Assert.Null(run.Host.Find(Path));
        Assert.NotNull(run.Host.Find("Canvas/MainCanvas/Home/HomeOnlyPopup/Review"));
        Assert.False(run.Host.IsActive("Canvas/ConnectingCanvas/Createing"));
    }
}
