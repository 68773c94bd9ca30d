/*
 * Drives the logo button and the server error popup through real taps on a staged view, and judges
 * the result by the home page's static reload count and by which canvas nodes are active. A tap on
 * the logo counts only once ActiveHome(true) has run. The error button must leave the current
 * page, close the popup and reload the home page exactly once.
 */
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
        // Runs one frame after the tap before looking, because the Help_text node is expected to
        // be gone from the tree, not merely hidden.
        _stage.Host.Step();

        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/Home"));
        Assert.False(_stage.Host.Exists("Canvas/MainCanvas/Help_text"));
        Assert.False(_stage.Host.IsActive("Canvas/MessageCanvas/Popup"));
        Assert.Equal(1, Manager_Home.ReloadCount);
        // Without a session nothing was fetched: the page still owes its rebuild.
        Assert.True(Manager_Home.Reload);
    }
}
