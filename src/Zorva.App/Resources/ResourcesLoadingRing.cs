using Zorva.Engine.Scene;

namespace Zorva.App.Resources;

/// <summary>Turns the loading ring of the download popup's plain loading look.</summary>
public sealed class ResourcesLoadingRing : Component
{
    public const int Dots = 8;

    /// <summary>Turns per second.</summary>
    public float Speed = 0.8f;

    protected override void Update() => Transform.LocalRotation = (Transform.LocalRotation - Speed * 360f * Host.Time.DeltaTime) % 360f;
}
