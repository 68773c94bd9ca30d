using System.Globalization;

namespace Zorva.Engine.Raylib;

/// <summary>Settings of the desktop window, read from the command line and the environment in one place.</summary>
public sealed record DesktopOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Zorva";

    /// <summary>Initial window width in screen pixels.</summary>
    public int WindowWidth { get; init; } = 450;

    /// <summary>Initial window height in screen pixels.</summary>
    public int WindowHeight { get; init; } = 800;

    /// <summary>Frames per second while something moves.</summary>
    public int FramesPerSecond { get; init; } = 60;

    /// <summary>Frames per second while the picture stands still and nobody touches anything.</summary>
    public int IdleFramesPerSecond { get; init; } = 10;

    /// <summary>Whether to wait for the display's refresh.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Whether to open the audio device.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Font files tried before the system's (path or path#face for collections).</summary>
    public IReadOnlyList<string> FontFiles { get; init; } = [];

    /// <summary>A driver file to run, or null.</summary>
    public string? DrivePath { get; init; }

    /// <summary>Where driver shots go.</summary>
    public string ShotsFolder { get; init; } = "shots";

    /// <summary>Whether to print start-up and frame-time figures when the window closes.</summary>
    public bool Stats { get; init; }

    /// <summary>A file that gets one line per measured frame (phase times, uploads, glyphs, collections), or null.</summary>
    public string? FrameLogPath { get; init; }

    /// <summary>Reads <c>--drive FILE</c>, <c>--shots DIR</c>, <c>--window WxH</c>, <c>--font FILE</c>, <c>--fps N</c>,
    /// <c>--no-audio</c>, <c>--no-vsync</c>, <c>--stats</c>, <c>--frame-log FILE</c>, <c>--title TEXT</c>, and the environment's ZORVA_FONTS (font files separated by ':').</summary>
    /// <exception cref="ArgumentException">An unknown or malformed option.</exception>
    public static DesktopOptions FromArgs(IReadOnlyList<string> args, IReadOnlyList<string>? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        var fonts = new List<string>();
        string? fromEnvironment = Environment.GetEnvironmentVariable("ZORVA_FONTS");
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            fonts.AddRange(fromEnvironment.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (ignore?.Contains(arg) == true)
                continue;
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value.");
            options = arg switch
            {
                "--drive" => options with { DrivePath = Value() },
                "--shots" => options with { ShotsFolder = Value() },
                "--window" => WithWindow(options, Value()),
                "--font" => AddFont(options, fonts, Value()),
                "--fps" => options with { FramesPerSecond = PositiveInt(arg, Value()) },
                "--no-audio" => options with { Audio = false },
                "--no-vsync" => options with { VSync = false },
                "--stats" => options with { Stats = true },
                "--frame-log" => options with { FrameLogPath = Value() },
                "--title" => options with { Title = Value() },
                _ => throw new ArgumentException($"Unknown option {arg}."),
            };
        }
        return options with { FontFiles = fonts };
    }

    private static DesktopOptions AddFont(DesktopOptions options, List<string> fonts, string file)
    {
        fonts.Add(file);
        return options;
    }

    private static DesktopOptions WithWindow(DesktopOptions options, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2)
            throw new ArgumentException($"--window expects WIDTHxHEIGHT, not {value}.");
        return options with { WindowWidth = PositiveInt("--window", parts[0]), WindowHeight = PositiveInt("--window", parts[1]) };
    }

    private static int PositiveInt(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 && n <= 16384
            ? n : throw new ArgumentException($"{option} expects a positive whole number, not {value}.");
}
