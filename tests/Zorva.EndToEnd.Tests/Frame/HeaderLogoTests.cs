using Zorva.App.Api;
using Zorva.App.Home;
using Zorva.EndToEnd.Tests.Menu;
using Zorva.Engine.Testing.Input;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>The header's logo against the real server: on the home page it fetches the home again and rebuilds the page.</summary>
public sealed class HeaderLogoTests : BackendRunStage
{
    [Fact]
    public void TheLogoOnTheHomePageFetchesTheHomeAgainAndRebuildsIt()
    {
        using var run = MenuRun.AtHome(Backend, Data.Path);
        run.RunUntil(() => !ServerRequestCtr.InFlight(run.Host.Engine), "the home page's requests");
        int reloads = Manager_Home.ReloadCount;

        run.Host.Input.Tap("Canvas/HeaderCanvas/Bar/LogoBtn");
        Assert.True(Manager_Home.Reload, "the tap did not ask for a rebuild");
        run.RunUntil(() => !Manager_Home.Reload && !ServerRequestCtr.InFlight(run.Host.Engine), "the home answer to rebuild the page");

        Assert.Equal(reloads + 1, Manager_Home.ReloadCount);
        Assert.True(run.Host.IsActive("Canvas/MainCanvas/Home"));
        Assert.False(run.MessageShown);
    }
}
