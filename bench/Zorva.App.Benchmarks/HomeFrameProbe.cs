/*
 * Measures what the engine spends per frame on the home page, with no window opened. RunAsync
 * starts a headless host on a temporary data folder, serves generated pictures from a loopback
 * server, gives the home manager a ready-made answer and times that build. It then times frames
 * while the pictures load, and after that a run of scripted drags in which the frame and its draw
 * list are timed apart. The main canvas must be active before the home object is looked up, and
 * the server must be running before the answer is written, because the answer contains its
 * address.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.App.State;
using Zorva.Engine.Headless;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Platform;

namespace Zorva.App.Benchmarks;

/// <summary>The engine's share of a home-page frame (update, layout, draw list) without a window, covers left as placeholders.</summary>
internal static class HomeFrameProbe
{
    public static async Task RunAsync(TextWriter output)
    {
        using var host = HeadlessHost.Start();
        using var data = new TempDataFolder();
        host.Engine.ConfigurePlatform(data.Options());
        SessionState.Reset();
        AppScenes.Register(host.Engine);
        host.LoadScene("ViewScene");
        host.Step();
        GameData.User_Lang = "en";
        Manager_Home.First_open = true;
        var main = host.Get(ScenePaths.MainCanvas).GetComponent<MainCanvasCtr>()!;
        main.ActiveHome(true);
        var media = Zorva.MediaGen.MediaGenerator.EnsureGenerated(Path.Combine(data.FolderPath, "media"));
        byte[] Read(string id) => File.ReadAllBytes(media.Files.Single(f => f.Id == id).Path);
        byte[][] covers = [.. media.Files.Where(f => f.Kind == Zorva.MediaGen.GeneratedKind.Book).Select(f => File.ReadAllBytes(f.Path))];
        byte[][] banners = [.. media.Files.Where(f => f.Kind == Zorva.MediaGen.GeneratedKind.Banner).Select(f => File.ReadAllBytes(f.Path))];
        await using var server = await HomeWindowBench.PictureServer(covers, banners, Read("home_bg"));
        // The port is chosen when the server starts, so the address can only be read afterwards.
        // The trailing slash is cut because HomeAnswer appends paths such as /c/0.png.
        string root = server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        var home = host.Get(ScenePaths.MainCanvas + "/Home");
        // The clock starts before the call's arguments are evaluated, so the figure includes
        // writing the answer and parsing it, not just the manager's callback.
        long build = Stopwatch.GetTimestamp();
        home.GetComponent<Manager_Home>()!.CallBack_HomeAPI(Api.ServerRequestCtr.Api.home, JsonNode.Parse(HomeWindowBench.HomeAnswer(root)));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"build {Stopwatch.GetElapsedTime(build).TotalMilliseconds:0.0} ms"));
        // The covers of the first build arrive while frames go on: none of their decoding may land on a frame.
        host.WaitsForBackgroundWork = false;
        var arriving = new List<double>();
        long started = Stopwatch.GetTimestamp();
        // Stops when no loader is busy, or after 30 seconds so that a picture that stays out
        // cannot hold the probe up.
        while (home.GetComponentsInChildren<TextureGet_Home>().Any(l => l.IsLoading) && Stopwatch.GetElapsedTime(started).TotalSeconds < 30)
        {
            long f = Stopwatch.GetTimestamp();
            host.Engine.RunFrame(1 / 60.0);
            arriving.Add(Stopwatch.GetElapsedTime(f).TotalMilliseconds);
            // Gives the loading work time between frames; the pause lies outside the timed span.
            await Task.Delay(1);
        }
        int shown = home.GetComponentsInChildren<TextureGet_Home>().Count(l => l.ShowsPicture);
        output.WriteLine("slowest frames while they arrived (frame: ms): " + string.Join(", ", arriving.Select((t, i) => (t, i)).OrderByDescending(p => p.t).Take(5)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.i}: {p.t:0.0}"))));
        output.WriteLine($"{shown} pictures arrived in {Stopwatch.GetElapsedTime(started).TotalSeconds:0.0} s over {arriving.Count} frames: engine frame {Figures(arriving)}");
        var frames = new List<double>();
        var lists = new List<double>();
        var state = host.Engine.Input;
        // Each round runs 22 frames for the first drag (1 press, 15 moves, 6 after release) and 15
        // for the second, so 20 rounds give 740 samples.
        for (int round = 0; round < 20; round++)
        {
            // A scroll down the page, then a sideways flick on a shelf.
            Drag(new Vector2(375, 300), new Vector2(375, 900), 15);
            Drag(new Vector2(650, 600), new Vector2(150, 600), 8);
        }
        void Drag(Vector2 from, Vector2 to, int steps)
        {
            state.PressPointer(from);
            Frame();
            for (int i = 1; i <= steps; i++)
            {
                // The cast keeps the division fractional; in integers it would be 0 until the last
                // step. The last step is exactly 1 and lands on the end point.
                state.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
                Frame();
            }
            state.ReleasePointer(to);
            for (int i = 0; i < 6; i++)
                Frame();
        }
        void Frame()
        {
            long t = Stopwatch.GetTimestamp();
            host.Engine.RunFrame(1 / 60.0);
            frames.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            t = Stopwatch.GetTimestamp();
            host.Engine.BuildDrawList();
            lists.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        static string Figures(List<double> times)
        {
            // Works on a sorted copy, so the caller's list keeps its frame order. With 740 samples
            // p50 is index 370 and p99 index 732; the list must not be empty.
            var sorted = times.Order().ToArray();
            return string.Create(CultureInfo.InvariantCulture, $"p50 {sorted[sorted.Length / 2]:0.00} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:0.00} ms, max {sorted[^1]:0.00} ms");
        }
        output.WriteLine($"{frames.Count} frames: engine frame {Figures(frames)}; draw list {Figures(lists)}; {host.Engine.BuildDrawList().Commands.Count} commands");
    }
}
