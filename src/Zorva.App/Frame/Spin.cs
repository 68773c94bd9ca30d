using Zorva.Engine.Scene;

namespace Zorva.App.Frame;

/// <summary>Turns its object steadily, for the waiting rings of the connecting overlay.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 300;

    protected override void Update() => Transform.LocalRotation -= DegreesPerSecond * Host.Time.DeltaTime;
}
