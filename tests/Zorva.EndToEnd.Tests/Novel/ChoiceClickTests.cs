using System.Diagnostics;
using System.Globalization;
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

    private Process StartApp(string chapter, string line)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Zorva.dll"), "--data", _data.Path, "--read", "11", chapter, "--line", line, "--no-audio" })
            start.ArgumentList.Add(arg);
        var app = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        // Its output is read as it comes, so that a full pipe never holds the window still.
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        return app;
    }

    private static void Stop(Process app)
    {
        if (!app.HasExited)
        {
            app.Kill(entireProcessTree: true);
            app.WaitForExit(10_000);
        }
    }

    // The question's rose Yes button.
    private static bool IsYes((int R, int G, int B) p) => p.R > 140 && p.G < 80 && p.B is > 70 and < 130;

    // The backlog's near-black page.
    private static bool IsBacklog((int R, int G, int B) p) => p.R < 30 && p.G < 30 && p.B < 40 && p.B > p.R;

    private static bool Bright((int R, int G, int B) p) => p.R > 200 && p.G > 200 && p.B > 200;

    // The HOME button's grey face (dimmed under the options).
    private static bool IsHome((int R, int G, int B) p) => p.R is > 40 and < 110 && Math.Abs(p.R - p.G) < 15 && p.B > p.G;

    // The options' dark plum button face.
    private static bool IsOption((int R, int G, int B) p) => p.R < 80 && p.G < 60 && p.B < 90 && p.B > p.G;

    private static void Click(string window, int x, int y)
    {
        Tool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Tool("mousedown", "1", "sleep", "0.12", "mouseup", "1");
    }

    private static string? FindWindow(int pid)
    {
        string found = Run("xdotool", "search", "--all", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "Zorva").Output;
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
    }

    private static (int R, int G, int B) Pixel(string window, int x, int y)
    {
        var (output, code) = Run("import", "-window", window, "-crop", $"1x1+{x}+{y}", "-depth", "8", "txt:-");
        // A comment line, then "0,0: (r,g,b)  #RRGGBB  srgb(...)": the hex colour is the steady part.
        int hash = output.IndexOf(" #", StringComparison.Ordinal) + 1;
        if (code != 0 || hash < 1 || output.Length < hash + 7)
            return (-1, -1, -1);
        int Hex(int at) => int.Parse(output.AsSpan(hash + 1 + at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return (Hex(0), Hex(2), Hex(4));
    }

    private static async Task<string?> WaitFor(Func<string?> probe, string what, int milliseconds = 120_000, bool required = true)
    {
        long deadline = Environment.TickCount64 + milliseconds;
        while (Environment.TickCount64 < deadline)
        {
            if (probe() is { } found)
                return found;
            await Task.Delay(200);
        }
        return required ? throw new TimeoutException($"not seen within {milliseconds / 1000} s: {what}") : null;
    }

    private static void Tool(params string[] args)
    {
        var (output, code) = Run("xdotool", args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: {output}");
    }

    private static (string Output, int Code) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(file + " did not start");
        // Standard error is small: read after standard output ends, it cannot hold the tool up.
        string output = process.StandardOutput.ReadToEnd();
        output += process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (output, process.ExitCode);
    }
}
