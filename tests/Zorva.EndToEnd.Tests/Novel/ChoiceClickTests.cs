using System.Diagnostics;
using System.Globalization;
using Zorva.EndToEnd.Tests.Frame;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>
/// The app in its real window, without a driver, clicked with the X server's own pointer (xdotool): a click on the
/// text window moves on to the row with a choice, and a click on an option takes it.
/// </summary>
/// <remarks>The window is read back with ImageMagick's import, as a person at the screen would see it.</remarks>
[Collection(WindowCollection.Name)]
public sealed class ChoiceClickTests : IDisposable
{
    // Window pixels of the 450x800 window: the text window, and the left end of the first option's button.
    private const int TextX = 225, TextY = 690, OptionX = 60, OptionY = 274, HomeX = 30, HomeY = 34;

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task ClickingTheTextWindowAndThenAnOptionTakesTheOption()
    {
        // Row 12 of the prologue's first chapter; row 13 holds "Laugh it off" and "Ask who could have written it".
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Zorva.dll"), "--data", _data.Path, "--read", "11", "101", "--line", "12", "--no-audio" })
            start.ArgumentList.Add(arg);
        using var app = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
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
            if (!app.HasExited)
            {
                app.Kill(entireProcessTree: true);
                app.WaitForExit(10_000);
            }
        }
    }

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
