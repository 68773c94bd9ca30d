using Zorva.App.Home;
using Zorva.App.Tests.Frame;
using Zorva.Engine.Json;

namespace Zorva.App.Tests.Home;

/// <summary>The real home page with no session: builds are driven by handing home answers to its callback.</summary>
public sealed class HomeStage : IDisposable
{
    public const string Page = "Canvas/MainCanvas/Home";
    public const string Content = Page + "/Scroll/Content";

    private HomeStage(ViewStage view) => View = view;

    public ViewStage View { get; }
    public Zorva.Engine.Headless.HeadlessHost Host => View.Host;
    public Manager_Home Manager => View.Get<Manager_Home>(Page);
    public Presenter_Banner Carousel => View.Get<Presenter_Banner>(Content + "/Banner/BannerList");

    public static HomeStage Start(int framesPerSecond = 60, string? locale = null)
    {
        var stage = new HomeStage(ViewStage.Start(framesPerSecond, locale));
        Manager_Home.First_open = true;
        stage.View.Main.ActiveHome(true);
        stage.Host.Step();
        return stage;
    }

    /// <summary>Builds the page from a home answer's <c>data</c>, given as JSON.</summary>
    public void Answer(string data)
    {
        Manager.CallBack_HomeAPI(Zorva.App.Api.ServerRequestCtr.Api.home, JsonNode.Parse("{\"data\":" + data + "}"));
        Host.Step(3);
    }

    /// <summary>The shelves on the page, in order, by name.</summary>
    public List<string> Shelves()
    {
        var content = Host.Get(Content);
        var names = new List<string>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            if (child.ActiveSelf && !child.IsDestroyPending && child.Find("BookScrollView") is not null)
                names.Add(child.Name);
        }
        return names;
    }

    /// <summary>The covers made for a shelf, by position.</summary>
    public List<View_Book> Covers(string shelf) =>
        [.. Host.Get(Content).FindChild(shelf)!.Find("BookScrollView")!.GetComponent<Zorva.Engine.Input.RecyclingListView>()!
            .VisibleItems.Select(p => p.Value.GetComponent<View_Book>()!)];

    public static string Book(string id, string extra = "") =>
        $"{{\"id\":\"{id}\",\"main_cover_file_url\":\"\"{(extra.Length > 0 ? "," + extra : "")}}}";

    public static string Banner(string lt, string link) => $"{{\"lt\":\"{lt}\",\"url\":\"\",\"link\":\"{link}\"}}";

    public void Dispose() => View.Dispose();
}
