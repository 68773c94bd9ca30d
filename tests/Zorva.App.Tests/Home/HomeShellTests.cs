using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.App.Tests.Frame;
using Zorva.Engine.Testing.Input;

namespace Zorva.App.Tests.Home;

public sealed class HomeShellTests : IDisposable
{
    private readonly ViewStage _stage = ViewStage.Start();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void TheLogoReloadsTheHomePageOnlyWhileItIsShown()
    {
        _stage.Host.Input.Tap("Canvas/HeaderCanvas/Bar/LogoBtn");
        Assert.Equal(0, Manager_Home.ReloadCount);

        _stage.Main.ActiveHome(true);
        _stage.Host.Input.Tap("Canvas/HeaderCanvas/Bar/LogoBtn");
        Assert.Equal(1, Manager_Home.ReloadCount);
    }

    [Fact]
    public void TheServerErrorButtonTakesTheReaderHomeAndTheHomePageReloads()
    {
        _stage.Main.CallMainCanvasPrefab(MainCanvasCtr.MainPage.Help_text, false, false, FadeCanvasCtr.Popup.None);
        _stage.Message.ActivePopup(MessageCanvasCtr.MessageType.ServerError, "Oops", "Lost", "Home");
        _stage.Host.Input.Tap("Canvas/MessageCanvas/Popup/Window/Btns/Btn");
        _stage.Host.Step();

        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/Home"));
        Assert.False(_stage.Host.Exists("Canvas/MainCanvas/Help_text"));
        Assert.False(_stage.Host.IsActive("Canvas/MessageCanvas/Popup"));
        Assert.Equal(1, Manager_Home.ReloadCount);
        Assert.False(Manager_Home.Reload);
    }

    [Fact]
    public void TheTodayChipWidensToALongerCaptionAndKeepsItsPadding()
    {
        const string Chip = "Canvas/MainCanvas/Home/Feature/Chip";
        App.State.GameData.User_Lang = "fr";
        _stage.Main.ActiveHome(true);
        _stage.Host.Step();
        var chip = _stage.Host.Get(Chip);
        float frenchWidth = chip.Transform.SizeDelta.X;
        var text = _stage.Host.Get(Chip + "/Text").GetComponent<Zorva.Engine.UI.Text>()!;
        Assert.True(frenchWidth >= text.PreferredWidth + 60, $"{frenchWidth} for a caption of {text.PreferredWidth}");

        text.Value = "♥  Aujourd'hui, rien que pour vous";
        _stage.Host.Step();
        Assert.True(chip.Transform.SizeDelta.X > frenchWidth + 100);
        Assert.Equal(chip.Transform.SizeDelta.X, text.Transform.SizeDelta.X);
    }
}
