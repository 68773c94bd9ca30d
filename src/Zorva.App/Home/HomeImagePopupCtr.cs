/*
 * Runs the picture popup from opening to closing. Awake wires the close button and locks it, then
 * Start plays the scale animation, whose end unlocks the button and hides the sparkles. The
 * picture loads in a routine of its own, so closing never waits for it. Closing itself is left to
 * the HomeOnlyPopupCtr found among the parents.
 */
using System.Numerics;
using Zorva.App.Frame;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Home;

/// <summary>The home image popup of the home-only queue: the server's seasonal picture, closable once it has popped in.</summary>
public sealed class HomeImagePopupCtr : Component
{
    /// <summary>The picture to show, taken from the home answer's design.</summary>
    public static string ImageUrl { get => SessionState.Current.Home_ImagePopupUrl; set => SessionState.Current.Home_ImagePopupUrl = value ?? ""; }

    public Button? Btn_Close;
    public GameObject? particle_left;
    public GameObject? particle_right;
    public RawImage? Picture;
    public GameObject? Window;

    public void OnClick_Close() => GameObject.GetComponentInParent<HomeOnlyPopupCtr>()?.OnClick_CloseBtn();

    /// <summary>The end of the opening animation: the popup can be closed, the sparkles stop.</summary>
    public void OnAnimationEnd()
    {
        if (Btn_Close is not null)
            Btn_Close.Interactable = true;
        particle_left?.SetActive(false);
        particle_right?.SetActive(false);
    }

    protected override void Awake()
    {
        // A button assigned beforehand is kept; the search by path only fills a missing one.
        Btn_Close ??= GameObject.Find("Window/CloseBtn")?.GetComponent<Button>();
        Btn_Close?.OnClick.AddListener(OnClick_Close);
        if (Btn_Close is not null)
            Btn_Close.Interactable = false;
    }

    protected override void Start()
    {
        if (Window is not null)
        {
            Window.Transform.LocalScale = new Vector2(0.6f);
            // The tween is tagged with this component so that OnDestroy can kill it, and
            // OnAnimationEnd is not called on a destroyed popup.
            Host.Tweens.Scale(Window.Transform, new Vector2(0.6f), Vector2.One, 0.45f).WithEase(Ease.OutBack).WithTarget(this).OnComplete(OnAnimationEnd);
        }
        else
        {
            // Without a window there is no tween to finish, and the close button would stay
            // locked.
            OnAnimationEnd();
        }
        if (Picture is not null && ImageUrl.Length > 0)
            StartRoutine(Fill(Picture));
    }

    protected override void OnDestroy() => Host.Tweens.KillTarget(this);

    private IEnumerator<Wait> Fill(RawImage picture)
    {
        // Reuses a loader already on the picture's node rather than adding a second.
        var loader = picture.GetComponent<CacheRawTextureRequestCtr>() ?? picture.GameObject.AddComponent<CacheRawTextureRequestCtr>();
        yield return Wait.For(loader.GetSet_CacheRequest_RawTexture(ImageUrl));
        // Judged only after the request has ended: with no texture the picture stays off.
        picture.Enabled = picture.Texture is not null;
    }
}
