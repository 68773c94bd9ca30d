using System.Numerics;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;

namespace Zorva.App.Novel;

/// <summary>Screen effects of the novel page: shakes, white flashes, the colour and flashback overlays and sepia.</summary>
public sealed class NovelEffectCtr : Component
{
    public enum ShakeLevel
    {
        S = 0,
        M = 1,
        L = 2,
    }

    public GameObject?[] Effect_Impact_Obj = [];
    public float Shake_Amount;
    public float Shake_Time = 0.5f;
    public CameraEffects? ViewCamera;
    public float Flash_Speed = 0.1f;
    public GameObject? objSerifBox;
    public GameObject? objNameBox;
    public GameObject? FilterObj;
    public Image? NormalFilterImg;
    public GameObject? ReminiFilterObj;
    public Image? ReminiFilterImg;

    /// <summary>Shake amplitudes of the three levels, in design units of the page.</summary>
    public float[] ShakeAmounts = [10f, 20f, 30f];

    /// <summary>Shakes every shown object of the shake list.</summary>
    public void Shake(ShakeLevel level)
    {
        if (State.GameData.Reader.ReduceMotion)
            return;
        int index = (int)level;
        if (index >= 0 && index < ShakeAmounts.Length)
            Shake_Amount = ShakeAmounts[index];
        foreach (var target in Effect_Impact_Obj)
        {
            if (target is not { ActiveInHierarchy: true })
                continue;
            // A shake still running is finished first, so the new one starts from, and returns to, the resting place.
            Host.Tweens.KillTarget(target.Transform, complete: true);
            Host.Tweens.Shake(target.Transform, new Vector2(Shake_Amount, Shake_Amount),
                float.IsFinite(Shake_Time) ? Math.Clamp(Shake_Time, 0, MaxShakeSeconds) : 0.5f);
        }
    }

    /// <summary>The most flashes one row can ask for; a script means a few, a larger count is a damaged one.</summary>
    public const int MaxFlashes = 10;

    /// <summary>The least time from one flash's start to the next: never more than three in any second, whatever the
    /// frame rate (a hair over a third, so that a fourth cannot land on the second's closing edge).</summary>
    public const double MinFlashSeconds = 0.34;

    /// <summary>The longest a shake may take.</summary>
    public const float MaxShakeSeconds = 5;

    /// <summary>Flashes waiting for their turn, at most; more would only be seen long after the row that asked.</summary>
    public const int MaxWaitingFlashes = MaxFlashes;

    /// <summary>Seconds a flash takes to rise and to fall when motion is reduced: a soft fade instead of a blink.</summary>
    public const double SoftFlashSeconds = 0.5;

    /// <summary>How bright a reduced flash gets (of the overlay's 0..2).</summary>
    public const float SoftFlashPeak = 0.9f;

    // Every flash of the page takes its turn: one at a time, each starting at least a third of a second after the one
    // before, whichever row, routine or mode asked for it.
    private double _nextFlashAt = double.NegativeInfinity;
    private bool _flashing;
    private int _waiting;

    /// <summary>Runs <paramref name="cnt"/> white flashes one after the other (at most <see cref="MaxFlashes"/>).</summary>
    public void Flash(int cnt)
    {
        var camera = Camera();
        if (camera is null)
            return;
        int count = Math.Clamp(cnt, 0, MaxFlashes);
        count = Math.Min(count, MaxWaitingFlashes - _waiting);
        if (count <= 0)
            return;
        _waiting += count;
        StartRoutine(FlashRoutine(camera, count));
    }

    private IEnumerator<Wait> FlashRoutine(CameraEffects camera, int cnt)
    {
        camera.OverlayColor = Color.White;
        // A step of nothing would never reach the peak; one past the whole range is a single frame.
        float step = float.IsFinite(Flash_Speed) ? Math.Clamp(Flash_Speed, 0.01f, 2f) : 0.1f;
        for (int i = 0; i < cnt; i++)
        {
            while (_flashing || Host.Time.SinceStart < _nextFlashAt)
                yield return Wait.NextFrame;
            _flashing = true;
            _waiting--;
            double started = Host.Time.SinceStart;
            _nextFlashAt = started + MinFlashSeconds;
            var steps = State.GameData.Reader.ReduceMotion ? SoftFlash(camera) : Blink(camera, step);
            while (steps.MoveNext())
                yield return steps.Current;
            camera.OverlayIntensity = 0;
            _flashing = false;
        }
        camera.OverlayIntensity = 0;
    }

    private IEnumerator<Wait> Blink(CameraEffects camera, float step)
    {
        float intensity = 0;
        while (intensity < 2)
        {
            camera.OverlayIntensity = intensity;
            yield return Wait.NextFrame;
            intensity += step;
        }
        HideBoxesAtPeak();
        intensity = 2;
        while (intensity > 0)
        {
            camera.OverlayIntensity = intensity;
            yield return Wait.NextFrame;
            intensity -= step;
        }
    }

    // Rises and falls over time rather than by frames, softly and never to full white.
    private IEnumerator<Wait> SoftFlash(CameraEffects camera)
    {
        double start = Host.Time.SinceStart;
        for (double t = 0; t < SoftFlashSeconds; t = Host.Time.SinceStart - start)
        {
            camera.OverlayIntensity = (float)(SoftFlashPeak * t / SoftFlashSeconds);
            yield return Wait.NextFrame;
        }
        HideBoxesAtPeak();
        start = Host.Time.SinceStart;
        for (double t = 0; t < SoftFlashSeconds; t = Host.Time.SinceStart - start)
        {
            camera.OverlayIntensity = (float)(SoftFlashPeak * (1 - t / SoftFlashSeconds));
            yield return Wait.NextFrame;
        }
    }

    private void HideBoxesAtPeak()
    {
        if (objSerifBox is { ActiveSelf: true })
            objSerifBox.SetActive(false);
        if (objNameBox is { ActiveSelf: true })
            objNameBox.SetActive(false);
    }

    /// <summary>Lays the colour (r, g, b, a) over the picture, or takes it away.</summary>
    public void NormalFilter(bool flg, float r, float g, float b, float a)
    {
        NormalFilterImg ??= FilterObj?.GetComponent<Image>();
        if (flg && NormalFilterImg is not null)
            NormalFilterImg.Color = new Color(r, g, b, a);
        FilterObj?.SetActive(flg);
    }

    /// <summary>The colour overlay: whether it is shown and its colour.</summary>
    public readonly record struct FilterState(bool On, Color Color);

    /// <summary>The colour overlay as it is now.</summary>
    public FilterState Filter
    {
        get
        {
            NormalFilterImg ??= FilterObj?.GetComponent<Image>();
            return new FilterState(FilterObj is { ActiveSelf: true }, NormalFilterImg?.Color ?? Color.Clear);
        }
        set => NormalFilter(value.On, value.Color.R, value.Color.G, value.Color.B, value.Color.A);
    }

    /// <summary>Shows the flashback overlay exactly when <paramref name="flg"/> is set.</summary>
    public void ReminiFilter(bool flg)
    {
        ReminiFilterImg ??= ReminiFilterObj?.GetComponent<Image>();
        ReminiFilterObj?.SetActive(flg);
    }

    /// <summary>Turns the picture's sepia tone on or off.</summary>
    public void Sepia(bool flg)
    {
        if (Camera() is { } camera)
            camera.Sepia = flg;
    }

    private CameraEffects? Camera() => ViewCamera ??= GameObject.GetComponentInParent<CameraEffects>();
}
