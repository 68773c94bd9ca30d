/*
 * Checks the engine's platform services: the stored device identifier and its copy, opening
 * addresses, pause and quit signals, log listeners and device facts. Tests create engines through
 * Host, which configures them with the given options and records them for disposal. Several hosts
 * on one folder act as successive runs of a program that must agree on what is stored. Dispose
 * releases the hosts first and the folder they use last.
 */
using Zorva.Engine.Diagnostics;
using Zorva.Engine.Headless;
using Zorva.Engine.Platform;
using Zorva.Engine.Testing;
using Zorva.Engine.Testing.Platform;

namespace Zorva.Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly List<EngineHost> _hosts = [];

    public void Dispose()
    {
        _hosts.ForEach(h => h.Dispose());
        _folder.Dispose();
    }

    [Fact]
    public void DeviceIdIsStableAcrossHostsOnOneFolderAndDiffersBetweenFolders()
    {
        using var other = new TempDataFolder();

        string first = Host(_folder.Options()).Application.DeviceUniqueId;
        string second = Host(_folder.Options()).Application.DeviceUniqueId;
        string elsewhere = Host(other.Options()).Application.DeviceUniqueId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        Assert.NotEqual(first, elsewhere);
        // The file holds the bare 32 digits, with no line break or other text around them.
        Assert.Equal(first, File.ReadAllText(_folder.File("device-id")));
    }

    [Fact]
    public void AHeadlessTempDataFolderHoldsTheDeviceIdAndGoesWithTheHost()
    {
        var host = HeadlessHost.Start();
        var folder = host.UseTempDataFolder();

        string id = host.Engine.Application.DeviceUniqueId;
        Assert.Equal(id, File.ReadAllText(folder.File("device-id")));
        host.Dispose();

        // The host owns the folder it was given by UseTempDataFolder: disposing the host is enough
        // to remove it.
        Assert.False(Directory.Exists(folder.FolderPath));
    }

    [Fact]
    public void ACorruptStoredDeviceIdIsReplacedAndTheReplacementLogged()
    {
        // This fresh folder has no device-id.copy, so there is nothing to restore from: a new id
        // is made and the damaged text is kept in device-id.broken.
        File.WriteAllText(_folder.File("device-id"), "not an id");
        var host = Host(_folder.Options());
        var warnings = Collect(host, LogLevel.Warning);

        string id = host.Application.DeviceUniqueId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(_folder.File("device-id")));
        Assert.Equal("not an id", File.ReadAllText(_folder.File("device-id.broken")));
        Assert.Contains(warnings, w => w.Contains("device identifier", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last case is 31 hexadecimal digits, one short of an id, so a file cut off by one
    /// character counts as damaged too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("\0\0\0\0")]
    [InlineData("0123456789abcdef0123456789abcde")]
    public void ADamagedDeviceIdFileIsRestoredFromItsCopy(string damage)
    {
        // Reading the id for the first time writes both the file and its copy.
        string first = Host(_folder.Options()).Application.DeviceUniqueId;
        Assert.Equal(first, File.ReadAllText(_folder.File("device-id.copy")));
        File.WriteAllText(_folder.File("device-id"), damage);

        string again = Host(_folder.Options()).Application.DeviceUniqueId;

        Assert.Equal(first, again);
        Assert.Equal(first, File.ReadAllText(_folder.File("device-id")));
    }

    [Fact]
    public void AnIdWrittenInUpperCaseIsTheSameId()
    {
        string first = Host(_folder.Options()).Application.DeviceUniqueId;
        File.WriteAllText(_folder.File("device-id"), first.ToUpperInvariant() + "\n");
        // With the copy gone, the id can only come from the upper-case file. It must be read
        // despite the case and the trailing line break, and the copy written anew in lower case.
        File.Delete(_folder.File("device-id.copy"));

        Assert.Equal(first, Host(_folder.Options()).Application.DeviceUniqueId);
        Assert.Equal(first, File.ReadAllText(_folder.File("device-id.copy")));
    }

    [Fact]
    public void AnIdFileThatCannotBeReadNowIsNotWrittenOver()
    {
        File.WriteAllText(_folder.File("device-id"), "0123456789abcdef0123456789abcdef");
        // Holding the file open with FileShare.None makes reading fail although its content is
        // intact. The host must still give a well-formed id for the time being, but must not treat
        // the file as damaged and replace it.
        using (new FileStream(_folder.File("device-id"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            string during = Host(_folder.Options()).Application.DeviceUniqueId;
            Assert.Matches("^[0-9a-f]{32}$", during);
        }

        Assert.Equal("0123456789abcdef0123456789abcdef", File.ReadAllText(_folder.File("device-id")));
        Assert.Equal("0123456789abcdef0123456789abcdef", Host(_folder.Options()).Application.DeviceUniqueId);
    }

    /// <summary>
    /// The scheme is matched without regard to case, and an http address needs a host. "--help" and
    /// "example.com/page" have no scheme, so they are refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy?lang=ja", true)]
    [InlineData("HTTP://example.com/", true)]
    [InlineData("mailto:support@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com/page", false)]
    [InlineData("http:///no-host", false)]
    [InlineData("", false)]
    public void OnlyHttpHttpsAndMailtoAddressesAreOpened(string url, bool opened)
    {
        var host = Host(_folder.Options());
        var warnings = Collect(host, LogLevel.Warning);

        Assert.Equal(opened, host.Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, host.Application.OpenedUrls.Count);
        // A refusal returns false, leaves OpenedUrls empty and logs exactly one warning.
        Assert.Equal(opened ? 0 : 1, warnings.Count(w => w.StartsWith("OpenUrl refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void MailTextsAreEscapedBeforeTheyReachTheOpener()
    {
        var host = Host(_folder.Options());
        var opener = new RecordingOpener();
        host.Application.UrlOpener = opener;

        // Subject and body are given raw, with Japanese text, angle brackets, line breaks and
        // spaces that may not stand in an address.
        host.Application.OpenUrl("mailto:support@example.com?subject=【Zorva】お問い合わせ<42>&body=\n\nID : 42 & more");

        var uri = Assert.Single(opener.Opened);
        Assert.Equal("mailto", uri.Scheme);
        Assert.DoesNotContain(' ', uri.AbsoluteUri);
        // Each line break has become %0A and each space %20; in the subject, 【 has become its
        // three UTF-8 bytes, E3 80 90.
        Assert.Contains("body=%0A%0AID%20:%2042%20&%20more", uri.AbsoluteUri, StringComparison.Ordinal);
        Assert.Contains("subject=%E3%80%90Zorva%E3%80%91", uri.AbsoluteUri, StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheSystemOpenerPassesTheAddressAsOneArgumentWithoutAShell()
    {
        string launcher = _folder.File("launcher.sh");
        string received = _folder.File("received.txt");
        // The script writes the number of its arguments and the first of them, parted by a bar, so
        // that splitting or expansion by a shell would show in the file.
        File.WriteAllText(launcher, $"#!/bin/sh\nprintf '%s|%s' \"$#\" \"$1\" > '{received}'\n");
        // The system will not start the script without the execute right, which a newly written
        // file lacks.
        File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var host = Host(_folder.Options());
        var opener = new SystemUrlOpener(launcher);
        host.Application.UrlOpener = opener;

        // In a shell, the semicolon would end the command, ${IFS} would turn into a blank and so
        // run "touch pwned", and $(id) would be replaced by output.
        Assert.True(host.Application.OpenUrl("https://example.com/a?b=1;touch${IFS}pwned&c=$(id)"));
        // The launcher is a process of its own, so its output can be read only after it has ended.
        Assert.True(opener.LastProcess!.WaitForExit(TimeSpan.FromSeconds(20)));

        // The 1 says that the whole address came as one argument. Only the braces were
        // percent-encoded, and the rest arrived unexpanded.
        Assert.Equal("1|https://example.com/a?b=1;touch$%7BIFS%7Dpwned&c=$(id)", File.ReadAllText(received));
        Assert.False(File.Exists(_folder.File("pwned")));
    }

    [Fact]
    public void AnOpenerThatFailsMakesOpenUrlReportFailure()
    {
        var host = Host(_folder.Options());
        // The address used below is acceptable, so the false result can come only from the opener.
        host.Application.UrlOpener = new RecordingOpener { Succeeds = false };

        Assert.False(host.Application.OpenUrl("https://example.com/"));
    }

    [Fact]
    public void PauseListenersHearOnlyChangesAndQuitIsRaisedOnce()
    {
        var app = Host(_folder.Options()).Application;
        var heard = new List<bool>();
        int quits = 0;
        app.PauseChanged += heard.Add;
        app.QuitRequested += () => quits++;

        app.NotifyPause(true);
        // Repeats the state already set, so it is not passed on: three calls give two
        // notifications.
        app.NotifyPause(true);
        app.NotifyPause(false);
        app.Quit();
        app.Quit();

        Assert.Equal([true, false], heard);
        Assert.Equal(1, quits);
        Assert.True(app.IsQuitRequested);
    }

    [Fact]
    public void LogListenersHearTheLoopThreadOnly()
    {
        var host = Host(_folder.Options());
        var heard = new List<string>();
        using var subscription = host.Application.AddLogListener(entry => heard.Add(entry.Message));

        host.Log.Info("on the loop");
        var background = new Thread(() => host.Log.Info("in the background"));
        background.Start();
        // Joining puts the background message before the error in time, so its absence from the
        // list is not a matter of timing.
        background.Join();
        host.Log.Error("an error");

        Assert.Equal(["on the loop", "an error"], heard);
    }

    [Fact]
    public void FreeSpaceIsReportedInWholeMegabytesOfTheDataDisk()
    {
        // The data folder does not exist yet, so the free space has to be found without it being
        // there.
        var app = Host(_folder.Options(o => o with { DataFolder = _folder.File("not/yet/created") })).Application;
        long expected = new DriveInfo(_folder.FolderPath).AvailableFreeSpace / (1024 * 1024);

        // Other programs may use the disk between the two readings, hence 64 MB either way. The
        // lower bound of at least 1 means that a reported 0 fails.
        Assert.InRange(app.FreeSpaceMegabytes, Math.Max(1, expected - 64), expected + 64);
    }

    [Fact]
    public void DeviceFactsAreFilledIn()
    {
        // In a locale of the form ja_JP.UTF-8, the part before the underscore is the language.
        var app = Host(_folder.Options(o => o with { Locale = "ja_JP.UTF-8", AppVersion = "2.3.4" })).Application;

        Assert.Equal("ja", app.SystemLanguage);
        Assert.Equal("Japanese", app.SystemLanguageName);
        Assert.Equal("2.3.4", app.Version);
        Assert.False(string.IsNullOrWhiteSpace(app.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(app.OperatingSystem));
        Assert.Equal(_folder.FolderPath, app.DataPath);
    }

    private EngineHost Host(PlatformOptions options)
    {
        var host = new EngineHost();
        host.ConfigurePlatform(options);
        _hosts.Add(host);
        return host;
    }

    /// <summary>
    /// Returns the list at once while the listener goes on filling it, so call this before the
    /// action whose messages are wanted. Only entries of exactly the given level are kept.
    /// </summary>
    private static List<string> Collect(EngineHost host, LogLevel level)
    {
        var lines = new List<string>();
        host.Log.AddListener(entry =>
        {
            if (entry.Level == level)
                lines.Add(entry.Message);
        });
        return lines;
    }

    /// <summary>
    /// Keeps the addresses instead of starting a program and answers with Succeeds, so a test can
    /// act out a system that fails to open them. An address is recorded in either case.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Succeeds { get; init; } = true;

        public bool Open(Uri url)
        {
            Opened.Add(url);
            return Succeeds;
        }
    }
}
