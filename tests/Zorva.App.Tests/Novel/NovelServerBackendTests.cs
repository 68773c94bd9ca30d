/*
 * Runs the novel page against a live test server instead of a scripted backend. The test signs up
 * a user, builds the canvas and page by hand, and waits until the page has its script and its
 * progress request is gone from the scene. It then asks the server for the book and checks that
 * the reader's line was stored. Sign-up must come first, because it fills the access token used
 * for the book request.
 */
using Zorva.App.Api;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.App.Tests.Api;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Tests.Novel;

public sealed class NovelServerBackendTests(LiveServer live) : IClassFixture<LiveServer>, IDisposable
{
    private readonly AppStage _stage = AppStage.Start(live.Server.BaseUrl, live.Server.EnvKey, live.Server.AppToken);

    public void Dispose() => _stage.Dispose();

    [Fact]
    public async Task ThePageFetchesItsScriptFromTheServerAndReportsWhereTheReaderIs()
    {
        await SignUpAsync();
        // The page takes its chapter and line from these statics, so they are set before it is
        // instantiated. The same 1 is expected back as line_number at the end.
        NovelDataManager.Chapter_ID = "c1";
        NovelDataManager.Line_Cnt = 1;
        var main = new GameObject("MainCanvas") { Components = { new Canvas(), new RecordingNavigation() } };
        main.Transform.Stretch();
        _stage.Host.Get("Canvas").Children.Add(main);
        NovelPageTemplate.Register(_stage.Host.Templates);
        var page = _stage.Host.Templates.Instantiate(NovelDataManager.TemplatePath, main);
        page.Name = "NovelPage";
        var mng = page.GetComponent<NovelDataManager>()!;

        await _stage.PumpUntil(() => mng.Script_json is not null && _stage.Host.Scenes.Find("User_FinishChapter_API") is null, "the script and the report");
        Assert.IsType<NovelServerBackend>(mng.Backend);
        Assert.Equal(8, NovelDataManager.end_line);
        Assert.Equal("Hello. What is your name?", mng.Text_Ctr.current_text);
        Assert.Empty(_stage.Message.Messages);
        Assert.Empty(GameData.User_choice_ID);

        // Drops the sign-up answer, so that a count of 1 means the book record and Answers[0] is
        // that record.
        _stage.Answers.Clear();
        _stage.Send(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.books, token: GameData.Access_Token, addUrl: "/b_prologue");
        await _stage.PumpUntil(() => _stage.Answers.Count == 1, "the book record");
        var chapter = _stage.Answers[0].Json!["data"]["book"]["chapters"].Items.First(c => c["id"].AsString() == "c1");
        Assert.Equal(1, chapter["line_number"].AsInt());
    }

    /// <summary>
    /// Posts the sign-up with the app token, then keeps the access token and user id from the reply
    /// in GameData for later requests.
    /// </summary>
    private async Task SignUpAsync()
    {
        var form = new WebForm().Add("udid", _stage.Host.Engine.Application.DeviceUniqueId).Add("locale", "en").Add("version", "1.0.0");
        _stage.Send(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users, form, token: live.Server.AppToken, name: "User_Login_API");
        await _stage.PumpUntil(() => _stage.Answers.Count > 0, "the sign-up");
        var data = _stage.Answers[^1].Json!["data"];
        GameData.Access_Token = data["accessToken"].AsString();
        GameData.User_ID = data["id"].AsString();
    }
}
