/*
 * Checks the two-slot panel on the home page: which titles it shows, which book a tap opens and
 * when it disappears. Built starts the page, sets the app language and hands in a home answer
 * holding the panel's data. Titles follow the app language, while the book opened by the second
 * slot follows the device locale, so the tests set the two separately.
 */
using Zorva.App.Books;
using Zorva.App.State;
using Zorva.Engine.Testing.Input;

namespace Zorva.App.Tests.Home;

public sealed class PickUpTitleTests
{
    private const string Panel = HomeStage.Content + "/PickUp";

    /// <summary>
    /// The third entry has plain strings where the others have one per language, and two book ids,
    /// "rele" and "dev", chosen by server.
    /// </summary>
    private const string PickUp = "{\"tirrel\":{\"id\":\"12\",\"img\":{\"ja\":\"\",\"fr\":\"\",\"en\":\"\"},\"tit\":{\"ja\":\"蓮\",\"fr\":\"Ren FR\",\"en\":\"Ren EN\"}}," +
        "\"brosk\":{\"id\":\"13\",\"img\":{\"ja\":\"\",\"fr\":\"\",\"en\":\"\"},\"tit\":{\"ja\":\"ルカ\",\"fr\":\"Lucas FR\",\"en\":\"Lucas EN\"}}," +
        "\"pellin\":{\"rele\":\"11\",\"dev\":\"31\",\"img\":\"\",\"tit\":\"プロローグ\"}}";

    /// <summary>
    /// The language is set before the answer is given, since handling the answer builds the panel.
    /// </summary>
    private static HomeStage Built(string lang, string? locale = null, string pickUp = PickUp)
    {
        var stage = HomeStage.Start(locale: locale);
        GameData.User_Lang = lang;
        stage.Answer($"{{\"img\":{{\"img\":null,\"fea\":[]}},\"tit\":[],\"pku\":{pickUp}}}");
        return stage;
    }

    private static (string, string) Titles(HomeStage stage) =>
        (stage.Host.Input.TextOf(Panel + "/Content/Tirrel/Title"), stage.Host.Input.TextOf(Panel + "/Content/Brosk/Title"));

    /// <summary>
    /// For "ja" the second title comes from the third entry, not from the second entry's own
    /// Japanese title. An empty or unlisted language falls back to English.
    /// </summary>
    [Theory]
    [InlineData("en", "Ren EN", "Lucas EN")]
    [InlineData("fr", "Ren FR", "Lucas FR")]
    [InlineData("ja", "蓮", "プロローグ")]
    [InlineData("", "Ren EN", "Lucas EN")]
    [InlineData("de", "Ren EN", "Lucas EN")]
    public void TheSlotsFollowTheAppsLanguageAndJapaneseReadersSeeTheJapaneseOnlyWork(string lang, string first, string second)
    {
        using var stage = Built(lang);

        Assert.True(stage.Host.IsActive(Panel));
        Assert.Equal((first, second), Titles(stage));
    }

    [Fact]
    public void AJapaneseAppOnAnEnglishDeviceStillOpensTheSecondWorksBook()
    {
        // The app is Japanese, so the third entry's title is shown, but the English device makes
        // the tap open the second entry's book, 13.
        using var stage = Built("ja", locale: "en_US.UTF-8");

        stage.Host.Input.Tap(Panel + "/Content/Brosk");

        Assert.Equal("13", ChapterCtr.ID_Book);
        Assert.Equal(App.Frame.SubCanvasCtr.SubPopup.Chapter, stage.View.Sub.PrefabName);
        stage.Host.Step();
        Assert.False(stage.Host.Exists(Panel));
    }

    [Theory]
    [InlineData(OrvaneManager.eServer.DEV_SERVER, "31")]
    [InlineData(OrvaneManager.eServer.RELEASE_SERVER, "11")]
    public void AJapaneseDeviceOpensTheJapaneseOnlyWorkOfItsServer(OrvaneManager.eServer server, string book)
    {
        using var stage = Built("en", locale: "ja_JP.UTF-8");
        // The server is switched after the page is built, so the book id has to be chosen at the
        // tap.
        OrvaneManager.Use(new OrvaneManager(new OrvaneSettings { CurrentServer = server }));
        ChapterCtr.Start_Page_Index = 2;

        stage.Host.Input.Tap(Panel + "/Content/Brosk");

        Assert.Equal(book, ChapterCtr.ID_Book);
        // The start page set beforehand must survive the opening of the book.
        Assert.Equal(2, ChapterCtr.Start_Page_Index);
    }

    /// <summary>
    /// Covers a missing value, an object with just one incomplete work, and an array where an
    /// object is expected.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{\"tirrel\":{\"id\":\"12\"}}")]
    [InlineData("[1,2]")]
    public void AnAnswerWithoutBothWorksHidesThePanel(string pickUp)
    {
        using var stage = Built("en", pickUp: pickUp);

        Assert.False(stage.Host.IsActive(Panel));
    }

    [Fact]
    public void TheCloseButtonRemovesThePanelAndTheShelvesMoveUp()
    {
        using var stage = Built("en");
        float versionTop = stage.Host.Get(HomeStage.Content + "/AppVer").Transform.AnchoredPosition.Y;

        stage.Host.Input.Tap(Panel + "/Content/CloseBtn");
        stage.Host.Step(2);

        Assert.False(stage.Host.Exists(Panel));
        // A larger Y is higher on the page, so the version line has moved up into the freed space.
        Assert.True(stage.Host.Get(HomeStage.Content + "/AppVer").Transform.AnchoredPosition.Y > versionTop);
    }
}
