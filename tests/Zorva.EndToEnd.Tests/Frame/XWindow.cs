using System.Diagnostics;
using System.Globalization;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>The app's real window as a person at the X screen meets it: found by process, read back pixel by pixel
/// (ImageMagick's import), clicked and typed at with the X server's own pointer and keyboard (xdotool).</summary>
internal static class XWindow
{
    /// <summary>Starts the built app with <paramref name="args"/> (and the environment's extra variables); each line it
    /// prints goes to <paramref name="output"/> as it comes.</summary>
    public static Process StartApp(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, Action<string>? output = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zorva.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        var app = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        // Its output is read as it comes, so that a full pipe never holds the window still.
        app.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
                output?.Invoke(text);
        };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        return app;
    }

    public static void Stop(Process app)
    {
        if (!app.HasExited)
        {
            app.Kill(entireProcessTree: true);
            app.WaitForExit(10_000);
        }
    }

    public static void Click(string window, int x, int y)
    {
        Tool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Tool("mousedown", "1", "sleep", "0.12", "mouseup", "1");
    }

    /// <summary>Presses and releases a key (an X key name: "s", "h", "F12") in the window.</summary>
    public static void Key(string window, string key) => Tool("key", "--window", window, key);

    public static string? Find(int pid)
    {
        string found = Run("xdotool", "search", "--all", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "Zorva").Output;
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
    }

    public static (int R, int G, int B) Pixel(string window, int x, int y)
    {
        var (output, code) = Run("import", "-window", window, "-crop", $"1x1+{x}+{y}", "-depth", "8", "txt:-");
        // A comment line, then "0,0: (r,g,b)  #RRGGBB  srgb(...)": the hex colour is the steady part.
        int hash = output.IndexOf(" #", StringComparison.Ordinal) + 1;
        if (code != 0 || hash < 1 || output.Length < hash + 7)
            return (-1, -1, -1);
        int Hex(int at) => int.Parse(output.AsSpan(hash + 1 + at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return (Hex(0), Hex(2), Hex(4));
    }

    public static async Task<string?> WaitFor(Func<string?> probe, string what, int milliseconds = 120_000, bool required = true)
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

    public static void Tool(params string[] args)
    {
        var (output, code) = Run("xdotool", args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: {output}");
    }

    public static (string Output, int Code) Run(string file, params string[] args)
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
