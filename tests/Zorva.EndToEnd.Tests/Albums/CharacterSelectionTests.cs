/*
 * Checks the page on which a reader picks a character route after the prologue. The first test
 * puts the prologue's progress on the server and in the app's static state, opens the selection
 * over another page, and follows a choice through to the route's book page. The second closes the
 * selection and then hands its callbacks a late answer directly. Client, Post and FinishedOnServer
 * speak to the same server beside the app, with the token the app obtained, so server state can be
 * set and checked independently of the screen.
 */
using System.Net.Http.Headers;
using Zorva.App.Albums;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Input;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Input;
using SystemJson = System.Text.Json.Nodes.JsonNode;

namespace Zorva.EndToEnd.Tests.Albums;

/// <summary>The character selection at the prologue's end, on the headless host against the real server.</summary>
public sealed class CharacterSelectionTests : BackendRunStage
{
    private const string Selection = "Canvas/SubCanvas/Character";

    [Fact]
    public async Task TheSelectionReportsThePrologueFinishedShowsEachRouteAndChoosingOpensItsBookOnItsFirstChapter()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        Assert.True(run.HomeShown, string.Join('\n', run.Log));
        run.Host.Advance(TimeSpan.FromSeconds(3));
        for (int i = 0; i < 6; i++)
        {
            run.Host.Input.Key(Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.8));
        }
        // The reader's position reached the last row of the prologue chapter; the selection reports its end.
        await Post("users/self/chapters/c1", "finished=false&line_number=8");
        // The call that opens the selection carries only the popup's kind, so the book, chapter
        // and line have to be in static state before it.
        GameData.Choice_Book_json = JsonNode.Parse("""{"data":{"book":{"id":"b_prologue","character":"","title":{"id":"t1"}}}}""");
        NovelDataManager.Chapter_ID = "c1";
        NovelDataManager.Line_Cnt = 8;

        // A page stands in for the finished chapter's page under the selection.
        var main = run.Host.Engine.Scenes.Find(ScenePaths.MainCanvas)!.GetComponent<MainCanvasCtr>()!;
        main.CallMainCanvasPrefab(MainCanvasCtr.MainPage.Setting, false, false, FadeCanvasCtr.Popup.None);
        // The page has to be up before the selection opens, or its absence at the end would prove
        // nothing.
        run.RunUntil(() => run.Host.IsActive("Canvas/MainCanvas/Setting"), "a page under the selection");
        run.Host.Engine.Scenes.Find(ScenePaths.SubCanvas)!.GetComponent<SubCanvasCtr>()!.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Character);
        // Looks the selection up again at each poll, since it appears only some time after the
        // call.
        CharacterCtr? Ctr() => run.Host.Engine.Scenes.Find(Selection)?.GetComponent<CharacterCtr>();
        run.RunUntil(() => Ctr() is { Built: true }, "the character selection");
        var selection = Ctr()!;

        // With a single route there is nowhere to turn to, which is why both arrows are expected
        // to be hidden.
        Assert.Equal(["b_amy"], selection.Pages.Select(p => p.Name));
        Assert.False(run.Host.IsActive(Selection + "/Top/LeftArrow"));
        Assert.False(run.Host.IsActive(Selection + "/Top/RightArrow"));
        Assert.True(run.Host.IsActive(Selection + "/Pages/Content/b_amy/Btns/ChoiceBtn"));
        // An active button without a lock image is a route that can be chosen, which the tap
        // further down relies on.
        Assert.False(run.Host.Exists(Selection + "/Pages/Content/b_amy/Btns/ChoiceBtn/LockImg"));
        // The banner and the icon were stored first and are shown from the store.
        Assert.Equal("choice_amy.png", run.Host.Get(Selection + "/Pages/Content/b_amy/Thum").GetComponent<Zorva.Engine.UI.RawImage>()!.Texture!.Name);
        Assert.Equal("badge_amy.png", run.Host.Get(Selection + "/Panel/IconStrip/Icons/Amy").GetComponent<Zorva.Engine.UI.RawImage>()!.Texture!.Name);
        Assert.True(File.Exists(Path.Combine(Data.Path, "resource", "texture", "characterchoice", "choice_amy.png")));
        // Asks the server rather than the app, so the report must really have arrived.
        Assert.True(await FinishedOnServer("c1"));

        run.Host.Input.Tap(Selection + "/Pages/Content/b_amy/Btns/ChoiceBtn");
        // Waits for Revealed and not just for the page to exist, so the checks below read a page
        // that has finished opening.
        run.RunUntil(() => run.Host.Engine.Scenes.Find("Canvas/SubCanvas/Chapter")?.GetComponent<ChapterCtr>() is { Revealed: true }, "the route's book page");
        // The chosen route's book id is also its page's name in the selection, and start index 0
        // stands for the first chapter.
        Assert.Equal("b_amy", ChapterCtr.ID_Book);
        Assert.Equal(0, ChapterCtr.Start_Page_Index);
        Assert.False(run.Host.Exists(Selection));
        // The page it was over is gone: the book page sits over home.
        Assert.False(run.Host.Exists("Canvas/MainCanvas/Setting"));
        Assert.True(run.Host.IsActive("Canvas/MainCanvas/Home"));
    }

    /// <summary>
    /// Both bodies carry something to act on, a reward of 2 and 5 stones or one route to build. An
    /// answer with nothing in it would pass even if the callbacks ignored the closing.
    /// </summary>
    [Theory]
    [InlineData("finish", """{"data":{"get_end_stone_count":0,"get_character_stone_count":2,"reward_items":{"zorva_stone":5}}}""")]
    [InlineData("primaries", """{"data":[{"id":"b_amy","character_banner_file_name":"choice_amy.png","character_banner_url":"media/choice_amy.png"}]}""")]
    public void AnAnswerAfterTheReaderClosedTheSelectionIsLeftAlone(string answer, string body)
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        Assert.True(run.HomeShown, string.Join('\n', run.Log));
        GameData.Choice_Book_json = JsonNode.Parse("""{"data":{"book":{"id":"b_prologue","character":"amy","title":{"id":"t1"}}}}""");
        NovelDataManager.Chapter_ID = "c1";
        var sub = run.Host.Engine.Scenes.Find(ScenePaths.SubCanvas)!;
        sub.GetComponent<SubCanvasCtr>()!.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Character);
        run.RunUntil(() => run.Host.Exists(Selection), "the character selection");
        // This reference outlives the scene object, which lets the test call the callbacks after
        // the selection is gone.
        var selection = run.Host.Get(Selection).GetComponent<CharacterCtr>()!;
        selection.OnClick_CloseBtn();
        // Waits for the destruction itself, since a selection that is still closing would not be
        // the case under test.
        run.RunUntil(() => selection.GameObject.IsDestroyed, "the selection to close");

        var json = JsonNode.Parse(body);
        // Calls the callback directly instead of delaying a real response, so the late arrival
        // does not depend on timing.
        if (answer == "finish")
            selection.CallBackChoiceAfter(json);
        else
            selection.CallBackPrimariesAPI(json);
        run.Host.Advance(TimeSpan.FromSeconds(1));

        // Neither the reward popup nor a rebuilt selection opens over home.
        Assert.DoesNotContain(sub.Children, c => c.Name is nameof(SubCanvasCtr.SubPopup.Get_Stone_Present) or nameof(SubCanvasCtr.SubPopup.Character));
        Assert.True(run.HomeShown);
    }

    /// <summary>
    /// Signs in as the app's current reader: the bearer value is the server's environment key, a
    /// space and the access token. It therefore needs an app that has already signed in. The caller
    /// disposes the client.
    /// </summary>
    private HttpClient Client()
    {
#pragma warning disable RS0030 // The test's own client of the server under test, beside the app's.
        var http = new HttpClient { BaseAddress = new Uri(Backend.Server.BaseUrl) };
#pragma warning restore RS0030
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Backend.Server.EnvKey + " " + GameData.Access_Token);
        return http;
    }

    /// <summary>
    /// Takes a path relative to the server's base address and a form that is already encoded. A
    /// refusal fails the test with the server's answer as the message.
    /// </summary>
    private async Task Post(string path, string form)
    {
        using var http = Client();
        using var content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await http.PostAsync(new Uri(path, UriKind.Relative), content);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    private async Task<bool> FinishedOnServer(string chapterId)
    {
        using var http = Client();
        string body = await http.GetStringAsync(new Uri("books/b_prologue", UriKind.Relative));
        var chapters = SystemJson.Parse(body)!["data"]!["book"]!["chapters"]!.AsArray();
        // Single throws unless exactly one chapter has the id, so a wrong id fails loudly instead
        // of reading as unfinished.
        return (bool)chapters.Single(c => (string?)c!["id"] == chapterId)!["finish_even_once"]!;
    }
}
