using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using KeyCode = Zorva.Engine.Input.Key;

namespace Zorva.Engine.Testing.Input;

/// <summary>Plays a person's input into a headless host, frame by frame, exactly as a desktop host feeds it;
/// and answers what a person would see: texts, visibility, what is on top at a point.</summary>
/// <remarks>Points are in world design units (origin bottom left, y up). Targets given by path are aimed at the
/// centre of their world rectangle, and must exist and be active.</remarks>
public sealed class InputInjector(HeadlessHost host)
{
    private InputState State => host.Engine.Input;

    /// <summary>Presses and releases at <paramref name="point"/> (two frames).</summary>
    public void Tap(Vector2 point)
    {
        State.PressPointer(point);
        host.Step();
        State.ReleasePointer(point);
        host.Step();
    }

    /// <summary>Taps the centre of the object at <paramref name="path"/>.</summary>
    public void Tap(string path) => Tap(CentreOf(path));

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over <paramref name="seconds"/>,
    /// holds still for <paramref name="holdSeconds"/>, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds = 0.3, double holdSeconds = 0)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds * host.FramesPerSecond));
        State.PressPointer(from);
        host.Step();
        for (int f = 1; f <= frames; f++)
        {
            State.MovePointer(Vector2.Lerp(from, to, f / (float)frames));
            host.Step();
        }
        int hold = (int)Math.Round(holdSeconds * host.FramesPerSecond);
        if (hold > 0)
            host.Step(hold);
        State.ReleasePointer(to);
        host.Step();
    }

    /// <summary>Drags from the centre of the object at <paramref name="path"/> by <paramref name="delta"/>.</summary>
    public void Drag(string path, Vector2 delta, double seconds = 0.3, double holdSeconds = 0)
    {
        var from = CentreOf(path);
        Drag(from, from + delta, seconds, holdSeconds);
    }

    /// <summary>A quick swipe of <paramref name="distance"/> in <paramref name="direction"/> from <paramref name="from"/>, released while moving.</summary>
    public void Flick(Vector2 from, FlickDirection direction, float distance = 300)
    {
        var unit = direction switch
        {
            FlickDirection.Left => new Vector2(-1, 0),
            FlickDirection.Right => new Vector2(1, 0),
            FlickDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        Drag(from, from + unit * distance, seconds: 0.1);
    }

    /// <summary>Flicks from the centre of the object at <paramref name="path"/>.</summary>
    public void Flick(string path, FlickDirection direction, float distance = 300) => Flick(CentreOf(path), direction, distance);

    /// <summary>Turns the wheel over <paramref name="point"/> for one frame.</summary>
    public void Wheel(Vector2 point, Vector2 delta)
    {
        State.MovePointer(point);
        State.AddWheel(delta);
        host.Step();
    }

    /// <summary>Presses <paramref name="key"/> for one frame, then releases it.</summary>
    public void Key(KeyCode key)
    {
        State.PressKey(key);
        host.Step();
        State.ReleaseKey(key);
    }

    /// <summary>Clicks the secondary (right) button at <paramref name="point"/> in one frame.</summary>
    public void RightClick(Vector2 point)
    {
        State.MovePointer(point);
        State.ClickSecondary();
        host.Step();
    }

    /// <summary>Presses the gamepad's <paramref name="button"/> for one frame, then releases it.</summary>
    public void Pad(PadButton button)
    {
        State.PressPad(button);
        host.Step();
        State.ReleasePad(button);
    }

    /// <summary>Types <paramref name="text"/> in one frame.</summary>
    public void Type(string text)
    {
        State.AddText(text);
        host.Step();
    }

    /// <summary>Pastes <paramref name="text"/> in one frame.</summary>
    public void Paste(string text)
    {
        State.Paste(text);
        host.Step();
    }

    /// <summary>The text shown by the object at <paramref name="path"/> (its own text, else the first text below it).</summary>
    public string TextOf(string path)
    {
        var obj = host.Get(path);
        var text = obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>()
            ?? throw new InvalidOperationException($"'{path}' shows no text.");
        return text.ShownText;
    }

    /// <summary>Every shown text under the object at <paramref name="path"/> (active ones only), in hierarchy order.</summary>
    public IReadOnlyList<string> TextsUnder(string path) =>
        [.. host.Get(path).GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.ShownText)];

    /// <summary>Whether the object at <paramref name="path"/> can be seen: it exists, is active in the hierarchy, and
    /// neither its transparency groups nor its own graphic are fully transparent.</summary>
    public bool IsVisible(string path)
    {
        var obj = host.Find(path);
        if (obj is not { ActiveInHierarchy: true })
            return false;
        float alpha = 1;
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<TransparencyGroup>() is { Enabled: true } group)
                alpha *= group.Alpha;
        }
        if (obj.GetComponent<Graphic>() is { } graphic)
            alpha *= graphic.Enabled ? graphic.DrawnColor.A : 0;
        return alpha > 0;
    }

    /// <summary>The object whose element is topmost at <paramref name="point"/>, or null.</summary>
    public GameObject? TopmostAt(Vector2 point) => host.Engine.Events.Raycast(point)?.Target;

    /// <summary>The centre of the world rectangle of the object at <paramref name="path"/>.</summary>
    public Vector2 CentreOf(string path)
    {
        var obj = host.Get(path);
        if (!obj.ActiveInHierarchy)
            throw new InvalidOperationException($"'{path}' is not active, so it cannot be touched.");
        return obj.Transform.WorldRect.Center;
    }
}
