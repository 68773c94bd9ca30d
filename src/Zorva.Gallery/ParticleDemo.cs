using System.Numerics;
using Zorva.Engine.Particles;
using Zorva.Engine.Scene;

namespace Zorva.Gallery;

/// <summary>Keeps a gallery emitter showing something: replays bursts, or draws a trail along a moving point.</summary>
internal sealed class ParticleDemo : Component
{
    private double _next;

    public float Every { get; set; }

    public bool Trail { get; set; }

    protected override void Update()
    {
        var system = GetComponent<ParticleSystem>();
        if (system is null)
            return;
        double now = Host.Time.SinceStart;
        if (Trail)
        {
            float t = (float)now * 2.4f;
            system.Emit(2, new Vector2(MathF.Cos(t) * 70, MathF.Sin(t * 2) * 40));
            return;
        }
        if (Every > 0 && now >= _next)
        {
            _next = now + Every;
            system.Play();
        }
    }
}
