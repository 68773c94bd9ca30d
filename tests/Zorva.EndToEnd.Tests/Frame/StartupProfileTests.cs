using System.Text;
using Zorva.Engine.Platform;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>
/// The app in its real window leaves a record of what its start compiled in the data folder, for the next start to
/// compile beforehand; whatever lies there already (nothing, the last start's record, an empty or damaged file), the start
/// reaches the home page and leaves a fresh record.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupProfileTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string AppData => Path.Combine(_data.Path, "app");

    private string Profile => Path.Combine(AppData, StartupProfile.FileName);

    [Theory]
    [InlineData("none")]
    [InlineData("last start's")]
    [InlineData("empty")]
    [InlineData("damaged")]
    public async Task EveryStartReachesHomeAndLeavesAFreshRecordOfItsCompilation(string before)
    {
        Directory.CreateDirectory(AppData);
        byte[]? seeded = before switch
        {
            "none" => null,
            "last start's" => await StartToHomeAsync(),
            "empty" => [],
            _ => Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a profile ", 400))),
        };
        if (seeded is not null)
            await File.WriteAllBytesAsync(Profile, seeded);

        byte[] after = await StartToHomeAsync();

        Assert.True(after.Length > 1024, $"{after.Length} bytes");
        if (seeded is { Length: > 0 } && before != "last start's")
            Assert.NotEqual(seeded, after);
    }

    // One start in the window up to the home page and out again as a driver ends it; returns the record it left.
    private async Task<byte[]> StartToHomeAsync()
    {
        string drive = Path.Combine(_data.Path, "home.drive");
        await File.WriteAllTextAsync(drive, "wait Canvas/MainCanvas/Home 120\nquit\n");
        var said = new StringBuilder();
        using var app = XWindow.StartApp(["--content", Path.Combine(BackendServer.RepositoryRoot(), "content", "test-pack"), "--data", AppData,
            "--drive", drive, "--shots", Path.Combine(_data.Path, "shots"), "--no-audio"], output: line => { lock (said) said.AppendLine(line); });
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            await app.WaitForExitAsync(limit.Token);
        }
        finally
        {
            XWindow.Stop(app);
        }
        string output;
        lock (said)
            output = said.ToString();
        Assert.True(app.ExitCode == 0, output);
        Assert.Contains("home page", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Profile), output);
        return await File.ReadAllBytesAsync(Profile);
    }
}
