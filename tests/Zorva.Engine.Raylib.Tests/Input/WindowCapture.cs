using System.Diagnostics;
using Zorva.Engine.Raylib.Tests.Gallery;

namespace Zorva.Engine.Raylib.Tests.Input;

/// <summary>
/// A real window on the X display: found by its title, read back with ImageMagick's import and acted on with the
/// X tools, in real time.
/// </summary>
internal sealed class WindowCapture : IDisposable
{
    internal const int CaptureAttempts = 6;
    private static readonly TimeSpan ChangeLimit = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(20);
    private static readonly string[] TransientXErrors = ["BadWindow", "BadDrawable", "BadMatch"];

    private readonly Func<string, string[], ToolRun> _run;
    private readonly Action<TimeSpan> _pause;

    public WindowCapture(string title)
        : this(title, Run, Thread.Sleep)
    {
    }

    internal WindowCapture(string title, Func<string, string[], ToolRun> run, Action<TimeSpan> pause)
    {
        _run = run;
        _pause = pause;
        Id = Tool("xdotool", "search", "--sync", "--name", title).Split('\n')[0].Trim();
    }

    /// <summary>The X window id.</summary>
    public string Id { get; }

    public string Picture { get; } = Path.Combine(Path.GetTempPath(), $"window-{Guid.NewGuid():N}.png");

    /// <summary>The window as it is now, read at the scale of the gallery's test window.</summary>
    public Screen Capture()
    {
        for (int attempt = 1; ; attempt++)
        {
            var capture = _run("import", ["-window", Id, Picture]);
            if (capture.ExitCode == 0)
                return Screen.Load(Picture, GalleryRun.Scale);
            // A busy X server now and then refuses the window's image for a moment (a window being mapped or
            // resized, a grab held by another client): read it again a little later.
            Assert.True(attempt < CaptureAttempts, $"import refused the window {attempt} times: {capture.Errors}");
            _pause(TimeSpan.FromMilliseconds(100 * attempt));
        }
    }

    /// <summary>Reads the window until it shows <paramref name="condition"/>: it changes a few frames after an event.</summary>
    public void WaitFor(Func<Screen, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition(Capture()))
            Assert.True(clock.Elapsed < ChangeLimit, $"the window never showed {what} (last picture: {Picture})");
    }

    /// <summary>Runs an X tool that must succeed; returns what it printed.</summary>
    /// <remarks>An X error about a window or drawable that another client is creating or destroying at that moment
    /// (a search walks every window on the display) is passing: the tool runs again a little later.</remarks>
    public string Tool(string name, params string[] args)
    {
        for (int attempt = 1; ; attempt++)
        {
            var run = _run(name, args);
            if (run.ExitCode == 0)
                return run.Output;
            bool passing = TransientXErrors.Any(e => run.Errors.Contains(e, StringComparison.Ordinal));
            Assert.True(passing && attempt < CaptureAttempts, $"{name} {string.Join(' ', args)} failed: {run.Errors}");
            _pause(TimeSpan.FromMilliseconds(100 * attempt));
        }
    }

    public void Dispose() => File.Delete(Picture);

    private static ToolRun Run(string name, string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{name} did not start");
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(ToolLimit), $"{name} hung");
        return new ToolRun(process.ExitCode, output, errors.Result);
    }
}

internal sealed record ToolRun(int ExitCode, string Output, string Errors);
