/*
 * Runs two views of one picture: a popup that Show grows and Close shrinks, and a full-screen view
 * that OpenFullScreen fades in and CloseFullScreen fades out. Awake finds the scene objects and
 * wires the buttons, so it has to run before Show can fill the image. Flg_Animation is shared by
 * these four methods: each returns at once while it is set, sets it for its own tween, and clears
 * it when that tween completes. Still carries the picture from Show to OpenFullScreen and lasts
 * until Close has finished.
 */
using System.Numerics;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Albums;

/// <summary>The enlargement of an opened still, and the full-screen view of a picture still.</summary>
public sealed class ImageExpansionCtr : Component
{
    public GameObject? Obj_Popup;
    public GameObject? Obj_DontTouch;
    public GameObject? Obj_BigExStill;
    public Texture? Still;
    public bool Flg_Animation;

    private RawImage? _image;
    private Button? _imageButton;

    /// <summary>The player the enlarged image uses for a GIF still; it shows frames the tile owns.</summary>
    public GifPlayerCtr? Player { get; private set; }

    public bool IsOpen => Obj_Popup is { ActiveSelf: true };

    public bool IsFullScreen => Obj_BigExStill is { ActiveSelf: true };

    protected override void Awake()
    {
        // An object assigned beforehand is kept; only an empty field is looked up by name. A field
        // may stay null, and the methods below then skip that part or return.
        Obj_Popup ??= GameObject.Find("Expansion");
        Obj_DontTouch ??= GameObject.Find("DontTouch");
        Obj_BigExStill ??= GameObject.Find("BigExStill");
        var image = Obj_Popup?.Find("Image");
        _image = image?.GetComponent<RawImage>();
        _imageButton = image?.GetComponent<Button>();
        if (image is not null)
        {
            Player = image.AddComponent(new GifPlayerCtr { OwnsFrames = false });
            _imageButton?.OnClick.AddListener(OpenFullScreen);
        }
        Obj_Popup?.Find("CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(Close);
        Obj_BigExStill?.Find("CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(CloseFullScreen);
    }

    /// <summary>Shows <paramref name="picture"/> enlarged (null when a GIF player fills the image), tappable for full screen or not.</summary>
    public void Show(Texture? picture, bool fullScreenTap)
    {
        if (Flg_Animation || Obj_Popup is null)
            return;
        Flg_Animation = true;
        // A null picture leaves Still and the texture as they are. After a Close, which empties
        // Still, a GIF therefore cannot go full screen: OpenFullScreen returns without a Still.
        if (picture is not null)
        {
            Player?.Clear();
            Still = picture;
            if (_image is not null)
                _image.Texture = picture;
        }
        if (_imageButton is not null)
            _imageButton.Interactable = fullScreenTap;
        Obj_DontTouch?.SetActive(true);
        Obj_Popup.SetActive(true);
        Obj_Popup.Transform.LocalScale = Vector2.Zero;
        Host.Tweens.Scale(Obj_Popup.Transform, Vector2.Zero, Vector2.One, 0.5f).WithEase(Ease.OutBack).WithTarget(this)
            .OnComplete(() => Flg_Animation = false);
    }

    public void Close()
    {
        if (Flg_Animation || Obj_Popup is not { ActiveSelf: true })
            return;
        Flg_Animation = true;
        Host.Tweens.Scale(Obj_Popup.Transform, Vector2.One, Vector2.Zero, 0.5f).WithEase(Ease.InBack).WithTarget(this)
            .OnComplete(() =>
            {
                // Taken down only once the shrinking has ended; emptying the texture earlier would
                // blank the image while it is still visible.
                Obj_DontTouch?.SetActive(false);
                Obj_Popup.SetActive(false);
                Player?.Clear();
                if (_image is not null)
                    _image.Texture = null;
                Still = null;
                Flg_Animation = false;
            });
    }

    public void OpenFullScreen()
    {
        if (Flg_Animation || Obj_BigExStill is null || Still is null)
            return;
        Flg_Animation = true;
        var picture = Obj_BigExStill.Find("Picture")?.GetComponent<RawImage>();
        var back = Obj_BigExStill.GetComponent<Image>();
        var close = Obj_BigExStill.Find("CloseBtn");
        if (picture is not null)
            picture.Texture = Still;
        close?.SetActive(false);
        Obj_BigExStill.SetActive(true);
        // The value is the opacity of picture and backdrop alike: at 0.25 both are a quarter
        // opaque. The close button comes back only at the end, when Flg_Animation no longer
        // refuses a tap.
        Host.Tweens.Value(0f, 1f, 1f, a =>
        {
            if (picture is not null)
                picture.Color = Color.White.WithAlpha(a);
            if (back is not null)
                back.Color = Color.Black.WithAlpha(a);
        }).WithTarget(this).OnComplete(() =>
        {
            close?.SetActive(true);
            Flg_Animation = false;
        });
    }

    public void CloseFullScreen()
    {
        if (Flg_Animation || Obj_BigExStill is not { ActiveSelf: true })
            return;
        Flg_Animation = true;
        var picture = Obj_BigExStill.Find("Picture")?.GetComponent<RawImage>();
        var back = Obj_BigExStill.GetComponent<Image>();
        Obj_BigExStill.Find("CloseBtn")?.SetActive(false);
        Host.Tweens.Value(1f, 0f, 1f, a =>
        {
            if (picture is not null)
                picture.Color = Color.White.WithAlpha(a);
            if (back is not null)
                back.Color = Color.Black.WithAlpha(a);
        }).WithTarget(this).OnComplete(() =>
        {
            // Still is left alone, so the popup keeps its picture and can open it full screen
            // again.
            Obj_BigExStill.SetActive(false);
            if (picture is not null)
                picture.Texture = null;
            Flg_Animation = false;
        });
    }

    /// <summary>
    /// The tweens carry this component as their target, so one call stops them before their
    /// callbacks touch objects that are gone.
    /// </summary>
    protected override void OnDestroy() => Host.Tweens.KillTarget(this);
}
