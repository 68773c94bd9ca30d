using Zorva.EndToEnd.Tests.Frame;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>
/// The reader's view in the real window, keys pressed with the X server's keyboard: beside a wide window the scene's
/// background fills the sides, H hides the text window, and S saves what the window shows as a PNG in the pictures folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReaderViewWindowTests : IDisposable
{
    // Window pixels of a 1280x720 window: the page's column is 388 wide in the middle; a point at the left side,
    // and one in the text window.
    private const int SideX = 120, SideY = 300, TextX = 640, TextY = 640;

    // The bars' own colour, drawn where no side picture is.
    private static readonly (int R, int G, int B) Bars = (38, 28, 40);

    private readonly TempFolder _data = new();
    private readonly TempFolder _pictures = new();

    public void Dispose()
    {
        _data.Dispose();
        _pictures.Dispose();
    }

    [Fact]
    public async Task TheSidesShowTheSceneHKeyHidesTheTextAndSKeySavesAPicture()
    {
        File.WriteAllText(Path.Combine(_data.Path, "SaveData.json"), "{\"reader\":{\"wide_backdrop\":true}}");
        using var app = XWindow.StartApp(["--data", _data.Path, "--read", "13", "301", "--line", "19", "--no-audio", "--window", "1280x720"],
            new Dictionary<string, string> { ["ZORVA_PICTURES_DIR"] = _pictures.Path });
        try
        {
            string window = (await XWindow.WaitFor(() => XWindow.Find(app.Id), "the app's window"))!;
            await XWindow.WaitFor(() => Bright(XWindow.Pixel(window, TextX, TextY)) ? "" : null, "the line's white text window");
            // The café's warm wall, blurred and dimmed: neither the bars' plum nor black.
            await XWindow.WaitFor(() => XWindow.Pixel(window, SideX, SideY) is var p && p != Bars && p.R + p.G + p.B > 60 ? "" : null,
                "the scene beside the page");

            XWindow.Key(window, "h");
            await XWindow.WaitFor(() => !Bright(XWindow.Pixel(window, TextX, TextY)) ? "" : null, "the text window hidden after H");

            XWindow.Key(window, "s");
            string shot = (await XWindow.WaitFor(() => Directory.GetFiles(_pictures.Path, "*.png").FirstOrDefault(), "a picture in the pictures folder", 20_000))!;
            Assert.Matches(@"^zorva-\d{8}-\d{6}\.png$", Path.GetFileName(shot));
            await XWindow.WaitFor(() => new FileInfo(shot).Length > 1000 ? "" : null, "the picture written", 10_000);
            var head = File.ReadAllBytes(shot).AsSpan(0, 24);
            Assert.True(head[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
            int width = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
            int height = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
            Assert.Equal((1280, 720), (width, height));

            // A click brings the text back.
            XWindow.Click(window, TextX, 360);
            await XWindow.WaitFor(() => Bright(XWindow.Pixel(window, TextX, TextY)) ? "" : null, "the text window back after a click");
        }
        finally
        {
            XWindow.Stop(app);
        }
    }

    [Fact]
    public async Task F11FillsTheScreenAndTheSettingIsKeptInTheSaveFile()
    {
        using var app = XWindow.StartApp(["--data", _data.Path, "--read", "13", "301", "--line", "19", "--no-audio"]);
        string save = Path.Combine(_data.Path, "SaveData.json");
        try
        {
            string window = (await XWindow.WaitFor(() => XWindow.Find(app.Id), "the app's window"))!;
            // Signed up and on the page (the splash is pale too, so the save file's user id tells the page).
            await XWindow.WaitFor(() => File.Exists(save) && System.Text.RegularExpressions.Regex.IsMatch(File.ReadAllText(save), "user_id\":\"[0-9a-f]")
                && Bright(XWindow.Pixel(window, 225, 690)) ? "" : null, "the line's white text window");
            await Task.Delay(1000);
            Assert.DoesNotContain("\"full_screen\":true", File.ReadAllText(save), StringComparison.Ordinal);

            XWindow.Key(window, "F11");
            await XWindow.WaitFor(() => File.ReadAllText(save).Contains("\"full_screen\":true", StringComparison.Ordinal) ? "" : null,
                "full screen kept in the save file after F11", 20_000);
            // The window took the screen.
            var (output, _) = XWindow.Run("xdotool", "getwindowgeometry", window);
            Assert.DoesNotContain("450x800", output, StringComparison.Ordinal);
        }
        finally
        {
            XWindow.Stop(app);
        }
    }

    private static bool Bright((int R, int G, int B) p) => p.R > 200 && p.G > 200 && p.B > 200;
}
