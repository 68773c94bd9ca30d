/*
 * Measures what one frame costs for a long list UI. Setup builds the tree once through Row and
 * Child, runs three frames and checks the result, and the benchmark methods then reuse that
 * engine. FrameWithPointer and HitTest walk a fixed ring of points by advancing the shared _frame
 * counter, while FrameAndDrawList leaves the pointer alone.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.Benchmarks;

/// <summary>One frame of a 2,000-object UI tree: a canvas with 400 list rows of five objects each (most rows off screen).</summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private const int Rows = 400;
    private EngineHost _engine = null!;
    private Vector2[] _points = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineHost();
        var canvas = new GameObject("Canvas") { Components = { new Canvas() } };
        canvas.Transform.Stretch();
        for (int i = 0; i < Rows; i++)
            canvas.Children.Add(Row(i));
        _engine.Scenes.CreateScene("Bench").Add(canvas);
        // The points are fixed so that runs compare. x is 20 + i * 11 and does not wrap, ending at
        // 713 for i = 63; y does wrap, so i = 36 gives 1332 % 1300 = 32 and y = 42.
        _points = [.. Enumerable.Range(0, 64).Select(i => new Vector2(20 + i * 11 % 700, 10 + i * 37 % 1300))];
        for (int i = 0; i < 3; i++)
            _engine.RunFrame(1 / 60.0);
        // A row carries six components (four images, a text and a button), so a full tree has at
        // least 2,400 and passes this floor of 2,000. A tree that failed to build stops the run
        // instead of giving a fast but meaningless figure.
        if (_engine.Scenes.Find("Canvas")!.GetComponentsInChildren<Component>().Count < 5 * Rows)
            throw new InvalidOperationException("The tree was not built.");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>A whole frame with the pointer moving over the list, pressed every other frame.</summary>
    [Benchmark]
    public void FrameWithPointer()
    {
        // The index uses the counter before its increment and the test below uses it after, so the
        // first call releases at point 0 and the second presses at point 1.
        var point = _points[_frame++ % _points.Length];
        if (_frame % 2 == 0)
            _engine.Input.PressPointer(point);
        else
            _engine.Input.ReleasePointer(point);
        _engine.RunFrame(1 / 60.0);
    }

    /// <summary>Finding the topmost raycast target under a point.</summary>
    [Benchmark]
    public object? HitTest() => _engine.Events.Raycast(_points[_frame++ % _points.Length]);

    /// <summary>A frame plus building the draw list the renderer would execute.</summary>
    [Benchmark]
    public int FrameAndDrawList()
    {
        _engine.RunFrame(1 / 60.0);
        return _engine.BuildDrawList().Commands.Count;
    }

    private static GameObject Row(int index)
    {
        var row = new GameObject($"Row{index}") { Components = { new Image { Color = new Color(0.95f, 0.9f, 0.9f) } } };
        row.Transform.AnchorMin = new Vector2(0, 1);
        row.Transform.AnchorMax = new Vector2(1, 1);
        row.Transform.Pivot = new Vector2(0.5f, 1);
        row.Transform.SizeDelta = new Vector2(-20, 80);
        // Rows are 80 high at a step of 84, which leaves a gap of 4; row 399 sits at y = -33516.
        row.Transform.AnchoredPosition = new Vector2(0, -index * 84);
        row.Children.Add(Child("Icon", new Vector2(-330, 0), new Image { Color = Color.Black }));
        row.Children.Add(Child("Title", new Vector2(-100, 0), new Text { Value = $"Chapter {index}", FontSize = 28 }));
        row.Children.Add(Child("Badge", new Vector2(200, 0), new Image { Color = new Color(1, 0.3f, 0.3f), RaycastTarget = false }));
        var button = Child("ReadButton", new Vector2(320, 0), new Image());
        button.AddComponent(new Button());
        row.Children.Add(button);
        return row;
    }

    private static GameObject Child(string name, Vector2 position, Component component)
    {
        var child = new GameObject(name) { Components = { component } };
        child.Transform.SizeDelta = new Vector2(60, 60);
        child.Transform.AnchoredPosition = position;
        return child;
    }
}
