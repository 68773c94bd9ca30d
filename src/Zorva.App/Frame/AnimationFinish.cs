using Zorva.Engine.Scene;

namespace Zorva.App.Frame;

/// <summary>Lets an animation tell whoever started it that it has reached its end.</summary>
public sealed class AnimationFinish : Component
{
    public Action? CallBack;

    public void Finish_Animation() => CallBack?.Invoke();
}
