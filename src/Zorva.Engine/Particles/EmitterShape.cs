namespace Zorva.Engine.Particles;

/// <summary>Where new particles appear, relative to the emitter's pivot.</summary>
public enum EmitterShape
{
    /// <summary>At the pivot.</summary>
    Point,
    /// <summary>Anywhere on a horizontal line as wide as <see cref="ParticleSystem.EmitterSize"/>.X.</summary>
    Line,
    /// <summary>Anywhere in a rectangle of <see cref="ParticleSystem.EmitterSize"/>.</summary>
    Rectangle,
    /// <summary>Anywhere in an ellipse of <see cref="ParticleSystem.EmitterSize"/>.</summary>
    Circle,
}
