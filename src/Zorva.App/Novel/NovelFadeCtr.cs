using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Novel;

/// <summary>The novel page's own fade to black and back, a fixed alpha step per frame.</summary>
public sealed class NovelFadeCtr : Component
{
    public Image? FadeImg;
    public float FadeSpeed = 0.001f;
    public float WaitFadeIn = 1;
    public GameObject? objSelifTextBox;
    public GameObject? objNameBox;

    /// <summary>True from the start of a fade-out until the screen is black and the text window hidden.</summary>
    public bool IsFadingOut { get; private set; }

    /// <summary>Fades to black; with <paramref name="Auto"/> fades back in after <see cref="WaitFadeIn"/> seconds.</summary>
    public void StartFadeOut(bool Auto) => StartRoutine(FadeOut(Auto));

    /// <summary>Fades in from black, starting from where the cover is.</summary>
    public void StartFadeIn() => StartRoutine(FadeIn());

    /// <summary>Stops any fade and takes the black away at once.</summary>
    public void Clear()
    {
        StopAllRoutines();
        IsFadingOut = false;
        if (FadeImg is null)
            return;
        FadeImg.Color = Color.Clear;
        FadeImg.GameObject.SetActive(false);
    }

    private IEnumerator<Wait> FadeOut(bool auto)
    {
        if (FadeImg is null)
            yield break;
        FadeImg.GameObject.SetActive(true);
        IsFadingOut = true;
        float alpha = 0;
        while (alpha < 1)
        {
            FadeImg.Color = Color.Black.WithAlpha(alpha);
            yield return Wait.NextFrame;
            alpha += FadeSpeed;
        }
        FadeImg.Color = Color.Black;
        objSelifTextBox?.SetActive(false);
        objNameBox?.SetActive(false);
        IsFadingOut = false;
        if (!auto)
            yield break;
        yield return Wait.Seconds(WaitFadeIn);
        StartFadeIn();
    }

    private IEnumerator<Wait> FadeIn()
    {
        if (FadeImg is null)
            yield break;
        if (!FadeImg.GameObject.ActiveSelf)
        {
            FadeImg.Color = Color.Black;
            FadeImg.GameObject.SetActive(true);
        }
        if (objSelifTextBox is { ActiveSelf: true })
            objSelifTextBox.SetActive(false);
        if (objNameBox is { ActiveSelf: true })
            objNameBox.SetActive(false);
        float alpha = 1;
        while (alpha > 0)
        {
            FadeImg.Color = Color.Black.WithAlpha(alpha);
            yield return Wait.NextFrame;
            alpha -= FadeSpeed;
        }
        FadeImg.Color = Color.Clear;
        FadeImg.GameObject.SetActive(false);
    }
}
