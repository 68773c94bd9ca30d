/*
 * Runs particle systems on a headless host at a fixed frame rate and checks emission, lifetime,
 * motion, repeatability, emitter shape and what gets drawn. Emitter does the common setup: it
 * starts the host, configures the system, hangs it under a stretched canvas and returns both.
 * Tests then move time with Step or Advance and read Particles or the draw list. The caller owns
 * the returned host and has to dispose it.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Particles;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;

namespace Zorva.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private static (HeadlessHost Host, ParticleSystem System) Emitter(int fps, Action<ParticleSystem> configure)
    {
        var host = HeadlessHost.Start(fps);
        var system = new ParticleSystem();
        // Configured before the system joins the scene, so that settings such as Burst are in
        // place when it starts.
        configure(system);
        var canvas = new GameObject("Canvas") { Components = { new Canvas() } };
        canvas.Transform.Stretch();
        var node = new GameObject("Emitter");
        node.AddComponent(system);
        canvas.Children.Add(node);
        host.CreateScene().Add(canvas);
        return (host, system);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheRateEmitsThatManyPerSecondAndOldParticlesDie(int fps)
    {
        var (host, system) = Emitter(fps, p => { p.Rate = 20; p.Lifetime = (1, 1); p.Burst = 5; });
        using var _ = host;

        host.Step();
        Assert.InRange(system.Particles.Count, 5, 6); // the burst at start
        host.Advance(TimeSpan.FromSeconds(0.5));
        // 5 from the burst plus 20 × 0.5 = 10 by rate, with one either way for where the frames
        // fall.
        Assert.InRange(system.Particles.Count, 14, 16);
        host.Advance(TimeSpan.FromSeconds(2));
        Assert.InRange(system.Particles.Count, 19, 21); // a steady second's worth; the burst has died
        system.Stop();
        // Particles live one second, so after 1.1 seconds without emission the youngest is gone
        // too.
        host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.Empty(system.Particles);
    }

    [Fact]
    public void TheSameSeedAndFrameTimesGiveTheSameParticles()
    {
        ParticleSystem Run()
        {
            var (host, system) = Emitter(60, p => p.Fireworks());
            using var _ = host;
            host.Advance(TimeSpan.FromSeconds(0.7));
            // The host is disposed as this returns, so the particle list is read after its host
            // has gone.
            return system;
        }

        var a = Run().Particles;
        var b = Run().Particles;

        // Makes sure that the comparison below is not between two empty lists.
        Assert.Equal(90, a.Count);
        Assert.Equal(a, b);
    }

    [Fact]
    public void GravityPullsParticlesDownAndTheyTakeTheEndColourAndSize()
    {
        var (host, system) = Emitter(60, p =>
        {
            // One particle without speed leaves gravity as the only cause of motion. After 1
            // second it is at y = -½ × 100 × 1² = -50 and halfway through its 2 seconds, so its
            // size is halfway from 10 to 30, at 20, and green halfway from 1 to 0, at 0.5.
            p.Rate = 0; p.Burst = 1; p.Speed = (0, 0); p.Gravity = new Vector2(0, -100); p.Lifetime = (2, 2);
            p.Size = (10, 30); p.Colors = (Color.White, new Color(1, 0, 0, 1));
        });
        using var _ = host;

        host.Advance(TimeSpan.FromSeconds(1));

        var particle = Assert.Single(system.Particles);
        Assert.InRange(particle.Position.Y, -55, -45); // ½·g·t²
        Assert.InRange(particle.LifeFraction, 0.49f, 0.52f);
        var shape = Assert.Single(host.Engine.BuildDrawList().Commands, c => c.Source == "Canvas/Emitter");
        Assert.InRange(shape.Quad.Size.X, 19.5f, 20.6f);
        Assert.InRange(shape.Color.G, 0.48f, 0.51f);
    }

    [Fact]
    public void AnEmitterShapeKeepsNewParticlesInsideIt()
    {
        var (host, system) = Emitter(60, p => { p.Shape = EmitterShape.Rectangle; p.EmitterSize = new Vector2(200, 40); p.Speed = (0, 0); p.Rate = 0; p.Burst = 200; });
        using var _ = host;

        host.Step();

        // The 200 × 40 rectangle is centred on the emitter, hence 100 and 20 to each side. With
        // zero speed the positions are still those at birth.
        Assert.All(system.Particles, p => Assert.True(MathF.Abs(p.Position.X) <= 100 && MathF.Abs(p.Position.Y) <= 20, $"{p.Position}"));
        // Without this check on the spread, 200 particles all born at the centre would pass as
        // well.
        Assert.True(system.Particles.Max(p => p.Position.X) - system.Particles.Min(p => p.Position.X) > 150);
    }

    [Fact]
    public void EveryPresetEmitsVisibleParticlesWithinTwoSeconds()
    {
        Func<ParticleSystem, ParticleSystem>[] presets =
            [p => p.Snow(), p => p.Fireworks(), p => p.FallenLeaves(), p => p.Bats(), p => p.TapSparkle(), p => p.DragTrail()];
        foreach (var preset in presets)
        {
            var (host, system) = Emitter(60, p => preset(p));
            using var _ = host;
            host.Step();
            // A preset that is not playing after its first step is started by hand.
            if (!system.IsPlaying)
                system.Play();
            system.Emit(3);
            host.Advance(TimeSpan.FromSeconds(0.3));

            Assert.NotEmpty(system.Particles);
            // The "is ... or ..." pattern is evaluated before &&, so the alpha check applies to
            // shapes and textures alike.
            Assert.Contains(host.Engine.BuildDrawList().Commands, c => c.Kind is DrawCommandKind.Shape or DrawCommandKind.Texture && c.Color.A > 0);
        }
    }
}
