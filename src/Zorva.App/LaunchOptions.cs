namespace Zorva.App;

/// <summary>The app's command line: where the backend is, which settings and data folder to use, and how to run.</summary>
public sealed record LaunchOptions
{
    public const string Usage =
        "usage: Zorva [--server URL [--env-key KEY] [--app-token TOKEN]] [--settings FILE] [--data DIR] [--content DIR] [--media-cache DIR|none]\n" +
        "             [--headless] [--drive FILE] [--shots DIR] [--window WxH] [--font FILE] [--fps N] [--no-audio] [--no-vsync] [--stats]\n" +
        "             [--read BOOK_ID CHAPTER_ID [--line N]] [--book BOOK_ID]";

    /// <summary>Another backend's base URL; null starts the embedded server unless the settings name one.</summary>
    public string? ServerUrl { get; init; }

    public string? EnvKey { get; init; }
    public string? AppToken { get; init; }

    /// <summary>The settings file; null looks for the default file in the data folder.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>The data folder; null uses the platform's convention.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The content pack the embedded server serves; null finds the demo pack.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Where the embedded server draws the demo media once for every data folder; "none" draws into the data folder; null uses the user's cache folder.</summary>
    public string? MediaCache { get; init; }

    /// <summary>Runs without a window, on the virtual clock.</summary>
    public bool Headless { get; init; }

    public string? DrivePath { get; init; }
    public string ShotsFolder { get; init; } = "shots";
    public bool Stats { get; init; }

    /// <summary>Only print the usage.</summary>
    public bool Help { get; init; }

    /// <summary>The author's preview: the book and chapter opened at <see cref="ReadLine"/> once the home page is up;
    /// without a line, where the reader left the chapter.</summary>
    public string? ReadBookId { get; init; }

    public string? ReadChapterId { get; init; }
    public int? ReadLine { get; init; }

    /// <summary>A book whose detail page opens once the home page is up.</summary>
    public string? BookId { get; init; }

    /// <summary>The options the desktop host reads itself, passed on untouched.</summary>
    public IReadOnlyList<string> HostArgs { get; init; } = [];

    /// <summary>Reads the command line.</summary>
    /// <exception cref="ArgumentException">An option lacks its value, or a key is given without a server.</exception>
    public static LaunchOptions FromArgs(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new LaunchOptions();
        var hostArgs = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i] : throw new ArgumentException($"{arg} needs a value.");
            switch (arg)
            {
                case "--server": options = options with { ServerUrl = Value() }; break;
                case "--env-key": options = options with { EnvKey = Value() }; break;
                case "--app-token": options = options with { AppToken = Value() }; break;
                case "--settings": options = options with { SettingsPath = Value() }; break;
                case "--data": options = options with { DataFolder = Value() }; break;
                case "--content": options = options with { ContentFolder = Value() }; break;
                case "--media-cache": options = options with { MediaCache = Value() }; break;
                case "--headless": options = options with { Headless = true }; break;
                case "--book": options = options with { BookId = Value() }; break;
                case "--read": options = options with { ReadBookId = Value(), ReadChapterId = Value() }; break;
                case "--line":
                    options = options with
                    {
                        ReadLine = int.TryParse(Value(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int line)
                            ? line : throw new ArgumentException("--line expects a line number from 0."),
                    };
                    break;
                case "--help" or "-h": options = options with { Help = true }; break;
                case "--drive":
                    options = options with { DrivePath = Value() };
                    hostArgs.AddRange([arg, options.DrivePath]);
                    break;
                case "--shots":
                    options = options with { ShotsFolder = Value() };
                    hostArgs.AddRange([arg, options.ShotsFolder]);
                    break;
                case "--stats":
                    options = options with { Stats = true };
                    hostArgs.Add(arg);
                    break;
                default: hostArgs.Add(arg); break;
            }
        }
        if (options.ServerUrl is null && (options.EnvKey is not null || options.AppToken is not null))
            throw new ArgumentException("--env-key and --app-token belong to --server.");
        if (options.ReadLine is not null && options.ReadBookId is null)
            throw new ArgumentException("--line belongs to --read.");
        if (options.ServerUrl is not null && !IsHttp(options.ServerUrl))
            throw new ArgumentException($"--server expects an http or https URL, not {options.ServerUrl}.");
        return options with { HostArgs = hostArgs };
    }

    /// <summary>The API base URL of <paramref name="url"/>: it ends in "v1.1/", which is added when missing.</summary>
    public static string ApiBase(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string trimmed = url.TrimEnd('/');
        return trimmed.EndsWith("/v1.1", StringComparison.Ordinal) ? trimmed + "/" : trimmed + "/v1.1/";
    }

    private static bool IsHttp(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
