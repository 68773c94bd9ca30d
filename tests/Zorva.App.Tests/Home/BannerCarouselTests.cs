using System.Numerics;
using Zorva.App.Home;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Tests.Home;

public sealed class BannerCarouselTests
{
    private const string List = HomeStage.Content + "/Banner/BannerList";

    private static string Answer(params string[] banners) =>
        $"{{\"img\":{{\"img\":null,\"fea\":[{string.Join(',', banners)}]}},\"tit\":[]}}";

    private static readonly string[] Three = [HomeStage.Banner("book", "11"), HomeStage.Banner("web", "https://example.org/a"), HomeStage.Banner("book", "13")];

    private static string LitDot(HomeStage stage)
    {
        var dots = stage.Host.Get(HomeStage.Content + "/Banner/Dots");
        return Enumerable.Range(0, dots.ChildCount).Select(dots.GetChild)
            .Single(d => d.ActiveSelf && d.GetComponent<View_Dot>()!.IsLit).Name;
    }

    private static RecyclingListView ListOf(HomeStage stage) => stage.Host.Get(List).GetComponent<RecyclingListView>()!;

    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(5, 3, 2)]
    [InlineData(-1, 3, 2)]
    [InlineData(-3, 3, 0)]
    [InlineData(-4, 3, 2)]
    [InlineData(-7, 3, 2)]
    [InlineData(4, 1, 0)]
    public void AnItemOfTheEndlessListShowsItsBanner(int index, int count, int banner)
    {
        Assert.Equal(banner, Presenter_Banner.BannerIndexOf(index, count));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheCarouselAdvancesByItselfEveryIntervalAndWrapsRound(int framesPerSecond)
    {
        using var stage = HomeStage.Start(framesPerSecond);
        stage.Answer(Answer(Three));
        float interval = stage.Carousel._interval;
        Assert.Equal(0, ListOf(stage).NearestIndex);
        Assert.Equal("0", LitDot(stage));

        stage.Host.Advance(TimeSpan.FromSeconds(interval - 0.5));
        Assert.Equal(0, ListOf(stage).NearestIndex);
        stage.Host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(1, ListOf(stage).NearestIndex);
        Assert.Equal("1", LitDot(stage));

        stage.Host.Advance(TimeSpan.FromSeconds(2 * interval));
        Assert.Equal(3, ListOf(stage).NearestIndex);
        Assert.Equal("0", LitDot(stage));
        Assert.Equal(ListOf(stage).NearestIndex * ListOf(stage).ItemSize, ListOf(stage).ScrollPosition, 1);
    }

    [Fact]
    public void AHeldDragKeepsTheCarouselStill()
    {
        using var stage = HomeStage.Start();
        stage.Answer(Answer(Three));
        float interval = stage.Carousel._interval;

        stage.Host.Input.Drag(List, new Vector2(-60, 0), seconds: 0.3, holdSeconds: interval + 1);

        Assert.Equal(0, ListOf(stage).NearestIndex);
        Assert.True(stage.Carousel._timer < 0.1f);
    }

    [Fact]
    public void ArrowKeysAndFlicksTurnOnePageEitherWay()
    {
        using var stage = HomeStage.Start();
        stage.Answer(Answer(Three));

        stage.Host.Input.Key(Key.Left);
        stage.Host.Advance(TimeSpan.FromSeconds(0.8));
        Assert.Equal(-1, ListOf(stage).NearestIndex);
        Assert.Equal("2", LitDot(stage));

        stage.Host.Input.Flick(List, FlickDirection.Left, 200);
        stage.Host.Advance(TimeSpan.FromSeconds(0.8));
        Assert.Equal(0, ListOf(stage).NearestIndex);

        stage.Host.Input.Key(Key.Right);
        stage.Host.Advance(TimeSpan.FromSeconds(0.8));
        stage.Host.Input.Flick(List, FlickDirection.Left, 200);
        stage.Host.Advance(TimeSpan.FromSeconds(0.8));
        Assert.Equal(2, ListOf(stage).NearestIndex);
    }

    [Fact]
    public void AfterAReloadTheCarouselHoldsExactlyItsBannersAndStillComesRound()
    {
        using var stage = HomeStage.Start();
        stage.Answer(Answer(Three));
        Assert.Equal(RecyclingListView.Endless, ListOf(stage).ItemCount);

        Manager_Home.Reload = true;
        stage.Answer(Answer(HomeStage.Banner("book", "11"), HomeStage.Banner("web", "https://example.org/b")));

        Assert.Equal(2, ListOf(stage).ItemCount);
        Assert.Equal(["Banner0", "Banner1"], ListOf(stage).VisibleItems.Select(p => p.Value.Name));
        var dots = stage.Host.Get(HomeStage.Content + "/Banner/Dots");
        Assert.Equal(2, Enumerable.Range(0, dots.ChildCount).Count(i => dots.GetChild(i).ActiveSelf && !dots.GetChild(i).IsDestroyPending));
        stage.Host.Advance(TimeSpan.FromSeconds(2 * stage.Carousel._interval + 1));
        Assert.Equal(0, ListOf(stage).NearestIndex);
    }

    [Fact]
    public void ABannerOpensItsBookOrItsWebPageAndOneWithoutALinkCannotBeTapped()
    {
        using var stage = HomeStage.Start();
        stage.Answer(Answer(HomeStage.Banner("book", "12"), HomeStage.Banner("web", "https://example.org/festival"), HomeStage.Banner("book", ""),
            HomeStage.Banner("video", "x"), "{\"url\":\"\",\"link\":\"13\"}"));

        Assert.Equal(3, stage.Carousel._listData.Length);
        stage.Carousel.SetSnapIndex(1);
        stage.Host.Advance(TimeSpan.FromSeconds(0.8));
        stage.Host.Input.Tap(List + "/Banner1");
        Assert.Equal("https://example.org/festival", Assert.Single(stage.Host.Engine.Application.OpenedUrls).ToString());

        stage.Carousel.SetSnapIndex(1);
        stage.Host.Advance(TimeSpan.FromSeconds(0.8));
        Assert.False(stage.Host.Get(List + "/Banner2").GetComponent<Button>()!.Interactable);

        stage.Carousel.SetSnapIndex(-2);
        stage.Host.Advance(TimeSpan.FromSeconds(0.8));
        stage.Host.Input.Tap(List + "/Banner0");
        Assert.Equal("12", App.Books.ChapterCtr.ID_Book);
        Assert.Equal(App.Frame.SubCanvasCtr.SubPopup.Chapter, stage.View.Sub.PrefabName);
    }
}
