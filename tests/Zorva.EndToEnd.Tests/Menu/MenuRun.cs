using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Input;

namespace Zorva.EndToEnd.Tests.Menu;

/// <summary>A new reader's run with the home popups closed, and a menu page opened from the footer's menu.</summary>
internal static class MenuRun
{
    public static AppRun AtHome(BackendServer backend, string dataFolder, string locale = "en_US.UTF-8")
    {
        var run = AppRun.Start(backend, dataFolder, locale);
        run.RunUntilSettled();
        run.Host.Advance(TimeSpan.FromSeconds(3));
        for (int i = 0; i < 6; i++)
        {
            run.Host.Input.Key(Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.8));
        }
        return run;
    }

    /// <summary>Opens the data link popup over whatever the start left on the sub canvas (the news popup goes first).</summary>
    public static void OpenDataLink(AppRun run)
    {
        var sub = run.Host.Find(Zorva.App.Frame.ScenePaths.SubCanvas)!.GetComponent<Zorva.App.Frame.SubCanvasCtr>()!;
        sub.DestroyChilds();
        run.Host.Advance(TimeSpan.FromSeconds(0.05));
        sub.CallSubCanvasPrefab(Zorva.App.Frame.SubCanvasCtr.SubPopup.DataLink);
        run.RunUntil(() => run.Host.IsActive("Canvas/SubCanvas/DataLink/Window"), "the data link popup");
        run.Host.Advance(TimeSpan.FromSeconds(0.1));
    }

    /// <summary>Opens the menu entry <paramref name="entry"/> and waits until <paramref name="ready"/> shows with the fade lifted.</summary>
    public static AppRun Open(BackendServer backend, string dataFolder, string entry, string ready, string locale = "en_US.UTF-8")
    {
        var run = AtHome(backend, dataFolder, locale);
        run.Host.Input.Tap("Canvas/FooterCanvas/Bar/MenuBtn");
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Menu/List/" + entry), "the menu page");
        run.Host.Input.Tap("Canvas/MainCanvas/Menu/List/" + entry);
        run.RunUntil(() => run.Host.IsActive(ready) && run.Host.Find("Canvas/FadeCanvas/FadeImg") is not { ActiveSelf: true }, "the page out of the fade");
        run.Host.Advance(TimeSpan.FromSeconds(1));
        return run;
    }
}
