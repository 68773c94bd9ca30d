/*
 * Drives the log viewer through a headless engine: each test writes to the host's log, opens the
 * viewer, steps a frame and reads back its entries or the text of its panel. The step matters,
 * because lines written to the log reach the viewer only when a frame runs. xUnit builds a new
 * instance of the class for each test, so host and log are not shared, and Dispose ends the host
 * afterwards.
 */
using Zorva.Engine.Diagnostics;
using Zorva.Engine.Headless;
using Zorva.Engine.Platform;
using Zorva.Engine.Testing;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.Testing.Platform;
using Zorva.Engine.UI;

namespace Zorva.Engine.Tests.Platform;

public sealed class LogViewerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();

    public LogViewerTests() => _host.UseTempDataFolder();

    private LogViewer Viewer => _host.Engine.LogViewer;

    private EngineLog Log => _host.Engine.Log;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LinesAreShownNewestLastInTheirLevelColours()
    {
        Log.Info("ordinary");
        Log.Warning("careful");
        // This message holds a line break. The viewer shows its first line and an ellipsis, so
        // four entries still fill four rows.
        Log.Error("broken\nsecond line");
        Log.Exception(new InvalidOperationException("thrown"));

        Viewer.Show();
        _host.Step();

        var shown = VisibleLines();
        Assert.Equal(4, shown.Count);
        Assert.EndsWith("ordinary", shown[0].Value);
        Assert.EndsWith("broken …", shown[2].Value);
        Assert.EndsWith("InvalidOperationException: thrown", shown[3].Value);
        Assert.Equal(
            new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Exception }.Select(LogViewer.ColorOf),
            shown.Select(t => t.Color));
        Assert.StartsWith("Log · 4 lines", Title());
    }

    [Fact]
    public void LinesFromOtherThreadsAppearOnTheNextFrameAndOnlyTheNewestAreKept()
    {
        Viewer.Show();
        var writer = new Thread(() =>
        {
            for (int i = 0; i < Viewer.Capacity + 20; i++)
                Log.Info($"line {i}");
        });
        writer.Start();
        writer.Join();

        // The writer has ended, yet Entries is empty: its lines wait until the next step brings
        // them over.
        Assert.Empty(Viewer.Entries);
        _host.Step();

        Assert.Equal(Viewer.Capacity, Viewer.Entries.Count);
        Assert.Equal("line 20", Viewer.Entries[0].Message);
        Assert.EndsWith($"line {Viewer.Capacity + 19}", VisibleLines()[^1].Value);
    }

    [Fact]
    public void PagingMovesThroughOlderLinesAndStopsAtTheEnds()
    {
        for (int i = 0; i < 100; i++)
            Log.Info($"line {i}");
        Viewer.Show();
        _host.Step();
        int page = Viewer.LinesPerPage;

        Viewer.PageOlder();
        Assert.EndsWith($"line {99 - (page - 1)}", VisibleLines()[^1].Value);
        for (int i = 0; i < 20; i++)
            Viewer.PageOlder();
        Assert.EndsWith("line 0", VisibleLines()[0].Value);
        for (int i = 0; i < 20; i++)
            Viewer.PageNewer();
        Assert.Equal(0, Viewer.LinesBack);
        Assert.EndsWith("line 99", VisibleLines()[^1].Value);
    }

    [Fact]
    public void TheCopyAndCloseButtonsWorkByTap()
    {
        Log.Error("disk full");
        Viewer.Toggle();
        _host.Step();

        _host.Input.Tap("LogViewerOverlay/Panel/CopyButton");
        Assert.Contains("[Error] disk full", _host.Engine.Clipboard.GetText());
        Assert.Contains(nameof(TheCopyAndCloseButtonsWorkByTap), _host.Engine.Clipboard.GetText());

        _host.Input.Tap("LogViewerOverlay/Panel/CloseButton");
        _host.Step();
        Assert.False(Viewer.IsVisible);
        Assert.False(_host.Exists(LogViewer.RootName));
        // Closing removes the overlay's objects, while the viewer keeps its entries for the next
        // time it is shown.
        Assert.Single(Viewer.Entries);
    }

    private string Title() => _host.Input.TextOf("LogViewerOverlay/Panel/Title");

    /// <summary>
    /// Rows have fixed names, Line0 up to LinesPerPage - 1. Unused rows hold empty text and are
    /// dropped, so the last item is the newest line on the page.
    /// </summary>
    private List<Text> VisibleLines() =>
        [.. Enumerable.Range(0, Viewer.LinesPerPage)
            .Select(i => _host.Get($"LogViewerOverlay/Panel/Line{i}").GetComponent<Text>()!)
            .Where(t => t.Value.Length > 0)];
}
