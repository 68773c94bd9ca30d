using Zorva.Engine.Diagnostics;
using Zorva.Engine.Platform;
using Zorva.Engine.Testing.Platform;
using Zorva.Engine.UI;

namespace Zorva.Engine.Tests.Platform;

public sealed class LogViewerTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly EngineHost _host = new();

    public LogViewerTests() => _host.ConfigurePlatform(_folder.Options());

    private LogViewer Viewer => _host.LogViewer;

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void LinesAreShownNewestLastInTheirLevelColours()
    {
        _host.Log.Info("ordinary");
        _host.Log.Warning("careful");
        _host.Log.Error("broken\nsecond line");
        _host.Log.Exception(new InvalidOperationException("thrown"));

        Viewer.Show();
        _host.RunFrame(1 / 60.0);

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
                _host.Log.Info($"line {i}");
        });
        writer.Start();
        writer.Join();

        Assert.Empty(Viewer.Entries);
        _host.RunFrame(1 / 60.0);

        Assert.Equal(Viewer.Capacity, Viewer.Entries.Count);
        Assert.Equal("line 20", Viewer.Entries[0].Message);
        Assert.EndsWith($"line {Viewer.Capacity + 19}", VisibleLines()[^1].Value);
    }

    [Fact]
    public void PagingMovesThroughOlderLinesAndStopsAtTheEnds()
    {
        for (int i = 0; i < 100; i++)
            _host.Log.Info($"line {i}");
        Viewer.Show();
        _host.RunFrame(1 / 60.0);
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
        _host.Log.Error("disk full");
        Viewer.Toggle();
        _host.RunFrame(1 / 60.0);

        Tap("LogViewerOverlay/Panel/CopyButton");
        Assert.Contains("[Error] disk full", _host.Clipboard.GetText());
        Assert.Contains(nameof(TheCopyAndCloseButtonsWorkByTap), _host.Clipboard.GetText());

        Tap("LogViewerOverlay/Panel/CloseButton");
        Assert.False(Viewer.IsVisible);
        Assert.False(_host.Scenes.Exists(LogViewer.RootName));
        Assert.Single(Viewer.Entries);
    }

    private void Tap(string path)
    {
        var point = _host.Scenes.Find(path)!.Transform.WorldRect.Center;
        _host.Input.PressPointer(point);
        _host.RunFrame(1 / 60.0);
        _host.Input.ReleasePointer(point);
        _host.RunFrame(1 / 60.0);
    }

    private string Title() => _host.Scenes.Find("LogViewerOverlay/Panel/Title")!.GetComponent<Text>()!.Value;

    private List<Text> VisibleLines() =>
        [.. Enumerable.Range(0, Viewer.LinesPerPage)
            .Select(i => _host.Scenes.Find($"LogViewerOverlay/Panel/Line{i}")!.GetComponent<Text>()!)
            .Where(t => t.Value.Length > 0)];
}
