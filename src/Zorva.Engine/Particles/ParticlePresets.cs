/*
 * Configures particle systems for six effects: falling snow and leaves, flying bats, a firework
 * burst, a tap sparkle and a drag trail. Each method rejects a null system before touching it,
 * assigns a group of settings and returns the same instance, so calls can be chained. A setting
 * that a preset does not assign keeps its current value, which matters when one preset is applied
 * over another. Directions are in degrees with y pointing up, so -90 is straight down and a
 * negative gravity Y pulls downwards.
 */
using System.Numerics;
using Zorva.Engine.UI.Drawing;
using Color = Zorva.Engine.UI.Color;

namespace Zorva.Engine.Particles;

/// <summary>Ready-made looks for a <see cref="ParticleSystem"/>; each sets the system's settings and leaves its object alone.</summary>
/// <remarks>Sizes suit the 750 × 1334 design; put full-screen effects on an object at the top centre.</remarks>
public static class ParticlePresets
{
    /// <summary>Soft snowflakes drifting down across a width.</summary>
    public static ParticleSystem Snow(this ParticleSystem system, float width = 750)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Shape = EmitterShape.Line;
        // A line emitter takes only its width from X, so the height is 0.
        system.EmitterSize = new Vector2(width, 0);
        system.Rate = 24;
        system.Lifetime = (6, 9);
        system.Speed = (40, 90);
        system.Direction = -90;
        system.Spread = 20;
        // Gravity adds to the launch speed: damping aside, a flake sent straight down at 90 for 9
        // seconds covers 90 × 9 + 6 × 81 / 2 = 1053 units, short of the 1334 design height.
        system.Gravity = new Vector2(0, -6);
        system.Sway = 22;
        system.Size = (8, 14);
        system.Colors = (new Color(1, 1, 1, 0.95f), new Color(1, 1, 1, 0.2f));
        // The radius is far beyond half the largest Size here (14 / 2 = 7), asking for full
        // rounding whatever size a flake has.
        system.Look = new ShapeStyle { CornerRadius = 1000 };
        // Clears a burst left by an earlier preset, such as the 90 of Fireworks, so that snow
        // comes from Rate alone.
        system.Burst = 0;
        return system;
    }

    /// <summary>A burst of bright sparks falling under gravity, fading as they go.</summary>
    public static ParticleSystem Fireworks(this ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Shape = EmitterShape.Point;
        // With no steady rate, the sparks come from the burst.
        system.Rate = 0;
        system.Burst = 90;
        system.Duration = 0.1f;
        system.Lifetime = (1.4f, 2.2f);
        system.Speed = (180, 380);
        // A full circle of directions, which is why no Direction is set here.
        system.Spread = 360;
        // Strong enough to turn sparks over while they are visible: damping aside, one shot
        // straight up at 180 stops rising after 180 / 260, about 0.7 seconds, half of the shortest
        // lifetime.
        system.Gravity = new Vector2(0, -260);
        system.Damping = 0.45f;
        system.Size = (10, 4);
        system.Colors = (Color.FromBytes(255, 214, 120), Color.FromBytes(255, 90, 150, 60));
        system.Look = new ShapeStyle { CornerRadius = 1000 };
        return system;
    }

    /// <summary>Autumn leaves tumbling down with a sideways sway.</summary>
    public static ParticleSystem FallenLeaves(this ParticleSystem system, float width = 750)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Shape = EmitterShape.Line;
        system.EmitterSize = new Vector2(width, 0);
        system.Rate = 5;
        system.Lifetime = (7, 10);
        // Launch speed alone carries a leaf between 60 × 7 = 420 and 110 × 10 = 1100 units.
        system.Speed = (60, 110);
        system.Direction = -90;
        system.Spread = 30;
        system.Sway = 60;
        system.Spin = (-120, 120);
        system.Size = (22, 20);
        system.Aspect = 1.6f;
        // The second colour has alpha 0, so a leaf can fade out completely instead of vanishing
        // while still visible.
        system.Colors = (Color.FromBytes(214, 112, 48), Color.FromBytes(160, 70, 40, 0));
        system.Look = new ShapeStyle { CornerRadius = 9 };
        return system;
    }

    /// <summary>Dark bats flitting up and across.</summary>
    public static ParticleSystem Bats(this ParticleSystem system, float width = 750)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Shape = EmitterShape.Line;
        system.EmitterSize = new Vector2(width, 0);
        system.Rate = 3;
        system.Lifetime = (3, 5);
        system.Speed = (160, 260);
        // Mostly upwards, unlike the -90 of snow and leaves.
        system.Direction = 70;
        system.Spread = 50;
        system.Sway = 90;
        system.Size = (18, 28);
        system.Aspect = 2;
        system.Spin = (-20, 20);
        system.StartRotation = (-15, 15);
        system.Colors = (Color.FromBytes(40, 28, 48), Color.FromBytes(40, 28, 48, 0));
        // The silhouette comes from this texture; Look is left as it was.
        system.Texture = ParticleShapes.Bat;
        return system;
    }

    /// <summary>A small ring of glints where the reader taps.</summary>
    public static ParticleSystem TapSparkle(this ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Shape = EmitterShape.Point;
        system.Rate = 0;
        system.Burst = 14;
        system.Duration = 0.05f;
        system.Lifetime = (0.4f, 0.7f);
        // Keeps the ring small: at most 180 × 0.7 = 126 units from the tap, before damping.
        system.Speed = (90, 180);
        system.Spread = 360;
        system.Damping = 0.05f;
        system.Size = (14, 4);
        system.Colors = (Color.FromBytes(255, 236, 170), Color.FromBytes(255, 150, 190, 0));
        system.Look = new ShapeStyle { CornerRadius = 1000 };
        // Waits for a tap to trigger it instead of sparkling as soon as the object starts.
        system.PlayOnStart = false;
        return system;
    }

    /// <summary>A short-lived trail left behind a dragging finger; call Emit at the pointer each frame.</summary>
    public static ParticleSystem DragTrail(this ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Shape = EmitterShape.Circle;
        system.EmitterSize = new Vector2(10, 10);
        system.Rate = 0;
        // Rate and Burst are both 0, so particles come only from the caller's Emit calls.
        system.Burst = 0;
        system.Lifetime = (0.3f, 0.5f);
        // Slow enough to stay where the finger passed: at most 20 × 0.5 = 10 units of drift.
        system.Speed = (5, 20);
        system.Spread = 360;
        system.Size = (14, 2);
        system.Colors = (Color.FromBytes(255, 170, 200, 230), Color.FromBytes(255, 255, 255, 0));
        system.Look = new ShapeStyle { CornerRadius = 1000 };
        system.PlayOnStart = false;
        return system;
    }
}
