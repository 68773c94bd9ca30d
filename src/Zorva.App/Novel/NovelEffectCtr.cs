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

    /// <summary>The shortest a flash may take: never more than three a second, whatever the frame rate.</summary>
    public const double MinFlashSeconds = 1.0 / 3;

    /// <summary>The longest a shake may take.</summary>
    public const float MaxShakeSeconds = 5;

    /// <summary>Runs <paramref name="cnt"/> white flashes one after the other (at most <see cref="MaxFlashes"/>).</summary>
    public void Flash(int cnt)
    {
        var camera = Camera();
        if (camera is null)
            return;
        StartRoutine(FlashRoutine(camera, Math.Clamp(cnt, 0, MaxFlashes)));
    }

    private IEnumerator<Wait> FlashRoutine(CameraEffects camera, int cnt)
    {
        camera.OverlayColor = Color.White;
        // A step of nothing would never reach the peak; one past the whole range is a single frame.
        float step = float.IsFinite(Flash_Speed) ? Math.Clamp(Flash_Speed, 0.01f, 2f) : 0.1f;
        for (int i = 0; i < cnt; i++)
        {
            double started = Host.Time.SinceStart;
            float intensity = 0;
            while (intensity < 2)
            {
                camera.OverlayIntensity = intensity;
                yield return Wait.NextFrame;
                intensity += step;
            }
            if (objSerifBox is { ActiveSelf: true })
                objSerifBox.SetActive(false);
            if (objNameBox is { ActiveSelf: true })
                objNameBox.SetActive(false);
            intensity = 2;
            while (intensity > 0)
            {
                camera.OverlayIntensity = intensity;
                yield return Wait.NextFrame;
                intensity -= step;
            }
            camera.OverlayIntensity = 0;
            double rest = MinFlashSeconds - (Host.Time.SinceStart - started);
            if (rest > 0)
                yield return Wait.Seconds(rest);
        }
        camera.OverlayIntensity = 0;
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
