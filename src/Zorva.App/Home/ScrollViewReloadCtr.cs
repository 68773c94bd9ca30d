using Zorva.App.Frame;
using Zorva.Engine.Input;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;

namespace Zorva.App.Home;

/// <summary>Pull-to-reload: letting go of the page pulled down past <see cref="Reload_PositonY"/> reloads the home page.</summary>
public sealed class ScrollViewReloadCtr : Component
{
    public RectTransform? Content;
    /// <summary>The content's anchored y below which a release reloads (negative: pulled down past the top).</summary>
    public float Reload_PositonY = -150;
    public MainCanvasCtr? Main_Canvas_Ctr;
    public ConnectingCanvasCtr? ConectingCtr;

    private bool _listening;

    protected override void Start()
    {
        Main_Canvas_Ctr ??= Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        ConectingCtr ??= Host.Scenes.Find(ScenePaths.ConnectingCanvas)?.GetComponent<ConnectingCanvasCtr>();
    }

    protected override void OnEnable()
    {
        if (_listening)
            return;
        Host.Gestures.TouchEnded += OnTouchEnd;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening || GameObject.Host is not { } host)
            return;
        host.Gestures.TouchEnded -= OnTouchEnd;
        _listening = false;
    }

    protected override void OnDestroy() => OnDisable();

    private void OnTouchEnd(TouchEvent touch)
    {
        if (Content is null || Content.AnchoredPosition.Y >= Reload_PositonY)
            return;
        ConectingCtr?.ActiveCreateing(true);
        var home = GameObject.GetComponentInParent<Manager_Home>();
        bool shown = home is { IsActiveAndEnabled: true };
        Main_Canvas_Ctr?.ActiveHome(true);
        // Showing a page that is already shown does not rebuild it; ask for the rebuild here.
        if (shown)
            home!.Reload_Home();
        StartRoutine(HideWhenDone(home));
    }

    // A failed request never reaches the build, which is what hides the overlay otherwise.
    private IEnumerator<Wait> HideWhenDone(Manager_Home? home)
    {
        yield return Wait.NextFrame;
        yield return Wait.Until(() => home is null || !home.IsHomeRequestRunning);
        ConectingCtr?.ActiveCreateing(false);
    }
}
