using Zorva.App.Resources;
using Zorva.Engine.Drive;
using Zorva.Engine.Raylib.Fonts;
using Zorva.Engine.Testing.Drawing;
using Zorva.Engine.UI.Drawing;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>Every screen the driver files visit, against the demo served by the real server, in each language: every
/// text reaches its contrast against what is drawn under it, stays inside its box and clear of the other texts, and
/// every character it shows is in one of the faces the desktop draws with (no missing-glyph box).</summary>
public sealed class ContrastTests : IAsyncLifetime, IDisposable
{
    private readonly TempFolder _data = new();
    private BackendServer _backend = null!;

    public async Task InitializeAsync() => _backend = await BackendServer.StartAsync(pack: "demo");

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    public void Dispose()
    {
        _data.Dispose();
        _fonts.Dispose();
    }

    private readonly FontChain _fonts = FontChain.Discover([], new Zorva.Engine.EngineHost().Log);

    private IEnumerable<string> MissingGlyphs(DrawList list) =>
        list.Commands.Where(c => c.Kind == DrawCommandKind.Text && c.Text is not null)
            .SelectMany(c => c.Text!.Glyphs.Where(g => g.CodePoint > ' ' && !_fonts.Covers(g.CodePoint))
                .Select(g => $"U+{g.CodePoint:X4} in \"{c.Text.PlainText}\" ({c.Source})"))
            .Distinct();

    [Theory]
    [InlineData("screens.drive", "en_US.UTF-8", null)]
    [InlineData("menu-pages.drive", "ja_JP.UTF-8", null)]
    [InlineData("tour.drive", "fr_FR.UTF-8", null)]
    [InlineData("read-line.drive", "en_US.UTF-8", "102:21")]
    [InlineData("read-line.drive", "ja_JP.UTF-8", "103:28")]
    [InlineData("read-backlog.drive", "fr_FR.UTF-8", "101:13")]
    [InlineData("read-backlog.drive", "ja_JP.UTF-8", "101:13")]
    [InlineData("settings.drive", "fr_FR.UTF-8", null)]
    [InlineData("settings.drive", "ja_JP.UTF-8", null)]
    [InlineData("read-view.drive", "en_US.UTF-8", "102:21")]
    [InlineData("home.drive", "ja_JP.UTF-8", null)]
    public void EveryTextOnTheDriversScreensReachesItsContrastAndFitsItsPlace(string file, string locale, string? read)
    {
        var steps = DriveScript.Parse(File.ReadAllText(Path.Combine(BackendServer.RepositoryRoot(), "scripts", "drive", file)));
        using var run = AppRun.Start(_backend, _data.Path, locale);
        // Laid out with the desktop's faces, so that what fits here fits in the window.
        run.Host.Engine.TextMeasurer = new FontTextMeasurer(_fonts);
        if (read?.Split(':') is [var chapter, var line])
            ChapterPreviewCtr.OpenWhenHomeShows(run.Host.Engine, "11", chapter, int.Parse(line, System.Globalization.CultureInfo.InvariantCulture));
        var failures = new List<string>();
        var output = new StringWriter();

        int code = HeadlessDrive.Run(run.Host, steps, null, output, TimeSpan.FromMinutes(3),
            (shot, list) =>
            {
                failures.AddRange(ContrastCheck.Check(list).Select(f => $"{shot}: {f}"));
                failures.AddRange(MissingGlyphs(list).Select(g => $"{shot}: no face has {g}"));
                failures.AddRange(TextFitCheck.Check(list).Select(f => $"{shot}: {f}"));
            });

        Assert.True(code == 0, output + string.Join('\n', run.Log.TakeLast(15)));
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }
}
