/*
 * Plays the tour.drive script headlessly against the test backend and checks that it returns code
 * 0, ends on the news page and leaves a menu.txt naming MenuPop; the driver's output is shown when
 * the code differs.
 */
using Zorva.Engine.Drive;

namespace Zorva.EndToEnd.Tests.Frame;

public sealed class TourDriveTests : BackendRunStage
{
    [Fact]
    public void TheTourDriverFileOfTheReadmeRunsToItsEnd()
    {
        var steps = DriveScript.Parse(File.ReadAllText(Path.Combine(BackendServer.RepositoryRoot(), "scripts", "drive", "tour.drive")));
        using var run = AppRun.Start(Backend, Data.Path);
        var output = new StringWriter();

        int code = HeadlessDrive.Run(run.Host, steps, Path.Combine(Data.Path, "shots"), output, TimeSpan.FromMinutes(2));

        Assert.True(code == 0, output.ToString());
        Assert.True(run.Host.IsActive("Canvas/MainCanvas/News"));
        Assert.Contains("MenuPop", File.ReadAllText(Path.Combine(Data.Path, "shots", "menu.txt")), StringComparison.Ordinal);
    }
}
