using System.Diagnostics;
using Zorva.Engine.Raylib.Tests.Gallery;

namespace Zorva.Engine.Raylib.Tests.Input;

// The gallery runs without a driver; the X server's own pointer and keyboard (moved by xdotool) act on it and the
// window is read back with ImageMagick's import, exactly what a person at the screen would do and see.
[Collection(WindowCollection.Name)]
public sealed class DesktopInputTests : IDisposable
{
    private readonly Process _gallery;
    private readonly WindowCapture _window;

    public DesktopInputTests()
    {
        Assert.False(string.IsNullOrEmpty(TestEnvironment.Display), "DISPLAY is not set: the window tests need an X display (scripts/test.sh starts Xvfb).");
        string title = $"Zorva input {Guid.NewGuid():N}";
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Zorva.Gallery.dll"), "--window", "375x667", "--no-audio", "--title", title })
            start.ArgumentList.Add(arg);
        _gallery = Process.Start(start)!;
        // Its output is read as it comes, so that a full pipe never holds the window still.
        _gallery.OutputDataReceived += (_, _) => { };
        _gallery.ErrorDataReceived += (_, _) => { };
        _gallery.BeginOutputReadLine();
        _gallery.BeginErrorReadLine();
        try
        {
            _window = new WindowCapture(title);
            _window.WaitFor(s => IsRose(s.At(520, 1270)), "the gallery's first frame");
        }
        catch
        {
            // xUnit does not dispose a test whose constructor failed; the picture stays for a look.
            Stop(_gallery);
            throw;
        }
    }

    public void Dispose()
    {
        Stop(_gallery);
        _window.Dispose();
    }

    // The window is gone before the next test opens its own: a search of the display never meets it half-destroyed.
    private static void Stop(Process gallery)
    {
        if (!gallery.HasExited)
        {
            gallery.Kill(entireProcessTree: true);
            gallery.WaitForExit(10_000);
        }
        gallery.Dispose();
    }

    [Fact]
    public void AClickTurnsThePageAndTypingFillsTheInputField()
    {
        Click(375, 1018);
        _window.Tool("xdotool", "type", "Elise");
        _window.WaitFor(s => Dark(s, 48, 986, 654, 64) > 30, "the typed name in the input field");

        Click(589, 1270);
        _window.WaitFor(s => Dark(s, 48, 220, 654, 44) > 100, "the text page after clicking Next");
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameActsOnce()
    {
        int widgets = Ink(_window.Capture());

        QuickClick(589, 1270);
        _window.WaitFor(s => Ink(s) < widgets / 2, "the text page's short title after one quick click");
        // A click that acted twice would go on to the next page within a few frames; each picture takes longer than one.
        for (int look = 0; look < 5; look++)
            Assert.InRange(Ink(_window.Capture()), 1, widgets / 2);

        QuickClick(589, 1270);
        _window.WaitFor(s => Ink(s) > widgets * 8 / 10, "the effects page's long title after a second quick click");
    }

    [Fact]
    public void TheWheelScrollsTheScrollView()
    {
        Click(589, 1270);
        _window.WaitFor(s => Dark(s, 48, 220, 654, 44) > 100, "the text page");
        var before = _window.Capture();

        _window.Tool("xdotool", "mousemove", "--window", _window.Id, "187", "567");
        _window.Tool("xdotool", "click", "5");

        _window.WaitFor(s => Changed(before, s, 48, 1080, 654, 110) > 200, "the scroll view to move");
    }

    private void Click(float designX, float designY)
    {
        string x = ((int)(designX * GalleryRun.Scale)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string y = ((int)(designY * GalleryRun.Scale)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _window.Tool("xdotool", "mousemove", "--window", _window.Id, x, y);
        _window.Tool("xdotool", "mousedown", "1", "sleep", "0.12", "mouseup", "1"); // as long as a person holds a click
    }

    // Press and release back to back, as a quick tap does: both reach the window between two of its polls.
    private void QuickClick(float designX, float designY)
    {
        string x = ((int)(designX * GalleryRun.Scale)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string y = ((int)(designY * GalleryRun.Scale)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _window.Tool("xdotool", "mousemove", "--window", _window.Id, x, y, "click", "1");
    }

    // Pixels of the page title under the header ("Widgets and shapes", "Text", "Effects and particles"): its length.
    private static int Ink(Screen s) => s.Pixels(40, 86, 670, 40).Count(p => 0.3 * p.R + 0.59 * p.G + 0.11 * p.B < 200);

    private static bool IsRose((byte R, byte G, byte B) p) => p.R > 170 && p.G < 130 && p.R - p.G > 80;

    private static int Dark(Screen s, float x, float y, float w, float h) =>
        s.Pixels(x, y, w, h).Count(p => 0.3 * p.R + 0.59 * p.G + 0.11 * p.B < 90);

    private static int Changed(Screen a, Screen b, float x, float y, float w, float h) =>
        a.Pixels(x, y, w, h).Zip(b.Pixels(x, y, w, h)).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) > 40);
}
