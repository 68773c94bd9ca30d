using System.Collections.Concurrent;
using Zorva.App.Novel;
using Zorva.EndToEnd.Tests.Frame;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>The skip indicator in the real window, Ctrl held and let go with the X server's keyboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class SkipIndicatorWindowTests : IDisposable
{
    // Window pixels of a 1280x720 window (the page's column 405 wide in the middle): inside the left end of the skip
    // pill above the text window, clear of its caption. What lies beneath can be as red as the pill (Mio's hair on
    // several rows of this chapter): only the pill's exact colour tells them apart.
    private const int PillX = 704, PillY = 490;

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task HoldingCtrlShowsTheSkipPillAndLettingGoTakesItAway()
    {
        // From row 19 skip runs over some twenty rows before the chapter asks anything.
        File.WriteAllText(Path.Combine(_data.Path, "SaveData.json"), "{\"reader\":{\"skip_all\":true}}");
        // The app prints each line that stands whole on the page: the first one is the page settled, before any skip.
        var printed = new ConcurrentQueue<string>();
        using var app = XWindow.StartApp(["--data", _data.Path, "--read", "11", "101", "--line", "19", "--no-audio", "--window", "1280x720"],
            output: printed.Enqueue);
        try
        {
            string window = (await XWindow.WaitFor(() => XWindow.Find(app.Id), "the app's window"))!;
            await XWindow.WaitFor(() => printed.FirstOrDefault(line => line == "line 19 whole on the page"), "line 19 whole on the page");
            Assert.False(Pill(XWindow.Pixel(window, PillX, PillY)), "the pill before any skip: " + XWindow.Pixel(window, PillX, PillY));

            XWindow.Tool("keydown", "--window", window, "Control_L");
            await XWindow.WaitFor(() => Pill(XWindow.Pixel(window, PillX, PillY)) ? "" : null, "the skip pill while Ctrl is held", 20_000);
            // Held Ctrl really skips: later lines come whole on the page (the pill lights before the first of them).
            await XWindow.WaitFor(() => printed.FirstOrDefault(line => line.StartsWith("line ", StringComparison.Ordinal) && line != "line 19 whole on the page"),
                "a later line whole on the page while Ctrl is held", 20_000);

            XWindow.Tool("keyup", "--window", window, "Control_L");
            await XWindow.WaitFor(() => !Pill(XWindow.Pixel(window, PillX, PillY)) ? "" : null, "the pill gone once Ctrl is let go", 20_000);
        }
        finally
        {
            XWindow.Tool("keyup", "Control_L");
            XWindow.Stop(app);
        }
    }

    // The app's accent at the pill's 92 % over whatever lies beneath, with a little room for the window's rounding.
    private static bool Pill((int R, int G, int B) p)
    {
        var accent = NovelPageTemplate.Accent;
        bool Near(int value, float channel) => value >= (0.92f * channel * 255) - 3 && value <= (0.92f * channel * 255) + (0.08f * 255) + 3;
        return Near(p.R, accent.R) && Near(p.G, accent.G) && Near(p.B, accent.B);
    }
}
