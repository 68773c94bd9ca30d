/*
 * Registers a factory for each particle effect with the host's templates, so nothing is built
 * until a template is asked for. The factories go through Effect, which configures a
 * ParticleSystem, places its node and leaves it inactive for the caller to switch on. Fireworks
 * also get a FireworksShow, which restarts its count of bursts on each enable and triggers the
 * system itself.
 */
using System.Numerics;
using Zorva.Engine;
using Zorva.Engine.Particles;
using Zorva.Engine.Scene;

namespace Zorva.App.Home;

/// <summary>The particle effects the design layer can place: "Particle/Snow", "Particle/Fireworks", "Particle/FallenLeaves", "Particle/Bat".</summary>
internal static class HomeParticles
{
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Templates.Register("Particle/Snow", () => Falling("Snow", s => s.Snow()));
        host.Templates.Register("Particle/FallenLeaves", () => Falling("FallenLeaves", s => s.FallenLeaves()));
        host.Templates.Register("Particle/Bat", () => Effect("Bat", new Vector2(0, -600), s => s.Bats()));
        host.Templates.Register("Particle/Fireworks", () =>
        {
            // PlayOnStart is off because FireworksShow decides when to play; it also replaces this
            // position at the first burst.
            var node = Effect("Fireworks", new Vector2(0, 300), s => s.Fireworks().PlayOnStart = false);
            node.AddComponent(new FireworksShow());
            return node;
        });
    }

    // Falling effects start at the top edge of the design.
    private static GameObject Falling(string name, Action<ParticleSystem> look) => Effect(name, new Vector2(0, 680), look);

    private static GameObject Effect(string name, Vector2 position, Action<ParticleSystem> look)
    {
        var system = new ParticleSystem();
        look(system);
        var node = new GameObject(name) { Components = { system } };
        node.Transform.AnchoredPosition = position;
        node.SetActive(false);
        return node;
    }

    /// <summary>A few bursts at changing places each time the home page is shown, then quiet, so a still page stays cheap.</summary>
    private sealed class FireworksShow : Component
    {
        private const int Bursts = 4;
        private const double Every = 1.6;

        private int _left;
        private double _next;

        protected override void OnEnable()
        {
            // Bursts come about 0.4, 2.0, 3.6 and 5.2 seconds after enabling, then stop until the
            // node is enabled again.
            _left = Bursts;
            _next = Host.Time.SinceStart + 0.4;
        }

        protected override void Update()
        {
            // Without a ParticleSystem the method returns before the count drops, so no burst is
            // used up.
            if (_left <= 0 || Host.Time.SinceStart < _next || GetComponent<ParticleSystem>() is not { } system)
                return;
            _left--;
            _next = Host.Time.SinceStart + Every;
            // Moves the node before playing, so that the burst starts from the new place.
            Transform.AnchoredPosition = new Vector2(Host.Random.Next(-260, 260), Host.Random.Next(180, 460));
            system.Play();
        }
    }
}
