/*
 * Walks the help page by taps on object paths, from a fresh start of the app through the footer's
 * menu. Both tests press Escape until the home page is free, open the menu, and then wait until
 * the help page is active and the fade image is not. One test opens a topic and goes back,
 * checking by hit tests which object lies on top. The other starts the guide from the page and
 * counts the start events that reached the backend.
 */
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Input;

namespace Zorva.EndToEnd.Tests.Menu;

/// <summary>The help page from the menu against the real server: the pack's topics, one topic's text, and back.</summary>
public sealed class HelpPageTests : BackendRunStage
{
    private const string Page = "Canvas/MainCanvas/Help_text";

    [Fact]
    public void TheMenuLeadsToTheTopicsAndATopicsTextSlidesInAndOut()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        run.Host.Advance(TimeSpan.FromSeconds(3));
        // Six rounds of 0.8 s run 4.8 s of engine time in all, so each popup has time to close
        // before the next Escape.
        for (int i = 0; i < 6; i++)
        {
            run.Host.Input.Key(Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.8));
        }
        run.Host.Input.Tap("Canvas/FooterCanvas/Bar/MenuBtn");
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Menu/List/HelpBtn"), "the menu page");
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        run.Host.Input.Tap("Canvas/MainCanvas/Menu/List/HelpBtn");
        const string Row = Page + "/List/ScrollView/Viewport/Content/h1";
        run.RunUntil(() => run.Host.IsActive(Row) && !run.Host.IsActive("Canvas/FadeCanvas/FadeImg"), "the help topics, faded in");
        Assert.Equal("Tickets", run.Text(Row + "/TitleText"));
        // Find also returns inactive objects, so null means that no object called Row is left in
        // the list, not even a hidden one.
        Assert.Null(run.Host.Find(Page + "/List/ScrollView/Viewport/Content/Row"));
        Assert.False(run.Host.IsActive("Canvas/ConnectingCanvas/Createing"));
        Assert.False(run.Host.IsActive(Page + "/BackBtn"));

        // The tap below goes to the row only if nothing covers its centre, so that is checked
        // first.
        Assert.Equal(Row, run.Host.Input.TopmostAt(run.Host.Input.CentreOf(Row))?.Path);
        run.Host.Input.Tap(Row);
        run.Host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.Equal("Tickets", run.Text(Page + "/MoreHelp/Card/TitleBox/TitleText"));
        Assert.Equal("Tickets come back over time.", run.Text(Page + "/MoreHelp/Card/ScrollView/Viewport/Content/DescriText"));
        Assert.Equal(Page + "/MoreHelp/Card", run.Host.Input.TopmostAt(run.Host.Input.CentreOf(Page + "/MoreHelp/Card"))?.Path);

        run.Host.Input.Tap(Page + "/BackBtn");
        run.Host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.False(run.Host.IsActive(Page + "/BackBtn"));
        // The probe is at the list's centre, not the card's own: the card's centre moves with it
        // as it slides, so only a fixed place shows that the list is uncovered again.
        Assert.NotEqual(Page + "/MoreHelp/Card", run.Host.Input.TopmostAt(run.Host.Input.CentreOf(Page + "/List"))?.Path);
    }

    [Fact]
    public void TheGuideIsWatchedAgainFromTheHelpPage()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        run.Host.Advance(TimeSpan.FromSeconds(3));
        for (int i = 0; i < 6; i++)
        {
            run.Host.Input.Key(Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.8));
        }
        // The first run's guide must be gone here, or the wait after the tap would be met by the
        // old one.
        Assert.Null(run.Host.Find(Tutorial));
        run.Host.Input.Tap("Canvas/FooterCanvas/Bar/MenuBtn");
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Menu/List/HelpBtn"), "the menu page");
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        run.Host.Input.Tap("Canvas/MainCanvas/Menu/List/HelpBtn");
        run.RunUntil(() => run.Host.IsActive(Page + "/TutorialBtn") && !run.Host.IsActive("Canvas/FadeCanvas/FadeImg"), "the help page, faded in");
        Assert.Equal("Watch the guide again", run.Text(Page + "/TutorialBtn/Text"));

        run.Host.Input.Tap(Page + "/TutorialBtn");
        run.RunUntil(() => run.Host.Find(Tutorial + "/ScrollView/Content/Page6/Picture/PickupBook/b_prologue") is { ActiveSelf: true }, "the guide again");
        Assert.True(run.Host.IsActive("Canvas/MainCanvas/Home"));
        Assert.Null(run.Host.Find(Page));
        // The count takes in every tutorial_begin the backend holds, with no filter by user: one
        // from the first start and one from the button make 2.
        run.RunUntil(() => Backend.Trackings().Count(t => t.Event == "tutorial_begin") == 2, "the guide's second start reported");
    }

    private const string Tutorial = "Canvas/MainCanvas/Home/HomeOnlyPopup/Tutorial";
}
