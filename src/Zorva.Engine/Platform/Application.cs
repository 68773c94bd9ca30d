using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Zorva.Engine.Diagnostics;

namespace Zorva.Engine.Platform;

/// <summary>The application facade: data folder, version, quitting, pausing, device facts, URLs and the log's listeners.</summary>
/// <remarks>Used on the frame loop; pause notifications and listeners are delivered there.</remarks>
public sealed class Application
{
    private readonly EngineLog _log;
    private readonly List<Uri> _openedUrls = [];
    private readonly Lazy<string> _deviceId;
    private int _loopThread;

    internal Application(PlatformOptions options, EngineLog log)
    {
        Options = options;
        _log = log;
        _loopThread = Environment.CurrentManagedThreadId;
        DataPath = DataFolders.Resolve(options);
        Version = options.AppVersion ?? VersionOfEntryAssembly();
        SystemLanguage = SystemLocale.LanguageCode(options.Locale, CultureInfo.CurrentUICulture);
        SystemLanguageName = SystemLocale.LanguageName(SystemLanguage);
        Notifications = new LocalNotifications(log, options.NotificationsPermitted);
        Permissions = new RuntimePermissions(log);
        _deviceId = new Lazy<string>(LoadDeviceId);
    }

    /// <summary>The settings the facade was made with.</summary>
    public PlatformOptions Options { get; }

    /// <summary>The app's persistent, writable data folder (absolute; created on first write).</summary>
    public string DataPath { get; }

    /// <summary>The folder for screenshots (see <see cref="PicturesFolder.Resolve"/>); looked up at each call, as a reader may change it.</summary>
    public string PicturesPath => PicturesFolder.Resolve(Options, File.Exists, path => File.ReadAllText(path));

    /// <summary>The app version, e.g. "1.4.0".</summary>
    public string Version { get; }

    /// <summary>Whether <see cref="Quit"/> has been called; the host ends the run after the current frame.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Whether the app is in the background.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The system language as a two-letter code, e.g. "ja".</summary>
    public string SystemLanguage { get; }

    /// <summary>The English name of the system language, e.g. "Japanese".</summary>
    public string SystemLanguageName { get; }

    /// <summary>The installation's unique identifier: 32 hexadecimal digits, stored in the data folder.</summary>
    public string DeviceUniqueId => _deviceId.Value;

    /// <summary>The device model, e.g. the machine's product name.</summary>
    public string DeviceModel { get; } = ReadDeviceModel();

    /// <summary>The operating system's description, e.g. "Linux 6.1.0-18-amd64 …".</summary>
    public string OperatingSystem { get; } = RuntimeInformation.OSDescription;

    /// <summary>How far the network reaches now; loopback counts as a local network.</summary>
    public Reachability Reachability => Options.Reachability ?? NetworkProbe.Probe();

    /// <summary>What opens checked addresses; null (the headless default) only records them.</summary>
    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>What gives memory that is no longer used back to the system, or null (the headless default: nothing).</summary>
    /// <remarks>A window host sets one; the app asks for it where a moment's pause goes unseen (a chapter just opened
    /// behind its fade), after the work that leaves the most behind (a script read, sounds and pictures decoded).</remarks>
    public Action? MemoryTrimmer { get; set; }

    /// <summary>Gives memory no longer used back to the system, if the host knows how; see <see cref="MemoryTrimmer"/>.</summary>
    public void TrimMemory() => MemoryTrimmer?.Invoke();

    /// <summary>Every address accepted by <see cref="OpenUrl"/>, in order.</summary>
    public IReadOnlyList<Uri> OpenedUrls => _openedUrls;

    /// <summary>Local notifications (desktop stand-in).</summary>
    public LocalNotifications Notifications { get; }

    /// <summary>Runtime permissions (desktop stand-in).</summary>
    public RuntimePermissions Permissions { get; }

    /// <summary>Free space of the disk that holds the data folder, in whole megabytes (1 MB = 1,048,576 bytes); 0 when unknown.</summary>
    public long FreeSpaceMegabytes => FreeSpace.Megabytes(DataPath);

    /// <summary>Raised when the app is asked to quit.</summary>
    public event Action? QuitRequested;

    /// <summary>Raised with true when the app goes to the background and false when it returns.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Asks the host to end the app.</summary>
    public void Quit()
    {
        if (IsQuitRequested)
            return;
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }

    /// <summary>Called by the host when the window loses or regains the foreground; listeners hear only changes.</summary>
    public void NotifyPause(bool paused)
    {
        if (paused == IsPaused)
            return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Opens an http, https or mailto address in the browser or mail program; other addresses are refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        var uri = UrlPolicy.Check(url, out string reason);
        if (uri is null)
        {
            _log.Warning($"OpenUrl refused: {reason} ({Shorten(url)})");
            return false;
        }
        _openedUrls.Add(uri);
        if (UrlOpener is null || UrlOpener.Open(uri))
            return true;
        _log.Warning($"OpenUrl: nothing could open {uri.Scheme} addresses");
        return false;
    }

    /// <summary>Adds a log listener that hears lines written on the frame loop only; dispose the handle to remove it.</summary>
    public IDisposable AddLogListener(Action<LogEntry> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return _log.AddListener(entry =>
        {
            if (Environment.CurrentManagedThreadId == Volatile.Read(ref _loopThread))
                listener(entry);
        });
    }

    internal void MarkLoopThread() => Volatile.Write(ref _loopThread, Environment.CurrentManagedThreadId);

    private string LoadDeviceId()
    {
        string id = DeviceIdentity.LoadOrCreate(DataPath, out string? problem);
        if (problem is not null)
            _log.Warning($"The stored device identifier: {problem}");
        return id;
    }

    private static string Shorten(string? url) =>
        url is null ? "null" : url.Length <= 80 ? url : url[..80] + "…";

    private static string VersionOfEntryAssembly()
    {
        var assembly = Assembly.GetEntryAssembly();
        string? informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
            return informational.Split('+')[0];
        return assembly?.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    private static string ReadDeviceModel()
    {
        foreach (string path in (string[])["/sys/class/dmi/id/product_name", "/sys/firmware/devicetree/base/model"])
        {
            try
            {
                string model = File.ReadAllText(path).Trim('\0', ' ', '\n', '\r');
                if (model.Length > 0)
                    return model;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not every machine exposes its model; fall through to the generic name.
            }
        }
        return $"{RuntimeInformation.OSArchitecture} desktop";
    }
}
