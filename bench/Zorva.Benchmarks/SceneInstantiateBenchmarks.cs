/*
 * Measures the cost of opening and closing a page inside a living canvas. Setup registers the page
 * template by path and runs a frame, then each pass of OpenAndClosePage instantiates it under the
 * shared _canvas and destroys it again. Both frames belong to the pass, since the destroy takes
 * effect only in the second.
 */
using BenchmarkDotNet.Attributes;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.Benchmarks;

/// <summary>Opening and closing a page: copying a 500-object template into the scene, then destroying it.</summary>
[MemoryDiagnoser]
public class SceneInstantiateBenchmarks
{
    private EngineHost _engine = null!;
    private GameObject _canvas = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineHost();
        _canvas = _engine.Scenes.CreateScene("Bench").Add(new GameObject("MainCanvas") { Components = { new Canvas() } });
        _engine.Templates.Register("Prefab/Canvas/Main/BookPage", () =>
        {
            var page = new GameObject("BookPage") { Components = { new Image() } };
            // Each chapter adds five objects, itself and four children, so the page comes to 1 +
            // 100 * 5 = 501.
            for (int i = 0; i < 100; i++)
            {
                page.Children.Add(new GameObject($"Chapter{i}")
                {
                    Components = { new Image(), new Button() },
                    Children =
                    {
                        new GameObject("Title") { Components = { new Text { Value = $"Chapter {i}" } } },
                        new GameObject("Lock") { Components = { new Image() } },
                        new GameObject("New") { Components = { new Image() } },
                        new GameObject("Cost") { Components = { new Text { Value = "1" } } },
                    },
                });
            }
            return page;
        });
        _engine.RunFrame(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>Instantiate the page, run a frame, destroy it and run the frame that applies the destroy.</summary>
    [Benchmark]
    public void OpenAndClosePage()
    {
        var page = _engine.Templates.Instantiate("Prefab/Canvas/Main/BookPage", _canvas);
        _engine.RunFrame(1 / 60.0);
        page.Destroy();
        // Without this frame the destroyed page would still be pending when the next pass adds
        // another, and passes would not start from the same scene.
        _engine.RunFrame(1 / 60.0);
    }
}
