using System.Globalization;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Platform;
using Zorva.Engine.Raylib;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Benchmarks;

/// <summary>
/// The novel page in the real window reading a long script, a row as soon as its line is whole, each row with a new
/// background and three new portraits from disk (the rows of <see cref="NovelRowStage"/>): resident memory along the way,
/// as the window host holds it (textures on the GPU, its heap policy), without forcing any collection.
/// </summary>
internal static class NovelWindowBench
{
    public static int Run(int rows, TextWriter output, string? frameLog = null)
    {
        string work = Path.Combine(Path.GetTempPath(), "zorva-novel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        string data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        NovelRowStage.StorePictures(data);
        using var engine = new EngineHost();
        engine.ConfigurePlatform(new PlatformOptions { DataFolder = data, Locale = "en_US.UTF-8" });
        var reader = new Reader(rows, output);
        engine.Scenes.Register("NovelBench", scene =>
        {
            var canvas = scene.Add(new GameObject("Canvas"));
            canvas.Transform.Stretch();
            var main = new GameObject("MainCanvas") { Components = { new Canvas() } };
            main.Transform.Stretch();
            canvas.Children.Add(main);
            main.Components.Add(reader);
        });
        engine.Scenes.LoadAsync("NovelBench");
        var options = DesktopOptions.FromArgs(["--stats", "--no-audio"]) with { FrameLogPath = frameLog };
        int code = DesktopHost.Run(engine, options, output);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rows read: {reader.Read}; collections gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}"));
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

    // Opens the page over the long script, then taps each row on as soon as its line is whole.
    private sealed class Reader(int rows, TextWriter output) : Component
    {
        private NovelDataManager? _page;

        public int Read { get; private set; }

        protected override void Update()
        {
            if (_page is null)
            {
                SessionState.Reset();
                NovelPageTemplate.Register(Host.Templates);
                NovelDataManager.Chapter_ID = "bench";
                _page = Host.Templates.Instantiate(NovelDataManager.TemplatePath, GameObject).GetComponent<NovelDataManager>()!;
                _page.Backend = new NovelRowStage.FixedScript(NovelRowStage.Script(rows + 1));
                return;
            }
            if (!_page.NextAction)
                return;
            if (Read == rows)
            {
                Host.Application.Quit();
                return;
            }
            _page.OnClickNextActionArea();
            Read++;
            if (Read is 1 or 100 or 250 or 500 or 750 || Read == rows)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"after {Read} rows: resident {Environment.WorkingSet / 1_048_576.0:F1} MiB, managed {GC.GetTotalMemory(false) / 1_048_576.0:F1} MiB, frame {Host.Time.FrameCount}"));
            }
        }
    }
}
