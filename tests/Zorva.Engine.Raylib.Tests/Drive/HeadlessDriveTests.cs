/*
 * Runs driver scripts against the gallery scene on a host without a window and checks the exit
 * code, the printed lines and the dump files. Each test parses a script, hands it with the host to
 * HeadlessDrive.Run and then reads the output writer, the shots folder or the scene itself. The
 * constructor has to register the gallery before it loads it by name. xUnit builds a new instance
 * for each test, so hosts and folders are not shared.
 */
using Zorva.Engine.Drive;
using Zorva.Engine.Headless;
using Zorva.Gallery;

namespace Zorva.Engine.Raylib.Tests.Drive;

public sealed class HeadlessDriveTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(30);
    private readonly string _shots = Path.Combine(Path.GetTempPath(), $"drive-{Guid.NewGuid():N}");

    public HeadlessDriveTests()
    {
        GalleryScene.Register(_host.Engine);
        _host.Scenes.LoadAsync(GalleryScene.Name);
    }

    public void Dispose()
    {
        _host.Dispose();
        // Runs that take no shot may leave no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_shots))
            Directory.Delete(_shots, recursive: true);
    }

    [Fact]
    public void TheHeadlessHostRunsADriverFileAndItsShotsAreDrawListDumps()
    {
        var output = new StringWriter();
        var steps = DriveScript.Parse("wait Gallery/Pages/Widgets\ntap Gallery/Nav/Next\nwait Gallery/Pages/Text 1\nkey Enter\nsleep 0.5\nshot text\nquit\nshot never");

        int code = HeadlessDrive.Run(_host, steps, _shots, output);

        Assert.Equal(0, code);
        var lines = output.ToString().Trim().Split('\n');
        // The script has eight steps, but quit prints its own line and ends the run, so the last
        // shot leaves neither a line nor a file.
        Assert.Equal(7, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("ok   ", l, StringComparison.Ordinal));
        // Index 4 is the sleep step. The pattern takes 0.50 to 0.59 s, as a wait may end a little
        // late.
        Assert.Matches(@"^ok   sleep 0\.5 \(0\.5\d s\)", lines[4]);
        Assert.Contains("\"運命の恋は", File.ReadAllText(Path.Combine(_shots, "text.txt")), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_shots, "never.txt")));
    }

    /// <summary>
    /// Timed steps are matched only up to "(0.5" or the like because the overshoot varies. A tap
    /// does not wait for its target, so it fails at 0.00 s.
    /// </summary>
    [Theory]
    [InlineData("wait Gallery/Pages/Text 0.5", "FAIL wait Gallery/Pages/Text 0.5 (0.5", "no active object at Gallery/Pages/Text after 0.5 s")]
    [InlineData("tap Gallery/Nav/Nowhere", "FAIL tap Gallery/Nav/Nowhere (0.00 s)", "no object at Gallery/Nav/Nowhere")]
    [InlineData("tap Gallery/Pages/Effects", "FAIL tap Gallery/Pages/Effects (0.00 s)", "Gallery/Pages/Effects is not active")]
    [InlineData("gone Gallery/Pages/* 0.3", "FAIL gone Gallery/Pages/* 0.3 (0.3", "Widgets still active at Gallery/Pages/* after 0.3 s")]
    [InlineData("wait Gallery/Pages/*/Nowhere 0.3", "FAIL wait Gallery/Pages/*/Nowhere 0.3 (0.3", "no active object at Gallery/Pages/*/Nowhere after 0.3 s")]
    [InlineData("close Gallery/Pages/Widgets 0.6", "FAIL close Gallery/Pages/Widgets 0.6 (0.6", "Widgets still active at Gallery/Pages/Widgets after 0.6 s of Escape")]
    public void AFailingStepSaysWhyStopsTheRunAndExitsNonZero(string step, string start, string reason)
    {
        var output = new StringWriter();

        // The first wait passes, so the step under test fails second, and the shot behind it shows
        // whether the run really stopped.
        int code = HeadlessDrive.Run(_host, DriveScript.Parse($"wait Gallery\n{step}\nshot after"), _shots, output);

        Assert.Equal(1, code);
        string last = output.ToString().Trim().Split('\n')[^1];
        Assert.StartsWith(start, last, StringComparison.Ordinal);
        Assert.EndsWith(reason, last.TrimEnd('\r'), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_shots, "after.txt")));
    }

    [Fact]
    public void GoneWaitsUntilThePageIsHiddenAndAStarStandsForAnyChild()
    {
        var output = new StringWriter();
        var steps = DriveScript.Parse("wait Gallery/Pages/*\ntap Gallery/Nav/Next\ngone Gallery/Pages/Widgets 1\nwait Gallery/Pages/*/ScrollPanel 1\nquit");

        int code = HeadlessDrive.Run(_host, steps, null, output);

        // The output serves as the message, so a failure shows which step broke.
        Assert.True(code == 0, output.ToString());
        Assert.False(_host.Get("Gallery/Pages/Widgets").ActiveInHierarchy);
    }

    [Fact]
    public void ADragMovesTheScrollViewContent()
    {
        _host.Step();
        var content = _host.Get("Gallery/Pages/Text/ScrollPanel/Scroll/Content").Transform;
        // The finger moves 80 units up, from 1170 to 1090, and the sleep leaves time to settle.
        // The check below asks for more than half of that distance.
        var steps = DriveScript.Parse("tap Gallery/Nav/Next\nwait Gallery/Pages/Text\ndrag 375 1170 375 1090 0.3\nsleep 1");

        Assert.Equal(0, HeadlessDrive.Run(_host, steps, null, TextWriter.Null));

        Assert.True(content.AnchoredPosition.Y > 40, $"content at {content.AnchoredPosition.Y}");
    }
}
