using Zorva.App.Debug;
using Zorva.App.Frame.ErrorCapture;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;

namespace Zorva.App.Frame;

/// <summary>Registers the app's scenes and templates on an engine and starts it at the splash screen.</summary>
public static class AppScenes
{
    /// <summary>Registers everything; <paramref name="logos"/> are shown by the splash in order.</summary>
    public static void Register(EngineHost host, IReadOnlyList<Texture>? logos = null, float logoSeconds = 1.6f)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameData.Host = host;
        LocalUILabel.Register(host);
        PageTemplates.Register(host);
        Novel.NovelPageTemplate.Register(host.Templates);
        DebugScene.Register(host);
        ViewSceneBuilder.Register(host);
        var shown = logos?.ToArray() ?? [];
        host.Scenes.Register(SplashCtr.SceneName, scene => BuildSplash(scene, shown, logoSeconds));
        host.Scenes.Register(nameof(GameDataManager.SceneName.GameDataManager), scene => scene.Add(new GameObject("GameDataManager")
        {
            // The save file is read first, so the start-up sees the stored user id.
            Components = { new SaveDataManager(), new LogHandler(), new ExceptionCtr(), new ApplicationStatusCtr(), new GameDataManager() },
        }));
    }

    /// <summary>Starts the app: the splash scene is the first one loaded.</summary>
    public static void Start(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.LoadAsync(SplashCtr.SceneName);
    }

    private static void BuildSplash(GameScene scene, Texture[] logos, float logoSeconds)
    {
        scene.Add(new GameObject("Camera"));
        var splash = new GameObject("Splash") { Components = { new Canvas { SortOrder = 100 } } };
        splash.Transform.Stretch();
        AppTheme.Full(splash, "Bg", new Image
        {
            Color = AppTheme.Cream,
            Style = new ShapeStyle { GradientEnd = AppTheme.Blush, GradientDirection = GradientDirection.Vertical },
        });
        AppTheme.Centred(splash, "Logo", 600, 240, new RawImage { RaycastTarget = false });
        splash.AddComponent(new SplashCtr { Logos = logos, AllTime = logoSeconds, UseFadeTime = Math.Min(0.5f, logoSeconds / 2) });
        scene.Add(splash);
    }
}
