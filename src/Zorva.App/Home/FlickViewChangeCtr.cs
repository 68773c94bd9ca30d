using System.Globalization;
using System.Numerics;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;

namespace Zorva.App.Home;

/// <summary>
/// Moves a row of pages by one page on a sideways flick that starts inside a band of the screen, or on the arrow
/// buttons, and lights the page's mark.
/// </summary>
public sealed class FlickViewChangeCtr : Component
{
    public enum FlickContent
    {
        Banner = 0,
        Chapter = 1,
        Fnish_Chapter = 2,
    }

    /// <summary>How long a page move takes (the tween's default).</summary>
    public const float MoveSeconds = 0.5f;

    public FlickContent Flick_content;
    public float Zero_Position;
    public float Move = -690;
    public int ContentMaxNumber;
    public int ContentNowNumber;
    public GameObject? MarksObj;
    public float Min_TouchPosY;
    public float Max_TouchPosY;
    public bool Touch_Area_flg;
    public float PosX;

    private bool _listening;

    /// <summary>
    /// The band a flick must start in, in design units from the bottom: the bands were laid out for a 1920-pixel-high
    /// screen (banner 1300–1800, chapter pages 300–1600) and are scaled to the 1334-unit design.
    /// </summary>
    public static (float Min, float Max) BandOf(FlickContent content) => content switch
    {
        FlickContent.Banner => (Scaled(1300), Scaled(1800)),
        _ => (Scaled(300), Scaled(1600)),
    };

    public void LeftMoveBtn()
    {
        if (ContentNowNumber > 0)
            MoveTo(ContentNowNumber - 1);
    }

    public void RightMoveBtn()
    {
        if (ContentNowNumber < ContentMaxNumber)
            MoveTo(ContentNowNumber + 1);
    }

    public void SetDefaultPosition()
    {
        PosX = TargetOf(ContentNowNumber);
        Transform.LocalPosition = new Vector2(PosX, 0);
    }

    protected override void Awake() => PosX = 0;

    protected override void OnEnable()
    {
        if (_listening)
            return;
        Host.Gestures.TouchStarted += OnTouchStart;
        Host.Gestures.FlickCompleted += OnFlick;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening || GameObject.Host is not { } host)
            return;
        host.Gestures.TouchStarted -= OnTouchStart;
        host.Gestures.FlickCompleted -= OnFlick;
        _listening = false;
    }

    protected override void OnDestroy()
    {
        OnDisable();
        GameObject.Host?.Tweens.KillTarget(this);
    }

    private void OnTouchStart(TouchEvent touch)
    {
        (Min_TouchPosY, Max_TouchPosY) = BandOf(Flick_content);
        Touch_Area_flg = touch.Position.Y > Min_TouchPosY && touch.Position.Y < Max_TouchPosY;
    }

    private void OnFlick(FlickEvent flick)
    {
        if (!Touch_Area_flg)
            return;
        if (flick.Direction == FlickDirection.Right)
            LeftMoveBtn();
        else if (flick.Direction == FlickDirection.Left)
            RightMoveBtn();
    }

    private void MoveTo(int page)
    {
        ContentNowNumber = page;
        MarksObj?.GetComponent<MarkCtr>()?.ChangeImg(page.ToString(CultureInfo.InvariantCulture));
        PosX = TargetOf(page);
        Host.Tweens.KillTarget(this);
        Host.Tweens.LocalMoveX(Transform, PosX, MoveSeconds).WithEase(Ease.OutQuart).WithTarget(this);
    }

    private float TargetOf(int page) => page == 0 ? Zero_Position : Zero_Position + page * Move + 1;

    private static float Scaled(float pixels) => pixels * 1334f / 1920f;
}
