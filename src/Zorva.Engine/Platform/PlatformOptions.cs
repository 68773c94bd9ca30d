using System.Globalization;

namespace Zorva.Engine.Platform;

/// <summary>The platform's settings: every environment variable the engine honours is read here and nowhere else.</summary>
public sealed record PlatformOptions
{
    /// <summary>Overrides the persistent data folder (ZORVA_DATA_DIR); null uses the platform convention.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The XDG data home (XDG_DATA_HOME), used on Linux when no data folder is given.</summary>
    public string? XdgDataHome { get; init; }

    /// <summary>The user's home folder (HOME).</summary>
    public string? Home { get; init; }

    /// <summary>The locale the user asked for (LC_ALL, then LC_MESSAGES, then LANG), e.g. "ja_JP.UTF-8".</summary>
    public string? Locale { get; init; }

    /// <summary>Where screenshots go when set (ZORVA_PICTURES_DIR), before the desktop's pictures folder.</summary>
    public string? PicturesFolder { get; init; }

    /// <summary>The XDG pictures folder named in the environment (XDG_PICTURES_DIR).</summary>
    public string? XdgPicturesDir { get; init; }

    /// <summary>The XDG configuration folder (XDG_CONFIG_HOME), where user-dirs.dirs names the pictures folder.</summary>
    public string? XdgConfigHome { get; init; }

    /// <summary>The app version reported to the backend (ZORVA_APP_VERSION); null reads it from the entry assembly.</summary>
    public string? AppVersion { get; init; }

    /// <summary>Forces the reported reachability (ZORVA_REACHABILITY: none, local or internet); null probes the network.</summary>
    public Reachability? Reachability { get; init; }

    /// <summary>How long the HTTP transport waits for a response (ZORVA_HTTP_TIMEOUT_SECONDS); the app keeps its own shorter watch.</summary>
    public TimeSpan TransportTimeout { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>Whether the system permits the app's notifications (ZORVA_NOTIFICATIONS_PERMITTED).</summary>
    public bool NotificationsPermitted { get; init; } = true;

    /// <summary>Whether a rewarded video can be loaded (ZORVA_ADS_AVAILABLE).</summary>
    public bool AdsAvailable { get; init; } = true;

    /// <summary>Videos allowed per placement and UTC day (ZORVA_ADS_DAILY_CAP).</summary>
    public int AdsDailyCap { get; init; } = 5;

    /// <summary>When set, every video fails to show with this code (ZORVA_ADS_FAILURE_CODE).</summary>
    public int? AdsFailureCode { get; init; }

    /// <summary>How long a rewarded video plays, in seconds of host time (ZORVA_ADS_VIDEO_SECONDS).</summary>
    public double AdsVideoSeconds { get; init; } = 5;

    /// <summary>Reads the options from the process environment.</summary>
    public static PlatformOptions FromEnvironment()
    {
        return FromVariables(Environment.GetEnvironmentVariable);
    }

    /// <summary>Reads the options from <paramref name="lookup"/>, which maps a variable name to its value or null.</summary>
    /// <exception cref="FormatException">A variable holds a value of the wrong form; the message names it.</exception>
    public static PlatformOptions FromVariables(Func<string, string?> lookup)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        string? Get(string name) => lookup(name) is { Length: > 0 } value ? value : null;
        var defaults = new PlatformOptions();
        return new PlatformOptions
        {
            DataFolder = Get("ZORVA_DATA_DIR"),
            XdgDataHome = Get("XDG_DATA_HOME"),
            Home = Get("HOME"),
            Locale = Get("LC_ALL") ?? Get("LC_MESSAGES") ?? Get("LANG"),
            PicturesFolder = Get("ZORVA_PICTURES_DIR"),
            XdgPicturesDir = Get("XDG_PICTURES_DIR"),
            XdgConfigHome = Get("XDG_CONFIG_HOME"),
            AppVersion = Get("ZORVA_APP_VERSION"),
            Reachability = Get("ZORVA_REACHABILITY") is { } reach ? ParseReachability(reach) : null,
            TransportTimeout = Get("ZORVA_HTTP_TIMEOUT_SECONDS") is { } timeout
                ? TimeSpan.FromSeconds(ParseNumber("ZORVA_HTTP_TIMEOUT_SECONDS", timeout, 1))
                : defaults.TransportTimeout,
            NotificationsPermitted = ParseBool("ZORVA_NOTIFICATIONS_PERMITTED", Get("ZORVA_NOTIFICATIONS_PERMITTED"), true),
            AdsAvailable = ParseBool("ZORVA_ADS_AVAILABLE", Get("ZORVA_ADS_AVAILABLE"), defaults.AdsAvailable),
            AdsDailyCap = Get("ZORVA_ADS_DAILY_CAP") is { } cap
                ? (int)ParseNumber("ZORVA_ADS_DAILY_CAP", cap, 0)
                : defaults.AdsDailyCap,
            AdsFailureCode = Get("ZORVA_ADS_FAILURE_CODE") is { } code
                ? (int)ParseNumber("ZORVA_ADS_FAILURE_CODE", code, int.MinValue)
                : null,
            AdsVideoSeconds = Get("ZORVA_ADS_VIDEO_SECONDS") is { } seconds
                ? ParseNumber("ZORVA_ADS_VIDEO_SECONDS", seconds, 0)
                : defaults.AdsVideoSeconds,
        };
    }

    private static Reachability ParseReachability(string value) => value.Trim().ToLowerInvariant() switch
    {
        "none" => Platform.Reachability.None,
        "local" => Platform.Reachability.LocalNetwork,
        "internet" => Platform.Reachability.Internet,
        _ => throw new FormatException($"ZORVA_REACHABILITY must be none, local or internet, not '{value}'."),
    };

    private static bool ParseBool(string name, string? value, bool fallback) => value?.Trim().ToLowerInvariant() switch
    {
        null => fallback,
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => throw new FormatException($"{name} must be true or false, not '{value}'."),
    };

    private static double ParseNumber(string name, string value, double minimum)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double number)
            || !double.IsFinite(number) || number < minimum || number > int.MaxValue)
            throw new FormatException($"{name} must be a number of at least {minimum.ToString(CultureInfo.InvariantCulture)}, not '{value}'.");
        return number;
    }
}
