using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.Engine.Drive;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>Driver files close a new reader's popups by waiting for them to be gone, however many come.</summary>
public sealed class FirstStartPopupsDriveTests : BackendRunStage
{
    private const string Queue = "Canvas/MainCanvas/Home/HomeOnlyPopup";

    [Fact]
    public void CloseGoesOnPressingEscapeUntilTheNewsAndEveryQueuedHomePopupAreGone()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        var steps = DriveScript.Parse($"""
            wait Canvas/MainCanvas/Home 40
            wait {ScenePaths.SubCanvas}/NewsPopup 15
            wait {Queue}/Tutorial 15
            close {Queue}/*
            gone {ScenePaths.SubCanvas}/NewsPopup 1
            """);
        var output = new StringWriter();

        int code = HeadlessDrive.Run(run.Host, steps, null, output, TimeSpan.FromMinutes(1));

        Assert.True(code == 0, output.ToString());
        // The news popup and two queued popups: one press of Escape closes only the first.
        Assert.Equal([HomePopups.Popup.Tutorial, HomePopups.Popup.HomeImagePopup],
            run.Host.Get("Canvas/MainCanvas/Home").GetComponent<Manager_Home>()!.LastQueue.Where(p => p != HomePopups.Popup.Review));
        Assert.False(run.Host.Exists(Queue + "/Tutorial"));
        Assert.False(run.Host.Exists(Queue + "/HomeImagePopup"));
        Assert.False(run.Host.IsActive(Queue + "/Dont"));
    }
}
