using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.App.State;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Tests.Home;

public sealed class HomeBuildTests : IDisposable
{
    private readonly HomeStage _stage = HomeStage.Start();

    public void Dispose() => _stage.Dispose();

    private static string Home(string shelves, string banners = "[]", string design = "null") =>
        $"{{\"img\":{{\"img\":{design},\"fea\":{banners}}},\"tit\":{shelves}}}";

    [Fact]
    public void EachCategoryBecomesAShelfInOrderWithItsCoversAndTheVersionLineComesLast()
    {
        _stage.Answer(Home($"[{{\"tit\":\"Start here\",\"chp\":[{HomeStage.Book("11")}]}},{{\"tit\":\"Routes\",\"chp\":[{HomeStage.Book("12")},{HomeStage.Book("13")}]}}]"));

        Assert.Equal(["Start here", "Routes"], _stage.Shelves());
        Assert.Equal("Routes", _stage.Host.Input.TextOf(HomeStage.Content + "/Routes/CategorieText"));
        Assert.Equal(["12", "13"], _stage.Covers("Routes").Select(c => c._data!.Book_ID));
        var content = _stage.Host.Get(HomeStage.Content);
        Assert.Equal("AppVer", content.GetChild(content.ChildCount - 1).Name);
        Assert.StartsWith("App Ver ", _stage.Host.Input.TextOf(HomeStage.Content + "/AppVer"));
        Assert.False(_stage.Host.IsActive(HomeStage.Content + "/Empty"));
    }

    [Theory]
    [InlineData("{\"img\":{\"img\":null,\"fea\":[]}}")]
    [InlineData("{\"img\":{\"img\":null,\"fea\":[]},\"tit\":{\"tit\":\"not a list\"}}")]
    [InlineData("{\"img\":7,\"tit\":\"shelves\"}")]
    [InlineData("{}")]
    public void AnAnswerWithoutCategoriesShowsTheEmptyShelfMessageAndStillBuilds(string data)
    {
        _stage.Answer(data);

        Assert.Empty(_stage.Shelves());
        Assert.True(_stage.Host.IsActive(HomeStage.Content + "/Empty"));
        Assert.True(_stage.Host.IsActive(HomeStage.Content + "/AppVer"));
        Assert.False(Manager_Home.First_open);
    }

    [Fact]
    public void UnknownFieldsAndOddEntriesAreSkippedWithoutLosingTheRest()
    {
        _stage.Answer("{\"future\":{\"x\":1},\"img\":{\"img\":null,\"fea\":[],\"more\":true},\"tit\":[" +
            "{\"tit\":\"Good\",\"chp\":[" + HomeStage.Book("11", "\"rank\":3,\"new\":\"true\"") + ",{\"main_cover_file_url\":\"\"},7,null]}," +
            "42," +
            "{\"tit\":\"No list\",\"chp\":{\"id\":\"12\"}}," +
            "{\"tit\":\"Empty\",\"chp\":[]}]}");

        Assert.Equal(["Good", "No list", "Empty"], _stage.Shelves());
        var good = Assert.Single(_stage.Covers("Good"));
        Assert.Equal("11", good._data!.Book_ID);
        Assert.True(good._data.Flg_New);
        Assert.Empty(_stage.Covers("No list"));
        Assert.Empty(_stage.Covers("Empty"));
        Assert.Equal("Empty", _stage.Host.Input.TextOf(HomeStage.Content + "/Empty/CategorieText"));
    }

    [Theory]
    [InlineData("\"new\":true", "New")]
    [InlineData("\"pur\":true", "Purchase")]
    [InlineData("\"op\":true", "Label")]
    [InlineData("\"cs\":true", "ComingSoon")]
    [InlineData("\"include_free_chapter\":true", "Free")]
    [InlineData("\"plg\":true", null)]
    public void EachFlagShowsItsOwnMarkOnly(string flag, string? mark)
    {
        _stage.Answer(Home($"[{{\"tit\":\"S\",\"chp\":[{HomeStage.Book("11", flag)}]}}]"));

        var cover = Assert.Single(_stage.Covers("S"));
        foreach (string name in new[] { "New", "Purchase", "Label", "ComingSoon", "Free" })
            Assert.Equal(name == mark, cover.GameObject.FindChild(name)!.ActiveSelf);
    }

    [Fact]
    public void ACoverComingSoonCannotBeTappedAndAnyOtherOpensItsBook()
    {
        _stage.Answer(Home($"[{{\"tit\":\"S\",\"chp\":[{HomeStage.Book("14", "\"cs\":true")},{HomeStage.Book("12")}]}}]"));
        var covers = _stage.Covers("S");

        Assert.False(covers[0].GetComponent<Button>()!.Interactable);
        _stage.Host.Input.Tap(covers[0].GameObject.Path);
        Assert.False(_stage.Host.Exists("Canvas/SubCanvas/Chapter"));

        _stage.Host.Input.Tap(covers[1].GameObject.Path);
        Assert.Equal("12", App.Books.ChapterCtr.ID_Book);
        Assert.True(_stage.Host.IsActive("Canvas/SubCanvas/Chapter"));
    }

    [Fact]
    public void AReloadReplacesEveryShelfAndScrollsBackToTheTopWhileAFirstBuildDoesNot()
    {
        string many = "[" + string.Join(',', Enumerable.Range(1, 8).Select(i => $"{{\"tit\":\"Old {i}\",\"chp\":[{HomeStage.Book("11")}]}}")) + "]";
        _stage.Answer(Home(many));
        var scroll = _stage.Manager.Scroll_Content!;
        scroll.VerticalNormalizedPosition = 0.2f;
        _stage.Host.Step();
        Assert.Equal(8, _stage.Shelves().Count);

        Manager_Home.Reload = true;
        _stage.Answer(Home($"[{{\"tit\":\"New\",\"chp\":[]}}]"));

        Assert.Equal(["New"], _stage.Shelves());
        Assert.False(Manager_Home.Reload);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void TheWheelScrollsThePageOverAShelfAndASidewaysWheelTurnsTheShelf()
    {
        string covers = string.Join(',', Enumerable.Range(1, 12).Select(i => HomeStage.Book(i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        string many = "[" + string.Join(',', Enumerable.Range(1, 6).Select(i => $"{{\"tit\":\"S{i}\",\"chp\":[{covers}]}}")) + "]";
        _stage.Answer(Home(many));
        var content = _stage.Host.Get(HomeStage.Content).Transform;
        var over = _stage.Host.Input.CentreOf(HomeStage.Content + "/S1/BookScrollView");

        _stage.Host.Input.Wheel(over, new System.Numerics.Vector2(0, 270));
        _stage.Host.Step();
        Assert.True(content.AnchoredPosition.Y > 200, $"content at {content.AnchoredPosition.Y}");

        var shelf = _stage.Host.Get(HomeStage.Content + "/S2/BookScrollView").GetComponent<Zorva.Engine.Input.RecyclingListView>()!;
        _stage.Host.Input.Wheel(_stage.Host.Input.CentreOf(HomeStage.Content + "/S2/BookScrollView"), new System.Numerics.Vector2(90, 0));
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, shelf.NearestIndex);
    }

    [Fact]
    public void PullingThePageDownPastTheTopAsksForAReloadAndTheOverlayGoesAgain()
    {
        _stage.Answer(Home("[]"));
        int before = Manager_Home.ReloadCount;

        _stage.Host.Input.Drag(new System.Numerics.Vector2(375, 900), new System.Numerics.Vector2(375, 500), 0.5);
        _stage.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(before + 1, Manager_Home.ReloadCount);
        Assert.False(_stage.Host.IsActive("Canvas/ConnectingCanvas/Createing"));
    }

    [Fact]
    public void ADesignOfNullLeavesTheLayerAndQueuesNoImagePopup()
    {
        var view = _stage.View.Get<View_Home>("Canvas/HomeDesignCanvas");
        _stage.Answer(Home("[]", design: "null"));

        Assert.False(_stage.Manager.flg_HomeAnimation_Popup);
        Assert.DoesNotContain(HomePopups.Popup.HomeImagePopup, _stage.Manager.LastQueue);
        Assert.Null(view.BackGround!.Texture);
        Assert.Equal(["BackGround", "Header", "Up", "Down", "Footer"], Enumerable.Range(0, view.GameObject.ChildCount).Select(i => view.GameObject.GetChild(i).Name));
    }

    [Fact]
    public void ADecorationWithoutAnIdIsHiddenEvenWithAnAddress()
    {
        _stage.Answer(Home("[]", design: "{\"bg\":{\"id\":\"\",\"url\":\"\"},\"hi\":{\"id\":\"\",\"url\":\"http://127.0.0.1:9/up.png\"}," +
            "\"fi\":{\"id\":\"x\",\"url\":\"\"},\"mh\":{\"id\":null,\"url\":\"\"},\"par\":false,\"efe\":\"snow\",\"pop\":true}"));

        Assert.False(_stage.Host.Find("Canvas/HomeDesignCanvas/Up")!.ActiveSelf);
        Assert.False(_stage.Host.Find("Canvas/HomeDesignCanvas/Down")!.ActiveSelf);
        Assert.Null(_stage.Host.Find("Canvas/HomeDesignCanvas/Snow(Clone)"));
        Assert.Contains(HomePopups.Popup.HomeImagePopup, _stage.Manager.LastQueue);
    }

    [Theory]
    [InlineData("kira", 0)]
    [InlineData("sakura", 0)]
    [InlineData("snow", 1)]
    [InlineData("fireworks", 1)]
    [InlineData("bat", 1)]
    [InlineData("rain", 0)]
    public void AParticleEffectIsPlacedOnceHoweverOftenItIsAskedFor(string effect, int effects)
    {
        string design = $"{{\"par\":true,\"efe\":\"{effect}\",\"pop\":false}}";
        _stage.Answer(Home("[]", design: design));
        Manager_Home.Reload = true;
        _stage.Answer(Home("[]", design: design));

        var layer = _stage.Host.Get("Canvas/HomeDesignCanvas");
        int clones = Enumerable.Range(0, layer.ChildCount).Count(i => layer.GetChild(i).Name.EndsWith("(Clone)", StringComparison.Ordinal));
        Assert.Equal(effects, clones);
    }

    [Fact]
    public void TheSeasonsPictureIsQueuedOnceARunAndAgainOnlyWhenItChanges()
    {
        _stage.Answer(Home("[]", design: "{\"pop\":true,\"pop_url\":\"http://127.0.0.1:9/spring.png\"}"));
        Assert.Contains(HomePopups.Popup.HomeImagePopup, _stage.Manager.LastQueue);

        // Home again after a chapter: the same picture is not shown again.
        Manager_Home.Reload = true;
        _stage.Answer(Home("[]", design: "{\"pop\":true,\"pop_url\":\"http://127.0.0.1:9/spring.png\"}"));
        Assert.DoesNotContain(HomePopups.Popup.HomeImagePopup, _stage.Manager.LastQueue);

        Manager_Home.Reload = true;
        _stage.Answer(Home("[]", design: "{\"pop\":true,\"pop_url\":\"http://127.0.0.1:9/summer.png\"}"));
        Assert.Contains(HomePopups.Popup.HomeImagePopup, _stage.Manager.LastQueue);
    }

    [Fact]
    public void TheQueueHoldsTheTutorialThenTheReviewThenTheImagePopup()
    {
        SaveDataManager.Initialize(_stage.Host.Engine.Application.DataPath);
        GameData.First_Time = true;
        _stage.Manager.CallBack_Review(App.Api.ServerRequestCtr.Api.users_self_review, Zorva.Engine.Json.JsonNode.Parse("{\"data\":{\"time_now\":100,\"next_review\":null}}"));
        _stage.Answer(Home("[]", design: "{\"pop\":true}"));

        Assert.Equal([HomePopups.Popup.Tutorial, HomePopups.Popup.Review, HomePopups.Popup.HomeImagePopup], _stage.Manager.LastQueue);
        Assert.False(GameData.First_Time);
        Assert.Contains("\"first_time\":false", File.ReadAllText(SaveDataManager.File_Path).Replace(" ", ""));
        Assert.True(_stage.Host.IsActive(HomeStage.Page + "/HomeOnlyPopup/Tutorial"));

        _stage.Host.Input.Key(Zorva.Engine.Input.Key.Escape);
        Assert.True(_stage.Host.IsActive(HomeStage.Page + "/HomeOnlyPopup/Review"));
    }

    [Fact]
    public void EscapeClosesThePopupInFrontFirstAndLeavesTheBookPageToItself()
    {
        SaveDataManager.Initialize(_stage.Host.Engine.Application.DataPath);
        GameData.First_Time = true;
        _stage.Answer(Home("[]", design: "{\"pop\":true}"));
        _stage.Manager.CallBack_NewsPopupAPI(App.Api.ServerRequestCtr.Api.features, Zorva.Engine.Json.JsonNode.Parse(
            "{\"data\":{\"hypes\":[{\"id\":\"1\",\"time_now\":\"5\",\"non_display_period\":\"9\"}]}}"));
        _stage.Host.Step();

        _stage.Host.Input.Key(Zorva.Engine.Input.Key.Escape);
        _stage.Host.Step();
        Assert.False(_stage.Host.Exists("Canvas/SubCanvas/NewsPopup"));
        Assert.True(_stage.Host.IsActive(HomeStage.Page + "/HomeOnlyPopup/Tutorial"));
        _stage.Host.Input.Key(Zorva.Engine.Input.Key.Escape);
        _stage.Host.Step();
        Assert.True(_stage.Host.IsActive(HomeStage.Page + "/HomeOnlyPopup/HomeImagePopup"));

        _stage.View.Sub.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Chapter);
        _stage.Host.Input.Key(Zorva.Engine.Input.Key.Escape);
        _stage.Host.Step();
        Assert.True(_stage.Host.IsActive(HomeStage.Page + "/HomeOnlyPopup/HomeImagePopup"));
    }

    [Theory]
    [InlineData("{\"time_now\":100,\"next_review\":null}", true)]
    [InlineData("{\"time_now\":100,\"next_review\":99}", true)]
    [InlineData("{\"time_now\":100,\"next_review\":100}", false)]
    [InlineData("{\"time_now\":100,\"next_review\":\"200\"}", false)]
    [InlineData("{\"next_review\":null}", false)]
    [InlineData("{\"time_now\":100}", false)]
    public void TheReviewIsDueOnlyWhenTheServerSaysSo(string data, bool due)
    {
        _stage.Manager.CallBack_Review(App.Api.ServerRequestCtr.Api.users_self_review, Zorva.Engine.Json.JsonNode.Parse("{\"data\":" + data + "}"));

        Assert.Equal(due, _stage.Manager.flg_Review);
    }

    [Fact]
    public void TheNewsPopupOpensWithTheIdsStillShownAtTheirPositions()
    {
        _stage.Manager.CallBack_NewsPopupAPI(App.Api.ServerRequestCtr.Api.features, Zorva.Engine.Json.JsonNode.Parse(
            "{\"data\":{\"hypes\":[{\"id\":\"1\",\"time_now\":\"500\",\"non_display_period\":\"400\"},{\"id\":\"2\",\"time_now\":\"500\",\"non_display_period\":\"900\"}]}}"));

        Assert.Equal(new string?[] { null, "2" }, Menu.CtrNewsPopup.ids);
        Assert.True(GameData.Flg_Open_NewsPopup);
        Assert.True(_stage.Host.IsActive("Canvas/SubCanvas/NewsPopup"));
    }

    [Fact]
    public void APostAnsweredAfterTheNewsPopupClosedIsLeftAlone()
    {
        _stage.Manager.CallBack_NewsPopupAPI(App.Api.ServerRequestCtr.Api.features, Zorva.Engine.Json.JsonNode.Parse(
            "{\"data\":{\"hypes\":[{\"id\":\"2\",\"time_now\":\"500\",\"non_display_period\":\"900\"}]}}"));
        var popup = _stage.Host.Get("Canvas/SubCanvas/NewsPopup").GetComponent<Menu.CtrNewsPopup>()!;
        // The reader closes it at once, before its post has come.
        _stage.Host.Input.Key(Zorva.Engine.Input.Key.Escape);
        _stage.Host.Step();
        Assert.False(_stage.Host.Exists("Canvas/SubCanvas/NewsPopup"));

        popup.CallBackNewsDescri(App.Api.ServerRequestCtr.Api.posts, Zorva.Engine.Json.JsonNode.Parse(
            "{\"data\":{\"name\":\"Festival\",\"hype\":{\"blocks\":[]}}}"));
        _stage.Host.Step();

        Assert.False(_stage.Host.Exists("Canvas/SubCanvas/NewsPopup"));
        Assert.DoesNotContain(_stage.Host.Engine.Scenes.Find("Canvas/SubCanvas")!.Children, c => c.Name == "Festival");
    }

    [Fact]
    public void ANewsListWhollyPastItsPeriodOpensNothing()
    {
        _stage.Manager.CallBack_NewsPopupAPI(App.Api.ServerRequestCtr.Api.features, Zorva.Engine.Json.JsonNode.Parse(
            "{\"data\":{\"hypes\":[{\"id\":\"1\",\"time_now\":\"500\",\"non_display_period\":\"500\"},{\"id\":\"2\",\"time_now\":\"500\",\"non_display_period\":\"100\"}]}}"));

        Assert.False(GameData.Flg_Open_NewsPopup);
        Assert.False(_stage.Host.Exists("Canvas/SubCanvas/NewsPopup"));
    }

    [Theory]
    [InlineData(1_767_225_599, 1_767_225_500, true)]
    [InlineData(1_767_139_200, 1_767_225_600, false)]
    [InlineData(1_767_225_600, 1_767_139_200, true)]
    [InlineData(1_769_903_999, 1_769_904_000, false)]
    public void TheNewsPopupStaysAwayForTheRestOfTheUtcDayOnly(double shownAt, double now, bool hidden)
    {
        Assert.Equal(hidden, Manager_Home.HiddenForToday(shownAt, now));
    }

    [Fact]
    public void AMarkWidensToALongerCaptionAndKeepsItsPadding()
    {
        GameData.User_Lang = "fr";
        _stage.Answer(Home($"[{{\"tit\":\"S\",\"chp\":[{HomeStage.Book("11", "\"new\":true")}]}}]"));
        var mark = Assert.Single(_stage.Covers("S")).GameObject.FindChild("New")!;
        var text = mark.FindChild("Text")!.GetComponent<Text>()!;
        _stage.Host.Step();
        float frenchWidth = mark.Transform.SizeDelta.X;
        Assert.True(frenchWidth >= text.PreferredWidth + 28, $"{frenchWidth} for a caption of {text.PreferredWidth}");

        text.Value = "Tout nouveau pour vous";
        _stage.Host.Step();
        Assert.True(mark.Transform.SizeDelta.X > frenchWidth + 60);
        Assert.Equal(mark.Transform.SizeDelta.X, text.Transform.SizeDelta.X);
    }
}
