using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI.Widgets;
using static Zorva.Engine.Tests.UI.UiTestScene;

namespace Zorva.Engine.Tests.UI.Widgets;

public sealed class SliderTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(60);
    private readonly Slider _slider = new() { MinValue = 0, MaxValue = 10 };

    public SliderTests()
    {
        var canvas = Canvas(_host);
        var bar = Box(canvas, "Volume", Vector2.Zero, new Vector2(400, 40), _slider);
        _slider.FillRect = Node(bar, "Fill", new Vector2(30, 0), new Vector2(120, 40)).Transform;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PressingAndDraggingSetTheValueAlongTheBar()
    {
        _host.Input.Tap(ScreenCentre + new Vector2(100, 0));
        Assert.Equal(7.5f, _slider.Value, 3);
        Assert.Equal(0.75f, _slider.FillRect!.AnchorMax.X, 3);
        Assert.Equal(300, _slider.FillRect.WorldRect.Width, 2);
        Assert.Equal(ScreenCentre.X - 200, _slider.FillRect.WorldRect.X, 2);

        _host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(-500, 0), seconds: 0.2);
        Assert.Equal(0, _slider.Value);
    }

    [Fact]
    public void ValuesAreClampedAndRoundedForWholeNumbers()
    {
        _slider.WholeNumbers = true;
        var heard = new List<float>();
        _slider.OnValueChanged.Subscribe(heard.Add);

        _slider.Value = 3.6f;
        _slider.Value = 42;
        _slider.Value = float.NaN;

        Assert.Equal([4f, 10f, 0f], heard);
    }

    [Fact]
    public void ANarrowerRangeClampsTheValueHeldAndMovesTheFill()
    {
        _slider.Value = 8;

        _slider.MaxValue = 5;
        Assert.Equal(5, _slider.Value);
        Assert.Equal(1, _slider.FillRect!.AnchorMax.X, 3);

        _slider.MinValue = 4;
        _slider.MaxValue = 20;
        Assert.Equal(5, _slider.Value);
        Assert.Equal(1 / 16f, _slider.FillRect.AnchorMax.X, 3);
    }
}
