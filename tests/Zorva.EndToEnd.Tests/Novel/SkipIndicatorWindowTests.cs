using Zorva.EndToEnd.Tests.Frame;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>The skip indicator in the real window, Ctrl held and let go with the X server's keyboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class SkipIndicatorWindowTests : IDisposable
{
    // Window pixels of a 1280x720 window (the page's column 388 wide in the middle): inside the left end of the skip
    // pill above the text window, clear of its caption.
    private const int PillX = 702, PillY = 484;

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task HoldingCtrlShowsTheSkipPillAndLettingGoTakesItAway()
    {
        // From row 19 skip runs over some twenty rows before the chapter asks anything.
        File.WriteAllText(Path.Combine(_data.Path, "SaveData.json"), "{\"reader\":{\"skip_all\":true}}");
        using var app = XWindow.StartApp(["--data", _data.Path, "--read", "11", "101", "--line", "19", "--no-audio", "--window", "1280x720"]);
        try
        {
            string window = (await XWindow.WaitFor(() => XWindow.Find(app.Id), "the app's window"))!;
            // The line's window (white for speech); then the page's opening fade is over.
            await XWindow.WaitFor(() => Bright(XWindow.Pixel(window, 640, 640)) ? "" : null, "the line's text window", 60_000, required: false);
            await Task.Delay(2500);
            Assert.False(Pill(XWindow.Pixel(window, PillX, PillY)), "the pill before any skip: " + XWindow.Pixel(window, PillX, PillY));

            XWindow.Tool("keydown", "--window", window, "Control_L");
            await XWindow.WaitFor(() => Pill(XWindow.Pixel(window, PillX, PillY)) ? "" : null, "the skip pill while Ctrl is held", 20_000);

            XWindow.Tool("keyup", "--window", window, "Control_L");
            await XWindow.WaitFor(() => !Pill(XWindow.Pixel(window, PillX, PillY)) ? "" : null, "the pill gone once Ctrl is let go", 20_000);
        }
        finally
        {
            XWindow.Tool("keyup", "Control_L");
            XWindow.Stop(app);
        }
    }

    // The app's accent rose, a little see-through.
    private static bool Pill((int R, int G, int B) p) => p.R is > 150 and < 235 && p.G < 110 && p.B is > 70 and < 160;

    private static bool Bright((int R, int G, int B) p) => p.R > 200 && p.G > 200 && p.B > 200;
}
