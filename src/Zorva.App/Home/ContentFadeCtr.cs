using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;

namespace Zorva.App.Home;

/// <summary>Fades a set of pictures and texts in from transparent, on every enable when <see cref="Enable"/> is set, or when asked.</summary>
public sealed class ContentFadeCtr : Component
{
    public const float Seconds = 0.75f;

    public bool Enable;
    public Image[] images = [];
    public RawImage[] rawImages = [];
    public Text[] texts = [];

    private Tween? _fade;

    public void OnFade()
    {
        SetAlpha(0);
        _fade?.Kill();
        _fade = Host.Tweens.Value(0f, 1f, Seconds, SetAlpha).WithEase(Ease.Linear).WithTarget(this);
    }

    protected override void OnEnable()
    {
        if (Enable)
            OnFade();
    }

    protected override void OnDestroy() => _fade?.Kill();

    private void SetAlpha(float alpha)
    {
        foreach (var graphic in images.Cast<Graphic>().Concat(rawImages).Concat(texts))
            graphic.Color = graphic.Color.WithAlpha(alpha);
    }
}
