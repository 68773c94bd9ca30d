/*
 * Drives the view stage frame by frame to check the screen fade, the popups raised over it, the
 * home page's popup queue, the drifting background and the tap sparkles. A test starts an action,
 * steps frames or advances the clock, and then reads the alpha, the active objects or the topmost
 * object at a point. Fade steps are counted in frames and waits in seconds, so the chosen numbers
 * are part of what is checked. The shared stage is built anew for each test and disposed after it.
 */
using Zorva.App.Frame;
using Zorva.Engine.Testing.Input;

namespace Zorva.App.Tests.Frame;

public sealed class FadeAndQueueTests : IDisposable
{
    private readonly ViewStage _stage = ViewStage.Start();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Two rates separate what is counted in frames from what is timed: the hundred fade steps last
    /// about 3.3 seconds at 30 frames per second and 1.7 at 60, while the wait after them is one
    /// second at both.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void AnAutomaticFadeTakesAHundredFramesWaitsASecondAnnouncesAndClearsAgain(int framesPerSecond)
    {
        // Hides the field's stage, because this test needs one running at the given rate.
        using var stage = ViewStage.Start(framesPerSecond);
        int announced = 0;
        stage.Fade.FadeOutComp!.AddListener(() => announced++);
        stage.Fade.StartFadeOut(true, FadeCanvasCtr.Popup.None);

        // The first step is taken at once, the other 99 one per frame.
        stage.Host.Step(98);
        // One step at once and 98 by frame make 99 steps of 0.01, so alpha is near 0.99. The range
        // leaves room for rounding.
        Assert.InRange(stage.Fade.Alpha, 0.985f, 0.995f);
        stage.Host.Step(2);
        Assert.Equal(1f, stage.Fade.Alpha);
        // The screen is already black, but the second of waiting has not passed yet.
        Assert.Equal(0, announced);
        // Slightly more than the one second wait, and too short for the hundred steps of the clear
        // to finish.
        stage.Host.Advance(TimeSpan.FromSeconds(1.05));
        Assert.Equal(1, announced);
        stage.Host.Step(101);
        Assert.Equal(0f, stage.Fade.Alpha);
        Assert.False(stage.Host.IsActive("Canvas/FadeCanvas/FadeImg"));
    }

    [Fact]
    public void AFadeThatIsNotAutomaticStaysBlackWithItsTemplateUntilAPageFadesIn()
    {
        _stage.Fade.StartFadeOut(false, FadeCanvasCtr.Popup.Loading);
        // Well past the fade and the second after which an automatic one would clear, so black at
        // this point means it stays.
        _stage.Host.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(1f, _stage.Fade.Alpha);
        Assert.True(_stage.Host.IsActive("Canvas/FadeCanvas/Loading"));

        _stage.Fade.StartFadeIn();
        _stage.Host.Step(110);
        // The template is removed from the scene, while the black image is only switched off and
        // can serve the next fade.
        Assert.False(_stage.Host.Exists("Canvas/FadeCanvas/Loading"));
        Assert.False(_stage.Host.IsActive("Canvas/FadeCanvas/FadeImg"));
    }

    [Fact]
    public void TheCoverHoldsTapsWhileTheScreenGoesBlackAndLetsThemThroughWhileItClears()
    {
        const string button = "Canvas/HeaderCanvas/Bar/LogoBtn";
        _stage.Fade.StartFadeOut(false, FadeCanvasCtr.Popup.None);
        _stage.Host.Step(50);
        // The button's own centre is hit-tested: half way to black, the cover already takes the
        // tap.
        Assert.Equal("Canvas/FadeCanvas/FadeImg", _stage.Host.Input.TopmostAt(_stage.Host.Input.CentreOf(button))?.Path);

        _stage.Host.Step(60);
        _stage.Fade.StartFadeIn();
        _stage.Host.Step(10);
        // Alpha must still be high here. Otherwise the next check could pass merely because the
        // cover had faded, and not because a clearing cover lets taps through.
        Assert.True(_stage.Fade.Alpha > 0.5f, "still mostly black: " + _stage.Fade.Alpha);
        Assert.Equal(button, _stage.Host.Input.TopmostAt(_stage.Host.Input.CentreOf(button))?.Path);

        // The next fade-out holds taps again.
        _stage.Fade.StartFadeOut(false, FadeCanvasCtr.Popup.None);
        _stage.Host.Step(5);
        Assert.Equal("Canvas/FadeCanvas/FadeImg", _stage.Host.Input.TopmostAt(_stage.Host.Input.CentreOf(button))?.Path);
    }

    [Fact]
    public void AFadeWithoutATemplateStaysBlackAndEmpty()
    {
        _stage.Fade.StartFadeOut(false, FadeCanvasCtr.Popup.None);
        _stage.Host.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(1f, _stage.Fade.Alpha);
        // The one child is the black image; no template was added beside it.
        Assert.Equal(1, _stage.Host.Get("Canvas/FadeCanvas").ChildCount);
    }

    [Fact]
    public void AMessagePopupRaisedWhileTheScreenIsBlackIsOnTopAndItsWayHomeUncoversTheScreen()
    {
        const string button = "Canvas/MessageCanvas/Popup/Window/Btns/Btn";
        _stage.Fade.StartFadeOut(false, FadeCanvasCtr.Popup.None);
        _stage.Host.Advance(TimeSpan.FromSeconds(3));
        _stage.Message.ActivePopup(MessageCanvasCtr.MessageType.ServerError, "connection_error", "game_error_description", "Home");
        // Lets the popup finish growing before its button is located and tapped.
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));

        Assert.Equal(1f, _stage.Fade.Alpha);
        // The button must win the hit test while the screen is fully black, or there would be no
        // way out of the error.
        Assert.Same(_stage.Host.Get(button), _stage.Host.Input.TopmostAt(_stage.Host.Input.CentreOf(button)));
        _stage.Host.Input.Tap(button);
        // Nothing in the test calls StartFadeIn: the tap on the popup's button has to set off the
        // clear, and this gives it time to finish.
        _stage.Host.Advance(TimeSpan.FromSeconds(2));

        Assert.False(_stage.Host.IsActive("Canvas/MessageCanvas/Popup"));
        Assert.Equal(0f, _stage.Fade.Alpha);
        Assert.False(_stage.Host.IsActive("Canvas/FadeCanvas/FadeImg"));
    }

    [Fact]
    public void ACommonPopupRaisedWhileTheScreenIsBlackTakesItsTaps()
    {
        const string button = "Canvas/CommonCanvas/Popup/Button";
        bool tapped = false;
        _stage.Fade.StartFadeOut(false, FadeCanvasCtr.Popup.Loading);
        _stage.Host.Advance(TimeSpan.FromSeconds(3));
        _stage.Common.OpenPopup_Normal("connection_error", "connection_error_retry", ["Yes"], [() => tapped = true]);
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));

        Assert.Same(_stage.Host.Get(button), _stage.Host.Input.TopmostAt(_stage.Host.Input.CentreOf(button)));
        _stage.Host.Input.Tap(button);
        // The action runs within the tap, so no frame is stepped before the check.
        Assert.True(tapped);
    }

    [Fact]
    public void TheHomeQueueBlocksTheHomeOnlyForTheReviewAndHidesTheBlockerAfterTheLast()
    {
        _stage.Main.ActiveHome(true);
        var queue = _stage.Get<HomeOnlyPopupCtr>("Canvas/MainCanvas/Home/HomeOnlyPopup");
        // The order matters: the review comes first and raises the blocker, and the tutorial after
        // it must show with the blocker gone.
        queue.Set_HomePopup([new HomePopups { popup = HomePopups.Popup.Review }, new HomePopups { popup = HomePopups.Popup.Tutorial }]);
        _stage.Host.Step();
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/Home/HomeOnlyPopup/Dont"));
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/Home/HomeOnlyPopup/Review"));

        // The prompt gets time to open before its close button is tapped.
        _stage.Host.Advance(TimeSpan.FromSeconds(0.5));
        _stage.Host.Input.Tap("Canvas/MainCanvas/Home/HomeOnlyPopup/Review/Window/CloseBtn");
        // The prompt shrinks away before the queue moves on.
        _stage.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/Home/HomeOnlyPopup/Dont"));
        Assert.False(_stage.Host.Exists("Canvas/MainCanvas/Home/HomeOnlyPopup/Review"));
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/Home/HomeOnlyPopup/Tutorial"));

        // Closing the last entry leaves the queue empty, so neither a popup nor the blocker may
        // remain.
        queue.OnClick_CloseBtn();
        _stage.Host.Step();
        Assert.False(_stage.Host.Exists("Canvas/MainCanvas/Home/HomeOnlyPopup/Tutorial"));
        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/Home/HomeOnlyPopup/Dont"));
    }

    [Fact]
    public void TheBackgroundDriftsDownAndWrapsBelowItsEnd()
    {
        var pattern = _stage.Host.Get("Canvas/BackGround/Pattern").Transform;
        float start = pattern.AnchoredPosition.Y;
        _stage.Host.Step(10);
        // Ten frames move the pattern by 0.1, which is 0.01 down per frame.
        Assert.Equal(start - 0.1f, pattern.AnchoredPosition.Y, 3);

        // Placed 0.005 above the limit, so that the next step of 0.01 ends 0.005 below it and
        // triggers the wrap.
        pattern.AnchoredPosition = new System.Numerics.Vector2(0, BackGroundAnimation.WrapBelow + 0.005f);
        _stage.Host.Step();
        Assert.Equal(BackGroundAnimation.WrapTo, pattern.AnchoredPosition);
    }

    [Fact]
    public void TouchesMoveTheSparklesAndPlayThemUntilTheFingerLifts()
    {
        var effect = _stage.Get<TapEffectCtr>("Canvas/TapEffect");
        _stage.Host.Input.Drag(new System.Numerics.Vector2(100, 200), new System.Numerics.Vector2(300, 500), seconds: 0.3, holdSeconds: 0);
        // The drag sparkle follows the finger to its last point, while the click sparkle stays
        // where the finger first came down.
        Assert.Equal(new System.Numerics.Vector2(300, 500), effect.m_DragParticle!.Transform.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(100, 200), effect.m_ClickParticle!.Transform.AnchoredPosition);
        Assert.False(effect.m_ClickParticleSystem!.IsPlaying);
        Assert.False(effect.m_DragParticleSystem!.IsPlaying);
    }
}
