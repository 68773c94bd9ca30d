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
            Host.Tweens.Shake(target.Transform, new Vector2(Shake_Amount, Shake_Amount), Shake_Time);
        }
    }

    /// <summary>Runs <paramref name="cnt"/> white flashes one after the other.</summary>
    public void Flash(int cnt)
    {
        var camera = Camera();
        if (camera is null)
            return;
        StartRoutine(FlashRoutine(camera, cnt));
    }

    private IEnumerator<Wait> FlashRoutine(CameraEffects camera, int cnt)
    {
        camera.OverlayColor = Color.White;
        for (int i = 0; i < cnt; i++)
        {
            float intensity = 0;
            while (intensity < 2)
            {
                camera.OverlayIntensity = intensity;
                yield return Wait.NextFrame;
                intensity += Flash_Speed;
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
                intensity -= Flash_Speed;
            }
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
