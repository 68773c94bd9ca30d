using Zorva.App.Debug;
using Zorva.App.Frame.ErrorCapture;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Frame;

/// <summary>Registers the app's scenes and templates on an engine and starts it at the splash screen.</summary>
public static class AppScenes
{
    /// <summary>Each logo's time on the splash: a glimpse while the server answers. A second start has its home page about 0.2 s
    /// after the first frame, and the splash must not hold back a home page that is ready.</summary>
    public const float LogoSeconds = 0.2f;

    /// <summary>Registers everything; <paramref name="logos"/> are shown by the splash in order.</summary>
    /// <param name="host">The engine.</param>
    /// <param name="logos">The splash's logos.</param>
    /// <param name="logoSeconds">Each logo's time.</param>
    /// <param name="splash">When the start-up may begin and how far a preparation has come; null starts at once.</param>
    public static void Register(EngineHost host, IReadOnlyList<Texture>? logos = null, float logoSeconds = LogoSeconds, SplashGate? splash = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameData.Host = host;
        host.AddFrameService(new GamepadKeys());
        LocalUILabel.Register(host);
        PageTemplates.Register(host);
        Home.HomeTemplates.Register(host);
        Menu.MenuPages.Register(host);
        Novel.NovelPageTemplate.Register(host.Templates);
        Novel.RewardPopupTemplate.Register(host);
        DebugScene.Register(host);
        ViewSceneBuilder.Register(host);
        var shown = logos?.ToArray() ?? [];
        host.Scenes.Register(SplashCtr.SceneName, scene => BuildSplash(scene, shown, logoSeconds, splash));
        host.Scenes.Register(nameof(GameDataManager.SceneName.GameDataManager), scene => scene.Add(new GameObject("GameDataManager")
        {
            // The save file is read first, so the start-up sees the stored user id.
            Components = { new SaveDataManager(), new LogHandler(), new ExceptionCtr(), new ApplicationStatusCtr(), new ReaderWindowCtr(), new GameDataManager() },
        }));
    }

    /// <summary>Starts the app: the splash scene is the first one loaded.</summary>
    public static void Start(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.LoadAsync(SplashCtr.SceneName);
    }

    // Before the server's words and the save file: the device's language, from the app's own tables.
    private static string PreparingCaption(string language) =>
        LocalUILabel.Load(null, language is "ja" or "fr" ? language : "en")?.Labels.FirstOrDefault(p => p.key == "preparing_media")?.value ?? "";

    private static void BuildSplash(GameScene scene, Texture[] logos, float logoSeconds, SplashGate? gate)
    {
        scene.Add(new GameObject("Camera"));
        var splash = new GameObject("Splash") { Components = { new Canvas { SortOrder = 100 } } };
        splash.Transform.Stretch();
        UiKit.Node(splash, "Bg", Place.Fill, new Image
        {
            Color = Theme.Page,
            Style = new ShapeStyle { GradientEnd = Theme.Soft, GradientDirection = GradientDirection.Vertical },
        });
        UiKit.Node(splash, "Logo", Place.Centre(600, 240), new RawImage { RaycastTarget = false });
        var preparing = UiKit.Node(splash, "Preparing", Place.At(95, 1010, 560, 120));
        string language = GameData.UserLangFor(DeviceLanguage.Name(scene.Host.Application));
        Ui.Label(preparing, "Text", Place.At(0, 0, 560, 60), PreparingCaption(language), size: 26, color: Theme.Muted,
            align: TextAnchor.MiddleCenter);
        var barNode = Ui.ProgressBar(preparing, "ProgressBar", Place.At(40, 76, 480, 18));
        var bar = barNode.GetComponent<Slider>()!;
        bar.FillRect = barNode.Find("Fill Area/Fill")?.Transform;
        preparing.SetActive(false);
        splash.AddComponent(new SplashCtr
        {
            Logos = logos,
            AllTime = logoSeconds,
            UseFadeTime = Math.Min(0.5f, logoSeconds / 3),
            ReadyToStart = gate?.ReadyToStart,
            Preparing = gate?.Preparing,
            PreparingPanel = preparing,
            PreparingBar = bar,
        });
        scene.Add(splash);
    }
}

/// <summary>What holds the splash: the start-up waits for <see cref="ReadyToStart"/>; <see cref="Preparing"/> fills its bar.</summary>
public sealed record SplashGate(Func<bool> ReadyToStart, Func<float?> Preparing);
