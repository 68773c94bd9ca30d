using System.Collections.Concurrent;
using System.Diagnostics;
using Zorva.App;
using Zorva.EndToEnd.Tests.Frame;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>
/// The app in its real window reads two rows into a chapter and is then ended as a person or the system ends it:
/// its window closed, or SIGTERM. The next start opens the chapter where the server says the reader left it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReadingSaveTests : IDisposable
{
    private const string Page = "Canvas/MainCanvas/NovelPage";
    private const string Mark = Page + "/TextBox/SelifTextBox/Image/Text/NextMark";

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string Pack => Path.Combine(BackendServer.RepositoryRoot(), "content", "test-pack");

    private string AppData => Path.Combine(_data.Path, "app");

    [Fact]
    public async Task ClosingTheWindowMidChapterSavesTheLineAndTheNextStartContinuesThere()
    {
        await using var app = ReadTwoRows();
        await app.WaitForLine("ok   shot left");

        WindowCloser.RequestClose(app.WindowId());
        var ended = await app.WaitForExit(TimeSpan.FromSeconds(10));

        Assert.True(ended.Exited && ended.Code == 0, $"exited {ended.Exited}, code {ended.Code}\n{app.Said}");
        AssertTheDatabaseWasClosed();
        AssertTheNextStartContinuesAtRowTwo();
    }

    [Fact]
    public async Task SigtermMidChapterEndsTheAppWithinTwoSecondsAfterSavingTheLine()
    {
        await using var app = ReadTwoRows();
        await app.WaitForLine("ok   shot left");

        long sent = Environment.TickCount64;
        Run("kill", "-TERM", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var ended = await app.WaitForExit(TimeSpan.FromSeconds(10));
        double seconds = (Environment.TickCount64 - sent) / 1000.0;

        Assert.True(ended.Exited, app.Said);
        Assert.True(seconds <= 2.0, $"the app ended {seconds:0.00} s after SIGTERM\n{app.Said}");
        AssertTheDatabaseWasClosed();
        AssertTheNextStartContinuesAtRowTwo();
    }

    // Row 0 "Morning.", row 1 Amy's question, row 2 "Tell me." (where the name input would open at the next tap).
    private WindowedApp ReadTwoRows()
    {
        string drive = Path.Combine(_data.Path, "two-rows.drive");
        // Enter moves on as a tap does, and is not held up by the fade canvas clearing from the page's opening.
        File.WriteAllText(drive, $"wait {Mark} 120\nsleep 1\nkey Enter\nwait {Mark} 30\nkey Enter\nwait {Mark} 30\n" +
                                 "shot left\nsleep 120\n");
        return WindowedApp.Start(["--content", Pack, "--data", AppData, "--read", "b_prologue", "c1", "--drive", drive,
            "--shots", Path.Combine(_data.Path, "shots"), "--no-audio"]);
    }

    // The second start asks the same embedded server (same data folder, same user) for the book record, whose
    // chapter carries the line the server stored, and opens the chapter there.
    private void AssertTheNextStartContinuesAtRowTwo()
    {
        string drive = Path.Combine(_data.Path, "continue.drive");
        string shots = Path.Combine(_data.Path, "continued");
        File.WriteAllText(drive, $"wait {Mark} 120\nshot continued\nquit\n");
        var (output, error) = (new StringWriter(), new StringWriter());

        int code = AppLauncher.Run(["--headless", "--content", Pack, "--data", AppData, "--read", "b_prologue", "c1", "--drive", drive,
            "--shots", shots], output, error);

        Assert.True(code == 0, output + "\n" + error);
        AssertTheDatabaseWasClosed();
        string shown = File.ReadAllText(Path.Combine(shots, "continued.txt"));
        Assert.True(shown.Contains("\"Tell me.\"", StringComparison.Ordinal),
            string.Join('\n', shown.Split('\n').Where(l => l.StartsWith("Text", StringComparison.Ordinal))) + "\n" + output);
        Assert.DoesNotContain("\"Morning.\"", shown, StringComparison.Ordinal);
    }

    // The embedded server was stopped before the process ended: its database left no write-ahead log behind.
    private void AssertTheDatabaseWasClosed()
    {
        string db = Path.Combine(AppData, "server", "zorva.db");
        Assert.True(File.Exists(db));
        Assert.False(File.Exists(db + "-wal"), "the database's write-ahead log is still there");
    }

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(file + " did not start");
        process.WaitForExit();
    }

    /// <summary>The app as its own process in a window, its output read line by line as it comes.</summary>
    private sealed class WindowedApp : IAsyncDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _lines = new();
        private readonly SemaphoreSlim _arrived = new(0);

        private WindowedApp(Process process)
        {
            _process = process;
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => _process.Id;

        public string Said => string.Join('\n', _lines);

        public static WindowedApp Start(string[] args)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zorva.dll"));
            foreach (var arg in args)
                start.ArgumentList.Add(arg);
            return new WindowedApp(Process.Start(start) ?? throw new InvalidOperationException("the app did not start"));
        }

        public async Task WaitForLine(string start)
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            while (!_lines.Any(l => l.StartsWith(start, StringComparison.Ordinal)))
            {
                if (_process.HasExited)
                    throw new InvalidOperationException($"the app ended before \"{start}\" (needs a display; scripts/test.sh starts one):\n{Said}");
                await _arrived.WaitAsync(TimeSpan.FromSeconds(1), limit.Token);
            }
        }

        // The app's window, as the X server names it.
        public ulong WindowId()
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true };
            foreach (var arg in new[] { "search", "--all", "--pid", Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Zorva" })
                start.ArgumentList.Add(arg);
            using var search = Process.Start(start)!;
            string found = search.StandardOutput.ReadToEnd();
            search.WaitForExit();
            return ulong.Parse(found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], System.Globalization.CultureInfo.InvariantCulture);
        }

        public async Task<(bool Exited, int Code)> WaitForExit(TimeSpan limit)
        {
            using var timeout = new CancellationTokenSource(limit);
            try
            {
                await _process.WaitForExitAsync(timeout.Token);
                return (true, _process.ExitCode);
            }
            catch (OperationCanceledException)
            {
                return (false, -1);
            }
        }

        public async ValueTask DisposeAsync()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync();
            }
            _process.Dispose();
            _arrived.Dispose();
        }

        private void Add(string? line)
        {
            if (line is null)
                return;
            _lines.Enqueue(line);
            _arrived.Release();
        }
    }
}
