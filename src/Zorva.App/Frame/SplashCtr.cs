using System.Numerics;
using Zorva.App.State;
using Zorva.Engine.Media;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Frame;

/// <summary>The splash screen: loads the start-up scene and shows each logo with a fade in and out until the main view is ready.</summary>
public sealed class SplashCtr : Component
{
    public const string SceneName = "Splash";

    public float UseFadeTime = 0.5f;
    public float AllTime = 1.6f;
    public Texture[] Logos = [];
    public RawImage? Logo;
    public Image? Bg;

    /// <summary>Holds the start-up scene back until it returns true (the backend starts beside the window); null starts at once.</summary>
    public Func<bool>? ReadyToStart;

    /// <summary>How far a long preparation has come (0 to 1), or null when nothing is being prepared; shown as a bar.</summary>
    public Func<float?>? Preparing;

    /// <summary>The bar and caption shown while <see cref="Preparing"/> reports progress.</summary>
    public GameObject? PreparingPanel;

    public Slider? PreparingBar;

    /// <summary>Raised when the splash hands the screen to the main view.</summary>
    public static event Action? Finished
    {
        add => SessionState.Current.SplashFinished += value;
        remove => SessionState.Current.SplashFinished -= value;
    }

    /// <summary>Whether every logo has been shown (the splash may still wait for the main view).</summary>
    public bool LogosDone { get; private set; }

    public void OnUpdatePos(float value)
    {
        if (Logo is not null)
            Logo.Color = Color.White.WithAlpha(value);
    }

    public void Finish()
    {
        if (Host.Scenes.GetScene(nameof(GameDataManager.SceneName.ViewScene)) is { } view)
            Host.Scenes.SetActiveScene(view);
        Host.Scenes.Find("Camera")?.SetActive(false);
        Host.Scenes.UnloadAsync(SceneName);
        Host.ReleaseUnusedAssets();
        SessionState.Current.SplashFinished?.Invoke();
    }

    protected override void Awake()
    {
        Bg ??= GameObject.GetChild(0).GetComponent<Image>();
        Logo ??= GameObject.GetChild(1).GetComponent<RawImage>();
        OnUpdatePos(0);
        StartRoutine(AddStartUpScene());
    }

    protected override void Start() => StartRoutine(ShowLogos());

    private IEnumerator<Wait> AddStartUpScene()
    {
        while (ReadyToStart?.Invoke() == false)
        {
            ShowPreparing();
            yield return Wait.NextFrame;
        }
        ShowPreparing();
        string name = nameof(GameDataManager.SceneName.GameDataManager);
        Host.Scenes.LoadAsync(name);
        GameScene? scene;
        while ((scene = Host.Scenes.GetScene(name)) is null)
            yield return Wait.NextFrame;
        Host.Scenes.SetActiveScene(scene);
    }

    // Whole percent steps: the bar only changes the picture (and wakes the window) when a step is reached.
    private void ShowPreparing()
    {
        float? done = Preparing?.Invoke();
        PreparingPanel?.SetActive(done is not null);
        if (done is { } fraction && PreparingBar is not null)
            PreparingBar.Value = MathF.Round(Math.Clamp(fraction, 0, 1) * 100);
    }

    private IEnumerator<Wait> ShowLogos()
    {
        foreach (var texture in Logos)
        {
            if (Logo is not null)
            {
                Logo.Texture = texture;
                Logo.Transform.SizeDelta = new Vector2(texture.Width, texture.Height);
            }
            Host.Tweens.Value(0f, 1f, UseFadeTime, OnUpdatePos);
            yield return Wait.Seconds(AllTime * 0.5f);
            Host.Tweens.Value(1f, 0f, UseFadeTime, OnUpdatePos);
            yield return Wait.Seconds(AllTime * 0.5f);
        }
        LogosDone = true;
        string view = nameof(GameDataManager.SceneName.ViewScene);
        while (Host.Scenes.GetScene(view) is null)
            yield return Wait.NextFrame;
        Finish();
    }
}
