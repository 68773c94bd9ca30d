using System.Diagnostics;
using Zorva.Engine.Raylib.Tests.Gallery;

namespace Zorva.Engine.Raylib.Tests.Input;

// The gallery runs without a driver; the X server's own pointer and keyboard (moved by xdotool) act on it and the
// window is read back with ImageMagick's import, exactly what a person at the screen would do and see.
[Collection(WindowCollection.Name)]
public sealed class DesktopInputTests : IDisposable
{
    private readonly Process? _gallery;
    private readonly string _window = "";

    public DesktopInputTests()
    {
        Assert.False(string.IsNullOrEmpty(TestEnvironment.Display), "DISPLAY is not set: the window tests need an X display (scripts/test.sh starts Xvfb).");
        string title = $"Zorva input {Guid.NewGuid():N}";
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Zorva.Gallery.dll"), "--window", "375x667", "--no-audio", "--title", title })
            start.ArgumentList.Add(arg);
        _gallery = Process.Start(start)!;
        try
        {
            _window = Tool("xdotool", "search", "--sync", "--name", title).Split('\n')[0].Trim();
            WaitFor(s => IsRose(s.At(520, 1270)), "the gallery's first frame");
        }
        catch
        {
            // xUnit does not dispose a test whose constructor failed; the picture stays for a look.
            if (!_gallery.HasExited)
                _gallery.Kill();
            _gallery.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_gallery is { HasExited: false })
            _gallery.Kill();
        _gallery?.Dispose();
        File.Delete(_picture);
    }

    [Fact]
    public void AClickTurnsThePageAndTypingFillsTheInputField()
    {
        Click(375, 1018);
        Tool("xdotool", "type", "Elise");
        WaitFor(s => Dark(s, 48, 986, 654, 64) > 30, "the typed name in the input field");

        Click(589, 1270);
        WaitFor(s => Dark(s, 48, 220, 654, 44) > 100, "the text page after clicking Next");
    }

    [Fact]
    public void TheWheelScrollsTheScrollView()
    {
        Click(589, 1270);
        WaitFor(s => Dark(s, 48, 220, 654, 44) > 100, "the text page");
        var before = Capture();

        Tool("xdotool", "mousemove", "--window", _window, "187", "567");
        Tool("xdotool", "click", "5");

        WaitFor(s => Changed(before, s, 48, 1080, 654, 110) > 200, "the scroll view to move");
    }

    private void Click(float designX, float designY)
    {
        string x = ((int)(designX * GalleryRun.Scale)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string y = ((int)(designY * GalleryRun.Scale)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Tool("xdotool", "mousemove", "--window", _window, x, y);
        Tool("xdotool", "mousedown", "1", "sleep", "0.12", "mouseup", "1"); // as long as a person holds a click
    }

    private readonly string _picture = Path.Combine(Path.GetTempPath(), $"window-{Guid.NewGuid():N}.png");

    private Screen Capture()
    {
        Tool("import", "-window", _window, _picture);
        return Screen.Load(_picture, GalleryRun.Scale);
    }

    // The window changes a few frames after the event; the picture is read until it shows the change (bounded).
    private void WaitFor(Func<Screen, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition(Capture()))
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"the window never showed {what} (last picture: {_picture})");
    }

    private static bool IsRose((byte R, byte G, byte B) p) => p.R > 170 && p.G < 130 && p.R - p.G > 80;

    private static int Dark(Screen s, float x, float y, float w, float h) =>
        s.Pixels(x, y, w, h).Count(p => 0.3 * p.R + 0.59 * p.G + 0.11 * p.B < 90);

    private static int Changed(Screen a, Screen b, float x, float y, float w, float h) =>
        a.Pixels(x, y, w, h).Zip(b.Pixels(x, y, w, h)).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) > 40);

    private static string Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{name} did not start");
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(20_000), $"{name} hung");
        Assert.True(process.ExitCode == 0, $"{name} {string.Join(' ', args)} failed: {errors}");
        return output;
    }
}
