using System.Numerics;

namespace Zorva.Engine.Particles;

/// <summary>One live particle, in the emitter's own space (design units, y up).</summary>
/// <param name="Position">Where it is.</param>
/// <param name="Velocity">Units per second.</param>
/// <param name="Age">Seconds since it was born.</param>
/// <param name="Lifetime">Seconds it lives.</param>
/// <param name="Rotation">Degrees.</param>
/// <param name="Spin">Degrees per second.</param>
/// <param name="Phase">A random 0..1 value for sway and colour variation.</param>
public record struct Particle(Vector2 Position, Vector2 Velocity, float Age, float Lifetime, float Rotation, float Spin, float Phase)
{
    /// <summary>How far through its life it is, 0..1.</summary>
    public readonly float LifeFraction => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}
