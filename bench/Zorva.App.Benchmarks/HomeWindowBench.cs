/*
 * Runs the home page in the real window under a written driver script and reports how many covers
 * were shown and kept on disk. RunAsync prepares a temporary folder, the pictures, the loopback
 * server and the script, then registers a scene holding a BenchStage and blocks in the desktop
 * host until the window closes. Inside the window, BenchStage waits for the main canvas, builds
 * the page once from HomeAnswer and keeps counting its loaders. Its static Last carries those
 * counts back to RunAsync for the closing line. HomeFrameProbe reuses HomeAnswer and
 * PictureServer.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Json;
using Zorva.Engine.Platform;
using Zorva.Engine.Raylib;
using Zorva.Engine.Scene;
using Zorva.MediaGen;

namespace Zorva.App.Benchmarks;

/// <summary>
/// The home page with 20 shelves of 30 covers in the real window: every cover a different address on a loopback
/// server (so each is fetched, decoded and kept on disk), scrolled and flicked by a driver for ten seconds.
/// </summary>
internal static class HomeWindowBench
{
    /// <summary>
    /// Together these give 600 cover addresses, numbered 0 to 599 across the shelves; the answer's
    /// ids and the closing report both rest on them.
    /// </summary>
    public const int Shelves = 20;
    public const int CoversPerShelf = 30;

    public static async Task<int> RunAsync(double seconds, bool flicks, TextWriter output, string? frameLog = null)
    {
        // A random suffix gives each run its own folder, so no picture kept by an earlier run can
        // spare this one a download.
        string work = Path.Combine(Path.GetTempPath(), "zorva-home-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(work);
        var media = MediaGenerator.EnsureGenerated(Path.Combine(work, "media"));
        byte[][] covers = [.. media.Files.Where(f => f.Kind == GeneratedKind.Book).Select(f => File.ReadAllBytes(f.Path))];
        byte[][] banners = [.. media.Files.Where(f => f.Kind == GeneratedKind.Banner).Select(f => File.ReadAllBytes(f.Path))];
        byte[] background = File.ReadAllBytes(media.Files.Single(f => f.Id == "home_bg").Path);
        await using var server = await PictureServer(covers, banners, background);
        string root = server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');

        string drive = Path.Combine(work, "home.drive");
        File.WriteAllText(drive, Script(seconds, flicks));
        using var engine = new EngineHost();
        engine.ConfigurePlatform(new PlatformOptions { DataFolder = Path.Combine(work, "data"), Locale = "en_US.UTF-8" });
        AppScenes.Register(engine);
        engine.Scenes.Register("HomeBench", scene => scene.Add(new GameObject("HomeBench") { Components = { new BenchStage(HomeAnswer(root)) } }));
        engine.Scenes.LoadAsync("ViewScene");
        engine.Scenes.LoadAsync("HomeBench");
        var options = DesktopOptions.FromArgs(["--drive", drive, "--shots", work, "--stats", "--no-audio"]) with { FrameLogPath = frameLog };
        int code = DesktopHost.Run(engine, options, output);
        // Null if no frame ever updated the stage, in which case the report says 0 of 0. The kept
        // files must be counted before the folder is deleted below; the collection counts are for
        // the whole process, picture generation included.
        var stage = BenchStage.Last;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"covers: {stage?.Loaded ?? 0} of {stage?.Asked ?? 0} shown from {covers.Length} pictures at {Shelves * CoversPerShelf} addresses; " +
            $"{Directory.GetFiles(Path.Combine(work, "data"), "url_*.img", SearchOption.AllDirectories).Length} kept on disk; " +
            $"collections gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}"));
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner.
        }
        return code;
    }

    // Alternating long scrolls down the page and quick sideways flicks on the shelf in view, then back up.
    private static string Script(double seconds, bool flicks)
    {
        var lines = new StringBuilder("wait Canvas/MainCanvas/Home 20\nsleep 0.5\n");
        double spent = 0;
        int i = 0;
        while (spent < seconds)
        {
            // Five rounds scroll down, then three scroll up. A downward drag covers 600 units and
            // an upward one 700, so eight rounds move the pointer a net 5 × 600 − 3 × 700 = 900
            // units down the page.
            bool down = i % 8 < 5;
            lines.Append(down ? "drag 375 1050 375 450 0.25\n" : "drag 375 350 375 1050 0.25\n");
            if (flicks)
                lines.Append(i % 2 == 0 ? "drag 650 700 150 700 0.12\n" : "drag 150 700 650 700 0.12\n");
            lines.Append("sleep 0.15\n");
            // One round counts as 0.57 s, so ten seconds give 18 rounds. The flick's 0.12 s is
            // counted even when flicks are off, which keeps the number of scrolls the same in both
            // modes.
            spent += 0.25 + 0.12 + 0.15 + 3 / 60.0;
            i++;
        }
        lines.Append("shot home-bench\nquit\n");
        return lines.ToString();
    }

    internal static string HomeAnswer(string root)
    {
        // Cover ids run on from shelf to shelf: shelf index 2, cover 5 gets 2 × 30 + 5 = 65 and
        // the address /c/65.png. The flags repeat with different periods (4, 5, 9 and 3), so
        // covers carry mixed combinations: cover 8 has "new" and "cs" set but not "pur". The root
        // is inserted unescaped, so it must be a plain address without a trailing slash.
        var shelves = Enumerable.Range(0, Shelves).Select(s =>
            $"{{\"tit\":\"Shelf {s + 1}\",\"chp\":[" + string.Join(',', Enumerable.Range(0, CoversPerShelf).Select(c =>
                $"{{\"id\":\"{s * CoversPerShelf + c}\",\"main_cover_file_url\":\"{root}/c/{s * CoversPerShelf + c}.png\",\"new\":{(c % 4 == 0 ? "true" : "false")}," +
                $"\"pur\":{(c % 5 == 0 ? "true" : "false")},\"op\":false,\"cs\":{(c % 9 == 8 ? "true" : "false")},\"plg\":false,\"include_free_chapter\":{(c % 3 == 0 ? "true" : "false")}}}")) + "]}");
        // Six banners alternate between "book" (even) and "web" (odd) links.
        string fea = string.Join(',', Enumerable.Range(0, 6).Select(b => $"{{\"lt\":\"{(b % 2 == 0 ? "book" : "web")}\",\"url\":\"{root}/b/{b}.png\",\"link\":\"{b}\"}}"));
        string design = $"{{\"bg\":{{\"id\":\"home_bg\",\"url\":\"{root}/d/bg.png\"}},\"par\":false,\"pop\":false}}";
        return $"{{\"data\":{{\"img\":{{\"img\":{design},\"fea\":[{fea}]}},\"tit\":[{string.Join(',', shelves)}]}}}}";
    }

    /// <summary>
    /// Returns a server that is already listening; the caller must dispose it. The picture arrays
    /// must not be empty, since the routes take the number modulo their length.
    /// </summary>
    internal static async Task<WebApplication> PictureServer(byte[][] covers, byte[][] banners, byte[] background)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free one, so callers read the real address from the
        // server's features.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        // Keeps request logging out of the benchmark's printed figures and out of its timings.
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // Dated, as the real server's files are, so that a kept picture is confirmed with a 304 and no body.
        var date = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // Addresses outnumber pictures, so they wrap round: with 8 covers, /c/65.png would serve
        // picture 1. Each address is still distinct to the app.
        app.MapGet("/c/{n:int}.png", (int n) => Results.Bytes(covers[n % covers.Length], "image/png", lastModified: date));
        app.MapGet("/b/{n:int}.png", (int n) => Results.Bytes(banners[n % banners.Length], "image/png", lastModified: date));
        app.MapGet("/d/bg.png", () => Results.Bytes(background, "image/png", lastModified: date));
        await app.StartAsync();
        return app;
    }

    /// <summary>Builds the home page from the answer once the main view is there, as a signed-in start would.</summary>
    private sealed class BenchStage(string answer) : Component
    {
        /// <summary>
        /// Set on each update, so the counts can still be read after the host has returned.
        /// </summary>
        public static BenchStage? Last { get; private set; }

        public int Asked { get; private set; }
        public int Loaded { get; private set; }

        private bool _built;

        protected override void Update()
        {
            Last = this;
            var main = Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
            // The canvas may not exist in the first frames, so the search is repeated until it
            // does. The flag is raised before the build, so the page is built only once.
            if (!_built && main is not null)
            {
                _built = true;
                GameData.User_Lang = "en";
                Manager_Home.First_open = true;
                main.ActiveHome(true);
                Host.Scenes.Find(ScenePaths.MainCanvas + "/Home")!.GetComponent<Manager_Home>()!
                    .CallBack_HomeAPI(Api.ServerRequestCtr.Api.home, JsonNode.Parse(answer));
            }
            // Counting walks the whole home tree, so it happens on every 30th frame only; what
            // changes after the last such frame is not in the report.
            if (_built && Host.Time.FrameCount % 30 == 0)
                Count();
        }

        private void Count()
        {
            var loaders = Host.Scenes.Find(ScenePaths.MainCanvas + "/Home")!.GetComponentsInChildren<TextureGet_Home>();
            // The maximum is kept so that loaders which later disappear or drop their picture do
            // not lower the figures.
            Asked = Math.Max(Asked, loaders.Count(l => l.URL.Length > 0));
            Loaded = Math.Max(Loaded, loaders.Count(l => l.ShowsPicture));
        }
    }
}
