using Zorva.Engine.Input;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Events;
using Zorva.Engine.UI.Layout;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine;

public sealed partial class EngineHost
{
    private DrawListBuilder _drawListBuilder = null!;

    /// <summary>Pointer, wheel, keys and text of this frame; the host feeds it before each frame.</summary>
    public InputState Input { get; private set; } = null!;

    /// <summary>Touch-start, drag, touch-end and flick events, raised in the input phase.</summary>
    public GestureDetector Gestures { get; private set; } = null!;

    /// <summary>Delivers the pointer and the keyboard to widgets.</summary>
    public EventSystem Events { get; private set; } = null!;

    /// <summary>The enabled canvases.</summary>
    public CanvasRegistry Canvases { get; private set; } = null!;

    /// <summary>Font metrics used by every text; a desktop host replaces the headless default before the first frame.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new HeadlessTextMeasurer();

    /// <summary>The layout groups and size fitters settled each frame in the layout phase.</summary>
    internal LayoutRunner Layouts { get; private set; } = null!;

    /// <summary>Builds the commands that draw every canvas as it is now (the list is reused by the next call).</summary>
    public DrawList BuildDrawList() => _drawListBuilder.Build();

    partial void InitializeUi()
    {
        Input = new InputState();
        Gestures = new GestureDetector();
        Canvases = new CanvasRegistry();
        Events = new EventSystem(this);
        Layouts = new LayoutRunner();
        _drawListBuilder = new DrawListBuilder(this);
        AddFrameService(new FrameAction(FramePhase.Input, host =>
        {
            host.Gestures.Update(host.Input, host.Time.SinceStart);
            host.Events.Process(host.Input);
        }));
        AddFrameService(new FrameAction(FramePhase.Layout, host => host.Layouts.Run()));
        AddFrameService(new FrameAction(FramePhase.EndOfFrame, host => host.Input.EndFrame()));
    }
}
