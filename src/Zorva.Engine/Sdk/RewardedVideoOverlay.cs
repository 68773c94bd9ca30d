namespace Zorva.Engine.Sdk;

/// <summary>The full-screen countdown a rewarded video shows.</summary>
internal sealed class RewardedVideoOverlay(EngineHost host) : IVideoScreen
{
    public event Action? CloseTapped;

    public string Placement { get; private set; } = string.Empty;

    public int Remaining { get; private set; }

    public bool IsFinished { get; private set; }

    public void Open(string placement) => Placement = placement;

    public void ShowRemaining(int seconds) => Remaining = seconds;

    public void ShowFinished() => IsFinished = true;

    public void Close() => _ = host;

    internal void TapClose() => CloseTapped?.Invoke();
}
