/*
 * Plays one particle effect at the touch point and another along a drag. Awake creates both from
 * their templates and stops them; OnEnable and OnDisable join and leave the host's gesture events,
 * and the three handlers move, start and stop the effects. Either template may be missing, in
 * which case its effect is simply skipped.
 */
using System.Numerics;
using Zorva.Engine.Input;
using Zorva.Engine.Particles;
using Zorva.Engine.Scene;

namespace Zorva.App.Frame;

/// <summary>Sparkles where the user touches and a trail where they drag.</summary>
public sealed class TapEffectCtr : Component
{
    public GameObject? CLICK_PARTICLE;
    public GameObject? DRAG_PARTICLE;
    public GameObject? m_ClickParticle;
    public GameObject? m_DragParticle;
    public ParticleSystem? m_ClickParticleSystem;
    public ParticleSystem? m_DragParticleSystem;

    /// <summary>
    /// True while the handlers are attached, so that repeated enabling cannot attach them twice and
    /// play each touch double.
    /// </summary>
    private bool _listening;

    protected override void Awake()
    {
        if (CLICK_PARTICLE is not null)
        {
            m_ClickParticle = Host.Scenes.Instantiate(CLICK_PARTICLE, GameObject);
            m_ClickParticleSystem = m_ClickParticle.GetComponent<ParticleSystem>();
        }
        if (DRAG_PARTICLE is not null)
        {
            m_DragParticle = Host.Scenes.Instantiate(DRAG_PARTICLE, GameObject);
            m_DragParticleSystem = m_DragParticle.GetComponent<ParticleSystem>();
        }
        // Keeps the fresh effects still until the first touch.
        m_ClickParticleSystem?.Stop();
        m_DragParticleSystem?.Stop();
    }

    protected override void OnEnable()
    {
        if (_listening)
            return;
        Host.Gestures.TouchStarted += OnTouchStart;
        Host.Gestures.Dragged += OnDrag;
        Host.Gestures.TouchEnded += OnTouchEnd;
        _listening = true;
    }

    protected override void OnDisable()
    {
        // The object may already have lost its host when it is disabled, so the host is tested
        // here before its events are used.
        if (!_listening || GameObject.Host is not { } host)
            return;
        host.Gestures.TouchStarted -= OnTouchStart;
        host.Gestures.Dragged -= OnDrag;
        host.Gestures.TouchEnded -= OnTouchEnd;
        _listening = false;
    }

    private void OnTouchStart(TouchEvent touch)
    {
        MoveTo(m_ClickParticle, touch.Position);
        // The trail is moved already at the touch, though it only plays from the first drag, so
        // that it does not start where the last one ended.
        MoveTo(m_DragParticle, touch.Position);
        m_ClickParticleSystem?.Play();
    }

    private void OnDrag(TouchEvent touch)
    {
        MoveTo(m_DragParticle, touch.Position);
        m_DragParticleSystem?.Play();
    }

    private void OnTouchEnd(TouchEvent touch)
    {
        m_ClickParticleSystem?.Stop();
        m_DragParticleSystem?.Stop();
    }

    // The effect layer spans the design from its bottom-left corner, so a touch point is an anchored position.
    private static void MoveTo(GameObject? particle, Vector2 position)
    {
        if (particle is null)
            return;
        // With both anchors in the corner, a touch at (100, 200) puts the effect 100 to the right
        // of it and 200 above it.
        particle.Transform.AnchorMin = particle.Transform.AnchorMax = Vector2.Zero;
        particle.Transform.AnchoredPosition = position;
    }
}
