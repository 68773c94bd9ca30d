using Zorva.Engine.Testing.Drive;

namespace Zorva.EndToEnd.Tests.Frame;

public sealed class TourDriveTests : IAsyncLifetime, IDisposable
{
    private readonly TempFolder _data = new();
    private BackendServer _backend = null!;

    public async Task InitializeAsync() => _backend = await BackendServer.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void TheTourDriverFileOfTheReadmeRunsToItsEnd()
    {
        var steps = DriveScript.Parse(File.ReadAllText(Path.Combine(BackendServer.RepositoryRoot(), "scripts", "drive", "tour.drive")));
        using var run = AppRun.Start(_backend, _data.Path);
        var output = new StringWriter();

        int code = HeadlessDrive.Run(run.Host, steps, Path.Combine(_data.Path, "shots"), output, TimeSpan.FromMinutes(2));

        Assert.True(code == 0, output.ToString());
        Assert.True(run.Host.IsActive("Canvas/MainCanvas/News"));
        Assert.Contains("MenuPop", File.ReadAllText(Path.Combine(_data.Path, "shots", "menu.txt")), StringComparison.Ordinal);
    }
}
