using Zorva.App.Novel;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Frame;

/// <summary>The black cover between pages: fades out and in by a fixed step per frame, optionally with a loading template on it.</summary>
public sealed class FadeCanvasCtr : Component, INovelFadeCanvas
{
    public enum Popup
    {
        None = 0,
        DownLoad = 1,
        Loading = 2,
    }

    public UiEvent? FadeOutComp;
    public float FadeSpeed = 0.01f;
    public float WaitFadeIn = 1;
    public Image? FadeImg;
    public string PrefabPathFormat = "Prefab/Canvas/Sub/{0}";
    public GameObject? PrefabObj;
    public GameObject? InstansObj;
    public string PrefabPath = "";

    // Float steps of 0.01 land a hair short of 1; this much counts as arrived.
    private const float Arrived = 1e-4f;

    public float Alpha => FadeImg?.Color.A ?? 0;

    public void StartFadeOut(bool Auto, Popup template)
    {
        // A fade still running would pull the other way every frame and the page would never change.
        StopAllRoutines();
        Show();
        StartRoutine(FadeOut(Auto, template, announce: true));
    }

    public void Start_FadeOut()
    {
        Show();
        StartRoutine(FadeOut(false, Popup.None, announce: false));
    }

    public void StartFadeIn()
    {
        if (InstansObj is not null)
        {
            InstansObj.Destroy();
            InstansObj = null;
        }
        SetAlpha(1);
        StartRoutine(FadeIn());
    }

    public void ForceFadeIn()
    {
        SetAlpha(0);
        FadeImg?.GameObject.SetActive(false);
    }

    protected override void Awake()
    {
        FadeOutComp ??= new UiEvent();
        FadeImg ??= GameObject.Find("FadeImg")?.GetComponent<Image>();
        ForceFadeIn();
    }

    private IEnumerator<Wait> FadeOut(bool auto, Popup template, bool announce)
    {
        SetAlpha(0);
        while (Alpha < 1 - Arrived)
        {
            SetAlpha(Math.Min(1, Alpha + FadeSpeed));
            yield return Wait.NextFrame;
        }
        SetAlpha(1);
        if (!announce)
            yield break;
        if (auto)
        {
            yield return Wait.Seconds(WaitFadeIn);
            FadeOutComp!.Invoke();
            StartFadeIn();
            yield break;
        }
        if (template != Popup.None)
            PlaceTemplate(template);
        FadeOutComp!.Invoke();
    }

    private IEnumerator<Wait> FadeIn()
    {
        // The page is there under the clearing black: a reader's tap reaches it rather than being lost on the cover.
        if (FadeImg is not null)
            FadeImg.RaycastTarget = false;
        while (Alpha > Arrived)
        {
            SetAlpha(Math.Max(0, Alpha - FadeSpeed));
            yield return Wait.NextFrame;
        }
        ForceFadeIn();
    }

    private void PlaceTemplate(Popup template)
    {
        PrefabPath = string.Format(null, PrefabPathFormat, template);
        PrefabObj = Host.Templates.Load(PrefabPath);
        if (PrefabObj is null)
        {
            Host.Log.Warning($"No template at {PrefabPath}.");
            return;
        }
        InstansObj = Host.Scenes.Instantiate(PrefabObj, GameObject);
        InstansObj.Name = template.ToString();
    }

    // While the screen goes black the page under it is about to go: taps are held by the cover.
    private void Show()
    {
        if (FadeImg is null)
            return;
        FadeImg.RaycastTarget = true;
        FadeImg.GameObject.SetActive(true);
    }

    private void SetAlpha(float alpha)
    {
        if (FadeImg is not null)
            FadeImg.Color = FadeImg.Color.WithAlpha(alpha);
    }
}
