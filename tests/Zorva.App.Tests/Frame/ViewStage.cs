using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Headless;
using Zorva.Engine.Testing;
using Zorva.Engine.Testing.Platform;

namespace Zorva.App.Tests.Frame;

/// <summary>The real main view on the headless host, with no session: nothing asks the network.</summary>
public sealed class ViewStage : IDisposable
{
    private ViewStage(HeadlessHost host, TempDataFolder data) => (Host, Data) = (host, data);

    public HeadlessHost Host { get; }
    public TempDataFolder Data { get; }

    public MainCanvasCtr Main => Get<MainCanvasCtr>("Canvas/MainCanvas");
    public SubCanvasCtr Sub => Get<SubCanvasCtr>("Canvas/SubCanvas");
    public FooterCanvasCtr Footer => Get<FooterCanvasCtr>("Canvas/FooterCanvas");
    public HeaderCanvasCtr Header => Get<HeaderCanvasCtr>("Canvas/HeaderCanvas");
    public MenubarCanvasCtr Menubar => Get<MenubarCanvasCtr>("Canvas/MenubarCanvas");
    public MessageCanvasCtr Message => Get<MessageCanvasCtr>("Canvas/MessageCanvas");
    public CommonCanvasCtr Common => Get<CommonCanvasCtr>("Canvas/CommonCanvas");
    public FadeCanvasCtr Fade => Get<FadeCanvasCtr>("Canvas/FadeCanvas");

    public static ViewStage Start(int framesPerSecond = 60, string? locale = null)
    {
        SessionState.Reset();
        OrvaneManager.Use(new OrvaneManager(OrvaneManager.ReadSettings(null)));
        var host = HeadlessHost.Start(framesPerSecond);
        var data = host.UseTempDataFolder(locale is null ? null : o => o with { Locale = locale });
        AppScenes.Register(host.Engine);
        host.LoadScene(ViewSceneBuilder.SceneName);
        host.Step();
        return new ViewStage(host, data);
    }

    public T Get<T>(string path) where T : class =>
        Host.Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}.");

    public void Dispose() => Host.Dispose();
}
