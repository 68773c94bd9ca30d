using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Testing.Input;

namespace Zorva.App.Tests.Frame;

public sealed class BackdropTests : IDisposable
{
    private readonly ViewStage _stage = ViewStage.Start();

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData("Canvas/FooterCanvas/Bar/NotificationBtn")]
    [InlineData("Canvas/HeaderCanvas/Bar/MenuBarBtn")]
    public void ASubPopupsBackdropCoversTheHeaderAndFooter(string bar)
    {
        _stage.Sub.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Chapter);
        _stage.Host.Step();
        Assert.True(_stage.Host.IsActive("Canvas/SubCanvas/Chapter"));

        _stage.Host.Input.Tap(bar);
        _stage.Host.Step(30);

        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/News"));
        Assert.NotEqual(MenubarCanvasCtr.OpenPosition, _stage.Host.Get("Canvas/MenubarCanvas/MenuBar/MenuPop").Transform.AnchoredPosition);
    }

    [Fact]
    public void TheReviewQuestionsVeilCoversTheBars()
    {
        _stage.Main.ActiveHome(true);
        _stage.Get<HomeOnlyPopupCtr>("Canvas/MainCanvas/Home/HomeOnlyPopup").Set_HomePopup([new HomePopups { popup = HomePopups.Popup.Review }]);
        _stage.Host.Step();
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/Home/HomeOnlyPopup/Dont"));

        _stage.Host.Input.Tap("Canvas/FooterCanvas/Bar/NotificationBtn");
        _stage.Host.Step();

        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/News"));
    }

    [Theory]
    [InlineData("en", "News")]
    [InlineData("ja", "お知らせ")]
    [InlineData("fr", "Actualités")]
    public void ThePageOfATabIsTitledInTheUsersLanguage(string lang, string title)
    {
        GameData.User_Lang = lang;
        _stage.Host.Input.Tap("Canvas/FooterCanvas/Bar/NotificationBtn");
        _stage.Host.Step();
        Assert.Equal(title, _stage.Host.Input.TextOf("Canvas/MainCanvas/News/Title"));
    }
}
