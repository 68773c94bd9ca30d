using System.Diagnostics;
using Zorva.EndToEnd.Tests.Frame;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>
/// The app in its real window, without a driver, clicked with the X server's own pointer (xdotool): a click on the
/// text window, an option, a question's button and the LOG button each act.
/// </summary>
/// <remarks>The window is read back with ImageMagick's import, as a person at the screen would see it.</remarks>
[Collection(WindowCollection.Name)]
public sealed class ChoiceClickTests : IDisposable
{
    // Window pixels of the 450x800 window: the text window, and the left end of the first option's button.
    private const int TextX = 225, TextY = 690, OptionX = 60, OptionY = 274, HomeX = 30, HomeY = 34;

    // The third of three options, the question's Yes and the LOG button.
    private const int PaidY = 454, YesX = 265, YesY = 478, LogX = 386;

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task ClickingTheTextWindowAndThenAnOptionTakesTheOption()
    {
        // Row 12 of the prologue's first chapter; row 13 holds "Laugh it off" and "Ask who could have written it".
        using var app = StartApp("101", "12");
        try
        {
            string window = (await WaitFor(() => FindWindow(app.Id), "the app's window"))!;
            // The splash is pale too: the HOME button tells the page.
            await WaitFor(() => Bright(Pixel(window, TextX, TextY)) && IsHome(Pixel(window, HomeX, HomeY)) ? "" : null, "the line's white text window");
            Assert.False(IsOption(Pixel(window, OptionX, OptionY)), "an option is shown before the click");

            // A click while the line still types shows it whole; the next one moves on.
            for (int click = 0; click < 3 && !IsOption(Pixel(window, OptionX, OptionY)); click++)
            {
                Click(window, TextX, TextY);
                await WaitFor(() => IsOption(Pixel(window, OptionX, OptionY)) ? "" : null, "the options after a click on the text window", 4_000, click == 2);
            }

            // At once, as a reader does: the options take clicks while they fade in.
            Click(window, OptionX + 160, OptionY);
            await WaitFor(() => !IsOption(Pixel(window, OptionX, OptionY)) && Bright(Pixel(window, TextX, TextY)) ? "" : null,
                "the option's row after a click on it");
        }
        finally
        {
            Stop(app);
        }
    }

    [Fact]
    public async Task ClickingAPaidOptionItsQuestionsYesAndTheLogButtonEachAct()
    {
        // Row 10 of the café chapter: the third option costs stones and asks before paying.
        using var app = StartApp("102", "10");
        try
        {
            string window = (await WaitFor(() => FindWindow(app.Id), "the app's window"))!;
            await WaitFor(() => IsOption(Pixel(window, OptionX, PaidY)) && IsOption(Pixel(window, OptionX, OptionY)) ? "" : null, "the options");

            // Opened straight on the choice row, the page's opening fade may still hold the first click.
            for (int click = 0; click < 3 && !IsYes(Pixel(window, YesX, YesY)); click++)
            {
                Click(window, OptionX + 160, PaidY);
                await WaitFor(() => IsYes(Pixel(window, YesX, YesY)) ? "" : null, "the question's Yes after a click on the paid option", 4_000, click == 2);
            }

            Click(window, YesX, YesY);
            await WaitFor(() => !IsYes(Pixel(window, YesX, YesY)) && Bright(Pixel(window, TextX, TextY)) ? "" : null,
                "the paid option's row after a click on Yes");

            Click(window, LogX, HomeY);
            await WaitFor(() => IsBacklog(Pixel(window, TextX, TextY)) ? "" : null, "the backlog after a click on LOG");
        }
        finally
        {
            Stop(app);
        }
    }

    private Process StartApp(string chapter, string line) =>
        XWindow.StartApp(["--data", _data.Path, "--read", "11", chapter, "--line", line, "--no-audio"]);

    private static void Stop(Process app) => XWindow.Stop(app);

    // The question's rose Yes button.
    private static bool IsYes((int R, int G, int B) p) => p.R > 140 && p.G < 80 && p.B is > 70 and < 130;

    // The backlog's near-black page.
    private static bool IsBacklog((int R, int G, int B) p) => p.R < 30 && p.G < 30 && p.B < 40 && p.B > p.R;

    private static bool Bright((int R, int G, int B) p) => p.R > 200 && p.G > 200 && p.B > 200;

    // The HOME button's grey face (dimmed under the options).
    private static bool IsHome((int R, int G, int B) p) => p.R is > 40 and < 110 && Math.Abs(p.R - p.G) < 15 && p.B > p.G;

    // The options' dark plum button face.
    private static bool IsOption((int R, int G, int B) p) => p.R < 80 && p.G < 60 && p.B < 90 && p.B > p.G;

    private static void Click(string window, int x, int y) => XWindow.Click(window, x, y);

    private static string? FindWindow(int pid) => XWindow.Find(pid);

    private static (int R, int G, int B) Pixel(string window, int x, int y) => XWindow.Pixel(window, x, y);

    private static Task<string?> WaitFor(Func<string?> probe, string what, int milliseconds = 120_000, bool required = true) =>
        XWindow.WaitFor(probe, what, milliseconds, required);
}
