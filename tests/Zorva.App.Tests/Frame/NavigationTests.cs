/*
 * Checks how pages are opened and closed and how the header, the footer and the side menu follow.
 * A page is opened by a direct call, a tap or a key, then frames are stepped and the scene is read
 * by path. Server answers are handed as parsed JSON straight to the header's and footer's
 * callbacks, with Items building the one for balances. Fades, slides and countdowns run on the
 * stage's frame clock, so they move only when a test steps or advances it.
 */
using System.Numerics;
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.FooterCanvasCtr;
using static Zorva.App.Frame.MainCanvasCtr;

namespace Zorva.App.Tests.Frame;

public sealed class NavigationTests : IDisposable
{
    private readonly ViewStage _stage = ViewStage.Start();

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(MainPage.NovelPage, false)]
    [InlineData(MainPage.Present, true)]
    [InlineData(MainPage.Setting, true)]
    public void OpeningAPageReplacesTheLastOneAndShowsTheBarsExceptForTheNovelPage(MainPage page, bool bars)
    {
        // Home, a news page and an album popup are opened first, so that the page under test has
        // something to hide, replace and clear away.
        _stage.Main.ActiveHome(true);
        _stage.Main.CallMainCanvasPrefab(MainPage.News, false, false, FadeCanvasCtr.Popup.None);
        _stage.Sub.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Album);
        _stage.Main.CallMainCanvasPrefab(page, false, false, FadeCanvasCtr.Popup.None);
        _stage.Host.Step();

        var main = _stage.Host.Get("Canvas/MainCanvas");
        // Home is kept and only hidden, so it remains the first child; the news page is gone and
        // the new page stands after it.
        Assert.Equal(["Home", page.ToString()], Enumerable.Range(0, main.ChildCount).Select(i => main.GetChild(i).Name).ToArray());
        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/Home"));
        Assert.Equal(0, _stage.Host.Get("Canvas/SubCanvas").ChildCount);
        Assert.Equal(bars, _stage.Host.IsActive("Canvas/HeaderCanvas/Bar"));
        Assert.Equal(bars, _stage.Host.IsActive("Canvas/FooterCanvas/Bar"));
    }

    [Fact]
    public void APageOpenedWithAFadeIsCreatedOnlyOnceTheScreenIsBlack()
    {
        // A page that does not lift the fade itself, so that the black can be seen to stay.
        _stage.Main.CallMainCanvasPrefab(MainPage.Help_html, true, false, FadeCanvasCtr.Popup.None);
        // Half of the fade's hundred steps: the screen is not black yet, so the page must not
        // exist.
        _stage.Host.Step(50);
        Assert.False(_stage.Host.Exists("Canvas/MainCanvas/Help_html"));
        _stage.Host.Step(60);
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/Help_html"));
        Assert.Equal(1f, _stage.Fade.Alpha);
    }

    [Fact]
    public void APageWithoutATemplateDoesNotLeaveTheScreenBlackBehindItsLoadingCover()
    {
        // No template matches this path, so the page cannot be created once the screen is black.
        _stage.Main.PrefabPathFormat = "Prefab/Canvas/Nowhere/{0}";
        _stage.Main.CallMainCanvasPrefab(MainPage.Help_html, true, false, FadeCanvasCtr.Popup.Loading);
        // Just past the hundred frames to black, when the page would have been created. The next
        // 110 frames cover the clear that has to follow without any page asking for it.
        _stage.Host.Step(110);
        Assert.False(_stage.Host.Exists("Canvas/MainCanvas/Help_html"));
        _stage.Host.Step(110);
        Assert.Equal(0f, _stage.Fade.Alpha);
        Assert.False(_stage.Host.Exists("Canvas/FadeCanvas/Loading"));
    }

    [Fact]
    public void GoingHomeFromThePresentPageMarksHomeThenFreesEveryTab()
    {
        _stage.Main.CallMainCanvasPrefab(MainPage.Present, false, false, FadeCanvasCtr.Popup.None);
        _stage.Host.Input.Tap("Canvas/FooterCanvas/Bar/HomeBtn");
        _stage.Host.Step();

        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/Home"));
        Assert.False(_stage.Host.Exists("Canvas/MainCanvas/Present"));
        // The mark ends as None and not as a home tab, which is what leaves all three buttons
        // tappable on the home page.
        Assert.Equal(NowPage.None, _stage.Footer.Current);
        Assert.All(new[] { _stage.Footer.btnHome, _stage.Footer.btnNotification, _stage.Footer.btnMenu }, b => Assert.True(b!.Interactable));
    }

    [Fact]
    public void TheNewsTabIsNotTappableOnTheNewsPage()
    {
        _stage.Host.Input.Tap("Canvas/FooterCanvas/Bar/NotificationBtn");
        _stage.Host.Step();
        var news = _stage.Host.Get("Canvas/MainCanvas/News");
        Assert.Equal(NowPage.Notification, _stage.Footer.Current);
        Assert.False(_stage.Footer.btnNotification!.Interactable);

        _stage.Host.Input.Tap("Canvas/FooterCanvas/Bar/NotificationBtn");
        _stage.Host.Step();
        // Being the same object shows that the second tap did not build the page again.
        Assert.Same(news, _stage.Host.Get("Canvas/MainCanvas/News"));
    }

    [Fact]
    public void APageWithoutATemplateLeavesOnlyTheHiddenHomePage()
    {
        _stage.Main.PrefabPathFormat = "Prefab/Canvas/Missing/{0}";
        _stage.Main.CallMainCanvasPrefab(MainPage.Menu, false, false, FadeCanvasCtr.Popup.None);
        _stage.Host.Step();
        // The one child is Home. It is hidden although no page took its place.
        Assert.Equal(1, _stage.Host.Get("Canvas/MainCanvas").ChildCount);
        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/Home"));
    }

    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds. Fractions are dropped, 100 hours and more
    /// stop at 99:59:59, and negative or undefined input shows as zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(0, "00:00:00")]
    [InlineData(59.9, "00:00:59")]
    [InlineData(360000, "99:59:59")]
    [InlineData(9.007199254740992E15, "99:59:59")]
    [InlineData(double.NaN, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    public void RemainingTimeShowsAsHoursMinutesAndSeconds(double seconds, string expected) =>
        Assert.Equal(expected, HeaderCanvasCtr.TimeText(seconds));

    [Fact]
    public void TheTicketTimerCountsDownOnTheFrameClockAndARecoveryInThePastHidesIt()
    {
        _stage.Header.CallBackUserItemAPI(ServerRequestCtr.Api.users_self_items, Items(next: "1000", now: "900"));
        // The timer starts from the difference of the two server times: 1000 - 900 = 100 seconds.
        Assert.Equal("00:01:40", _stage.Host.Input.TextOf("Canvas/HeaderCanvas/Bar/Ticket/Timer"));
        // The answer carries 3.9 tickets, and the fraction is cut off instead of rounded up.
        Assert.Equal(("7", "3"), (_stage.Host.Input.TextOf("Canvas/HeaderCanvas/Bar/Stone/Count"), _stage.Host.Input.TextOf("Canvas/HeaderCanvas/Bar/Ticket/Count")));
        // 100 - 30.5 leaves 69.5 seconds, shown as 1:09. The extra half second keeps the check
        // away from the moment the display changes.
        _stage.Host.Advance(TimeSpan.FromSeconds(30.5));
        Assert.Equal("00:01:09", _stage.Host.Input.TextOf("Canvas/HeaderCanvas/Bar/Ticket/Timer"));

        // With the times swapped the recovery lies 100 seconds back, so there is nothing left to
        // count down.
        _stage.Header.CallBackUserItemAPI(ServerRequestCtr.Api.users_self_items, Items(next: "900", now: "1000"));
        Assert.False(_stage.Host.IsActive("Canvas/HeaderCanvas/Bar/Ticket/Timer"));
        Assert.False(_stage.Header.m_IsStartTimer);
    }

    /// <summary>
    /// Negative counts and null show as 0, large ones stop at 99999, and a number sent as a string
    /// is read as a number.
    /// </summary>
    [Theory]
    [InlineData("-2147483648", "0")]
    [InlineData("1e12", "99999")]
    [InlineData("\"12\"", "12")]
    [InlineData("null", "0")]
    public void BalancesAreShownAsWholeNumbersFromZeroToSevenDigits(string count, string shown)
    {
        // The count is pasted in as raw JSON, so a row can supply a number, a string or null.
        _stage.Header.CallBackUserItemAPI(ServerRequestCtr.Api.users_self_items, JsonNode.Parse(
            "{\"data\":{\"user\":{\"zorva_stone\":{\"total_count\":" + count + "},\"ticket\":{\"total_count\":" + count + "}}}}"));

        Assert.Equal((shown, shown), (_stage.Host.Input.TextOf("Canvas/HeaderCanvas/Bar/Stone/Count"), _stage.Host.Input.TextOf("Canvas/HeaderCanvas/Bar/Ticket/Count")));
    }

    /// <summary>
    /// Each answer again names a recovery this many seconds ahead. A header that asked at every
    /// recovery without holding back would never stop asking.
    /// </summary>
    [Theory]
    [InlineData(0.01)]
    [InlineData(1)]
    public void ARecoveryAlwaysJustAheadRefreshesOncePerRecoveryAndThenFurtherApart(double ahead)
    {
        Zorva.App.State.GameData.Access_Token = "user-token";
        // Requests are counted by the URL lines they leave in the log, so the test needs no server
        // of its own.
        int Refreshes() => _stage.Host.LogEntries.Count(e => e.Message.StartsWith("URL : ", StringComparison.Ordinal) && e.Message.Contains("users/self/items", StringComparison.Ordinal));
        double serverNow = 1000;
        string Stamp(double t) => t.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        _stage.Header.CallBackUserItemAPI(ServerRequestCtr.Api.users_self_items, Items(next: Stamp(serverNow + ahead), now: Stamp(serverNow)));

        int asked = 0;
        for (int second = 0; second < 100; second++)
        {
            int before = Refreshes();
            // The stage's clock and the simulated server's move on by the same second, which keeps
            // the distance to the next recovery the same in each answer.
            _stage.Host.Advance(TimeSpan.FromSeconds(1));
            serverNow += 1;
            // No request went out in this second, so there is none to answer.
            if (Refreshes() == before)
                continue;
            asked++;
            // Answering sets the next recovery just ahead again, which tempts the header into
            // another refresh.
            _stage.Header.CallBackUserItemAPI(ServerRequestCtr.Api.users_self_items, Items(next: Stamp(serverNow + ahead), now: Stamp(serverNow)));
        }

        // 2, 4, 8, 16, 32, 64 seconds apart: a handful in 100 s, where once a frame or once a second would be hundreds.
        Assert.InRange(asked, 1, 8);
    }

    [Fact]
    public void TheMenuSlidesInAndATapBesideItSlidesItOut()
    {
        var pop = _stage.Host.Get("Canvas/MenubarCanvas/MenuBar/MenuPop").Transform;
        _stage.Host.Input.Tap("Canvas/HeaderCanvas/Bar/MenuBarBtn");
        _stage.Host.Step(30);
        Assert.Equal(MenubarCanvasCtr.OpenPosition, pop.AnchoredPosition);
        Assert.True(_stage.Host.IsActive("Canvas/MenubarCanvas/MenuBar/CloseTouch"));

        // A point beside the menu, where the touch area that closes it lies.
        _stage.Host.Input.Tap(new Vector2(650, 600));
        // The state changes with the tap itself; the slide only follows over the next frames.
        Assert.False(_stage.Menubar.Play);
        _stage.Host.Step(30);
        Assert.Equal(MenubarCanvasCtr.ClosedPosition, pop.AnchoredPosition);
    }

    [Fact]
    public void ASecondMenuTapStopsTheSlideInAndSlidesOutFromWhereItWas()
    {
        var pop = _stage.Host.Get("Canvas/MenubarCanvas/MenuBar/MenuPop").Transform;
        _stage.Menubar.MenuCtr();
        _stage.Host.Step(5);
        // Five frames in, the menu is only part of the way out, and this position is where the
        // slide back has to begin.
        float reached = pop.AnchoredPosition.X;
        _stage.Menubar.MenuCtr();
        _stage.Host.Step();
        // One frame later the menu must be at least one unit back towards closed. A slide-in still
        // running, or a jump to the open position first, would put it outside this range.
        Assert.InRange(pop.AnchoredPosition.X, MenubarCanvasCtr.ClosedPosition.X, reached - 1);
        // The closing touch area goes at once, so it does not catch taps while the menu is still
        // sliding.
        Assert.False(_stage.Host.IsActive("Canvas/MenubarCanvas/MenuBar/CloseTouch"));
        _stage.Host.Step(30);
        Assert.Equal(MenubarCanvasCtr.ClosedPosition, pop.AnchoredPosition);
    }

    [Fact]
    public void MenuButtonsCloseTheMenuAndOpenTheirPages()
    {
        _stage.Menubar.MenuCtr();
        _stage.Host.Step(30);
        _stage.Host.Input.Tap("Canvas/MenubarCanvas/MenuBar/MenuPop/BtnsPopup/Content/SettingBtn");
        _stage.Host.Step();
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/Setting"));
        Assert.False(_stage.Menubar.Play);

        // The menu has just closed, so the handler is called directly instead of tapping its
        // button.
        _stage.Menubar.OnClickAlbumBtn();
        Assert.True(_stage.Host.IsActive("Canvas/SubCanvas/CharaAlbum"));
        _stage.Host.Get("Canvas/SubCanvas/CharaAlbum/Top/CloseBtn").GetComponent<Button>()!.Click();
        _stage.Host.Step();
        Assert.False(_stage.Host.Exists("Canvas/SubCanvas/CharaAlbum"));
    }

    [Fact]
    public void TheStatusAnswerSetsTheBadgesAndAWatchableVideoAddsAPresent()
    {
        App.State.GameData.statusAds = App.State.GameData.StatusAds.Possible;
        _stage.Footer.CallBackUserStatus(ServerRequestCtr.Api.users_self_status,
            JsonNode.Parse("{\"data\":{\"user\":{\"presentCount\":0,\"postCount\":2}}}"));
        // The server reported no presents, so the 1 comes from the video that can be watched; the
        // 2 is the post count.
        Assert.Equal((1, 2), (App.Menu.MenuCtr.Badge_Present, App.Menu.MenuCtr.Badge_News));
        Assert.True(_stage.Host.IsActive("Canvas/FooterCanvas/Bar/MenuBtn/Badge"));
        Assert.True(_stage.Host.IsActive("Canvas/FooterCanvas/Bar/NotificationBtn/Badge"));

        // With no video and both counts at zero, both badges have to disappear again.
        App.State.GameData.statusAds = App.State.GameData.StatusAds.Impossible;
        _stage.Footer.CallBackUserStatus(ServerRequestCtr.Api.users_self_status,
            JsonNode.Parse("{\"data\":{\"user\":{\"presentCount\":0,\"postCount\":0}}}"));
        Assert.False(_stage.Host.IsActive("Canvas/FooterCanvas/Bar/MenuBtn/Badge"));
        Assert.False(_stage.Host.IsActive("Canvas/FooterCanvas/Bar/NotificationBtn/Badge"));
    }

    /// <summary>
    /// Builds a balance answer with fixed amounts of 7 stones and 3.9 tickets. Only the two times
    /// vary, and they are sent as JSON strings.
    /// </summary>
    private static JsonNode Items(string next, string now) => JsonNode.Parse(
        "{\"data\":{\"user\":{\"zorva_stone\":{\"total_count\":7},\"ticket\":{\"total_count\":3.9,\"next_recover_time\":\"" + next +
        "\",\"time_now\":\"" + now + "\"}}}}");

    [Fact]
    public void TheOpenMenuLeavesItsOwnButtonInViewAndATapOnItClosesTheMenu()
    {
        const string button = "Canvas/HeaderCanvas/Bar/MenuBarBtn";
        _stage.Host.Input.Tap(button);
        _stage.Host.Step(40);
        Assert.True(_stage.Menubar.Play);

        var centre = _stage.Host.Input.CentreOf(button);
        // If the open menu covered this point, the tap below would land on the menu and not on the
        // button that closes it.
        Assert.False(_stage.Host.Get("Canvas/MenubarCanvas/MenuBar/MenuPop").Transform.ContainsWorldPoint(centre), "the open menu covers its button");
        _stage.Host.Input.Tap(button);
        _stage.Host.Step(40);
        Assert.False(_stage.Menubar.Play);
    }

    /// <summary>
    /// Escape undoes one layer at a time: the first press closes the menu and leaves the page, and
    /// only the second leaves the page for home.
    /// </summary>
    [Fact]
    public void EscapeClosesTheOpenMenuAndThenGoesBackHomeFromAPage()
    {
        var stage = _stage;
        {
            stage.Main.CallMainCanvasPrefab(MainCanvasCtr.MainPage.News, false, false, FadeCanvasCtr.Popup.None);
            stage.Host.Step(2);
            stage.Menubar.MenuCtr();
            stage.Host.Step(30);
            Assert.True(stage.Menubar.Play);

            stage.Host.Input.Key(Zorva.Engine.Input.Key.Escape);
            stage.Host.Step(30);
            Assert.False(stage.Menubar.Play);
            Assert.True(stage.Host.IsActive("Canvas/MainCanvas/News"));

            stage.Host.Input.Key(Zorva.Engine.Input.Key.Escape);
            stage.Host.Step(2);
            Assert.False(stage.Host.Exists("Canvas/MainCanvas/News"));
            Assert.True(stage.Host.IsActive("Canvas/MainCanvas/Home"));
        }
    }
}
