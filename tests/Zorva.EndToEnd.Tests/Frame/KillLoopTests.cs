using System.Diagnostics;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Media;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>
/// The real app as its own process, killed without warning again and again while it signs in, saves and downloads a
/// chapter's pictures: the user id and every stored picture come through whole.
/// </summary>
[Collection(HeavyCollection.Name)]
public sealed class KillLoopTests : BackendRunStage
{
    private const int Rounds = 50;

    [Fact]
    public async Task FiftyKillsDuringSavesAndDownloadsKeepTheIdAndEveryStoredPictureWhole()
    {
        string drive = Path.Combine(Data.Path, "read.drive");
        string appData = Path.Combine(Data.Path, "app");
        await File.WriteAllTextAsync(drive, "wait Canvas/MainCanvas/NovelPage 60\nsleep 1\nquit\n");
        var (code, said) = await RunAsync(appData, drive, killAfter: null);
        // Kills land anywhere in a run as long as the first one, sign-up, saves and downloads included.
        int runMilliseconds = Math.Max(300, (int)_lastRun.TotalMilliseconds);
        Assert.True(code == 0, said);
        string id = SavedId(appData);
        Assert.True(SaveDataManager.IsUsableId(id), said);
        var random = new Random(18);
        int killedRunning = 0;

        // Until fifty runs were killed at work, within a bound: a run that ends before its kill sets the pace anew.
        int round = 0;
        for (; killedRunning < Rounds && round < Rounds * 3; round++)
        {
            // Half the pictures go each round, so that every run has downloads to be killed in.
            foreach (string picture in StoredPictures(appData).Where(_ => random.Next(2) == 0))
                File.Delete(picture);
            var (_, roundSaid) = await RunAsync(appData, drive, TimeSpan.FromMilliseconds(random.Next(runMilliseconds / 10, runMilliseconds * 9 / 10)));
            if (roundSaid == "killed")
                killedRunning++;
            else
                runMilliseconds = Math.Max(300, (int)_lastRun.TotalMilliseconds);

            Assert.Equal(id, SavedId(appData));
            foreach (string picture in StoredPictures(appData))
                Assert.True(ImageCodec.TryDecode(await File.ReadAllBytesAsync(picture), "", out _, out string? error), $"round {round}: {picture}: {error}");
        }

        Assert.True(killedRunning >= Rounds, $"only {killedRunning} of {round} runs were still at work when killed");
        var (last, lastSaid) = await RunAsync(appData, drive, killAfter: null);
        Assert.True(last == 0, lastSaid);
        Assert.Equal(id, SavedId(appData));
        Assert.NotEmpty(StoredPictures(appData));
    }

    private static string SavedId(string appData) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(appData, SaveDataManager.FileName)))["dev_user_id"].AsString();

    // Pictures under their real names: side files of an unfinished write are not pictures yet.
    private static List<string> StoredPictures(string appData)
    {
        string root = Path.Combine(appData, "resource", "texture");
        return Directory.Exists(root)
            ? [.. Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Where(f => !f.Contains("/meta/", StringComparison.Ordinal) && Path.GetExtension(f) is ".jpg" or ".png" or ".img")]
            : [];
    }

    private TimeSpan _lastRun;

    private async Task<(int Code, string Said)> RunAsync(string appData, string drive, TimeSpan? killAfter)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Zorva.dll"), "--headless", "--server", Backend.Server.BaseUrl,
            "--env-key", Backend.Server.EnvKey, "--app-token", Backend.Server.AppToken, "--data", appData, "--read", "b_prologue", "c1",
            "--drive", drive, "--shots", Path.Combine(Data.Path, "shots")])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        var startedAt = process.StartTime;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        if (killAfter is { } delay)
        {
            var exited = process.WaitForExitAsync(bound.Token);
            if (await Task.WhenAny(exited, Task.Delay(delay, bound.Token)) != exited)
            {
                process.Kill(); // SIGKILL: no handler of the app runs
                await process.WaitForExitAsync(bound.Token);
                return (-9, "killed");
            }
        }
        await process.WaitForExitAsync(bound.Token);
        _lastRun = process.ExitTime - startedAt;
        return (process.ExitCode, await output + await errors);
    }
}
