/*
 * Checks the news in both places a reader meets it: the popup at the start and the list behind the
 * menu. The popup test starts the app itself, because MenuRun.AtHome would press Escape before the
 * popup could be looked at. It closes the pages one by one and then compares the stored time with
 * the server time. The list test opens one post and follows its link and its picture. Both read
 * static state of the app, such as GameData and MenuCtr.Badge_News, beside what is on the screen.
 */
using Zorva.App.Menu;
using Zorva.App.State;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;

namespace Zorva.EndToEnd.Tests.Menu;

/// <summary>The menu and news pages and the news popup, by taps on the headless host against the real server.</summary>
public sealed class NewsTests : BackendRunStage
{
    private const string Popup = "Canvas/SubCanvas/NewsPopup";
    private const string NewsPage = "Canvas/MainCanvas/News";
    /// <summary>
    /// Ends in a slash so that a post's id can be appended, as in Rows + "p1"; Blocks has none
    /// because it is looked up as an object itself.
    /// </summary>
    private const string Rows = NewsPage + "/List/ScrollView/Viewport/Content/";
    private const string Blocks = NewsPage + "/MoreRead/ScrollView/Viewport/Content";

    [Fact]
    public void TheNewsPopupStacksTheFeaturedPostsAndItsTodayToggleStoresTheServerTimeOnClose()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        run.RunUntil(() => run.Host.Find(Popup) is { ActiveInHierarchy: true } p && p.ChildCount > 1, "the news popup's pages");
        var popup = run.Host.Find(Popup)!;
        // One child of the popup is not a page, so three children mean two pages. The number is
        // taken now because closing pages shrinks ChildCount.
        int pages = popup.ChildCount - 1;
        var top = popup.GetChild(popup.ChildCount - 1);
        // In the popup the title is the first block of the page.
        var first = top.Find("Window/ScrollView/Viewport/Content")!.GetChild(0).GetComponent<Text>()!;
        // The window is as tall as its post (up to its full height): no empty band between the last block and the toggle.
        run.Host.Advance(TimeSpan.FromSeconds(1));
        float blocks = top.Find("Window/ScrollView/Viewport/Content")!.Transform.SizeDelta.Y;
        float window = top.Find("Window")!.Transform.SizeDelta.Y;
        float view = top.Find("Window/ScrollView")!.Transform.SizeDelta.Y;
        Assert.True(window < MenuPages.NewsPopupHeight, $"a short post in a window of {window}");
        // The view may be one gap shorter than its content, and taller only where the minimum
        // height of the window forces it. The 1 at either end is tolerance.
        Assert.InRange(view, blocks - NewsDetailsCtr.Gap - 1, Math.Max(blocks, MenuPages.NewsPopupMinHeight - 220) + 1);
        // A page is named after its title, which is why the paths tapped below can be built from
        // the page's name.
        Assert.Equal(top.Name, first.Value);
        // Nothing is stored before the popup closes, so the equality at the end can only come from
        // this run's closing.
        Assert.Equal(0, GameData.NewsPopup_BeforeTIme);

        run.Host.Input.Tap(Popup + "/" + top.Name + "/Window/Toggle");
        run.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True(GameData.Today_NoOpen_NewsPopup);
        for (int i = 0; i < pages; i++)
        {
            // The last child is read anew in each round, since the page closed before it is gone
            // by then.
            var page = popup.GetChild(popup.ChildCount - 1);
            run.Host.Input.Tap(Popup + "/" + page.Name + "/Window/CloseBtn");
            run.Host.Advance(TimeSpan.FromSeconds(0.2));
        }
        Assert.Null(run.Host.Find(Popup));
        // Without this check the next one would also pass with both times still at 0.
        Assert.NotEqual(0, GameData.Now_Time);
        Assert.Equal(GameData.Now_Time, GameData.NewsPopup_BeforeTIme);
        Assert.Contains("\"NewsPopup_Before\"", File.ReadAllText(run.SaveFile), StringComparison.Ordinal);
        Assert.Empty(CtrNewsPopup.ids);
    }

    [Fact]
    public void TheMenuLeadsToTheNewsListWhosePostShowsItsBlocksAndMarksItRead()
    {
        using var run = MenuRun.AtHome(Backend, Data.Path);
        run.Host.Input.Tap("Canvas/FooterCanvas/Bar/MenuBtn");
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Menu/List/NewsBtn"), "the menu page");
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Menu/List/NewsBtn/Badge"), "the news badge");
        Assert.Equal(MenuCtr.Badge_News.ToString(System.Globalization.CultureInfo.InvariantCulture),
            run.Text("Canvas/MainCanvas/Menu/List/NewsBtn/Badge/Text"));

        run.Host.Input.Tap("Canvas/MainCanvas/Menu/List/NewsBtn");
        run.RunUntil(() => run.Host.IsActive(Rows + "p1"), "the news rows");
        Assert.Equal("Hello", run.Text(Rows + "p1/TitleText"));
        Assert.Equal("2026/07/01", run.Text(Rows + "p1/DayText"));
        Assert.True(run.Host.IsActive(Rows + "p1/NewMarkImg"));
        // Read before the post is opened, because opening it lowers the counter; the wait further
        // down expects exactly one less.
        int unread = MenuCtr.Badge_News;

        run.Host.Input.Tap(Rows + "p1");
        // Three children alone would not show that the picture has arrived, so the wait also asks
        // for its texture.
        run.RunUntil(() => run.Host.Find(Blocks) is { ChildCount: 3 } blocks && blocks.GetChild(1).GetComponent<RawImage>()?.Texture is not null,
            "the post's text, picture and link");
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        var content = run.Host.Find(Blocks)!;
        Assert.Equal("First post.\nSecond line.", content.GetChild(0).GetComponent<Text>()!.Value);
        Assert.True(content.GetChild(1).Transform.SizeDelta.X <= NewsDetailsCtr.BlockWidth);
        Assert.Equal("Read more", content.GetChild(2).GetComponent<Text>()!.Value);
        Assert.False(run.Host.IsActive(Rows + "p1/NewMarkImg"));
        run.RunUntil(() => MenuCtr.Badge_News == unread - 1, "the news badge one lower");
        Assert.True(run.Host.IsActive(NewsPage + "/BackBtn"));

        // The web link goes to the platform's opener; the picture opens the book it links to.
        content.GetChild(2).Name = "WebLink";
        // The name set above gives the third block a path the test knows, so the tap can be aimed
        // at it.
        run.Host.Input.Tap(Blocks + "/WebLink");
        run.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Contains(run.Host.Engine.Application.OpenedUrls, u => u.AbsoluteUri == "https://example.org/");
        run.Host.Input.Tap(Blocks + "/RawImage");
        run.RunUntil(() => run.Host.IsActive("Canvas/SubCanvas/Chapter"), "the linked book");
        Assert.Equal("b_prologue", App.Books.ChapterCtr.ID_Book);
    }
}
