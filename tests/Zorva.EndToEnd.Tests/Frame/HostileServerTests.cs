using Zorva.App.Api;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Input;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>
/// The app against a copy of its server that replays the real answers and mutates one: whatever comes back, the run
/// ends at a popup or at the page it was reading, within the request time-out, in bounded memory, and the saved user
/// id is the one it was.
/// </summary>
[Collection(HeavyCollection.Name)]
public sealed class HostileServerTests : BackendRunStage
{
    // Request time-out (21 s) with room for the answers before and after it.
    private static readonly TimeSpan CaseBound = TimeSpan.FromSeconds(45);

    // The body caps keep a 50 MB answer to a megabyte; the rest is the app, the server and the proxy at work.
    private const long AllocationBound = 400L * 1024 * 1024;

    /// <summary>Every endpoint the app calls from its start to the home page, the sign-up first; "posts" are the
    /// news popup's pages, "tutorial/recommend" the first run's tutorial.</summary>
    public static readonly string[] StartEndpoints =
    [
        "users", "users/self/token", "users/self/login", "ui_words", "users/self/trackings", "users/self/review",
        "users/self/items", "users/self/status", "home", "features", "posts", "tutorial/recommend",
    ];

    public static TheoryData<string, Mutation> Cases()
    {
        var cases = new TheoryData<string, Mutation>();
        foreach (string endpoint in StartEndpoints)
        {
            foreach (var mutation in Enum.GetValues<Mutation>())
                cases.Add(endpoint, mutation);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AMutatedAnswerEndsInAPopupOrTheHomePageAndTheSavedIdStays(string endpoint, Mutation mutation)
    {
        // The first-open event follows a sign-up only, and the tutorial shows on a first run only.
        bool signUp = endpoint is "users" or "users/self/trackings" or "tutorial/recommend";
        string? savedId = null;
        if (!signUp)
        {
            using var first = AppRun.Start(Backend, Data.Path);
            first.RunUntilSettled();
            Assert.True(first.HomeShown);
            savedId = GameData.User_ID;
        }
        await using var proxy = await MutatingProxy.StartAsync(Backend.Server.RootUrl, endpoint, mutation);
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        using (var run = AppRun.Start(proxy.BaseUrl, Backend.Server.EnvKey, Backend.Server.AppToken, Data.Path))
        {
            proxy.Holding = run.Host.AnswerHeld;
            bool Settled() => (run.MessageShown || run.CommonShown) || (proxy.Mutated && !ServerRequestCtr.InFlight(run.Host.Engine) && run.HomeShown);
            var took = run.Host.RunUntil(Settled, CaseBound, $"{endpoint} answered {mutation} to end in a popup or the home page");
            run.Host.Advance(TimeSpan.FromSeconds(1));

            Assert.True(proxy.Mutated, $"{endpoint} was never asked for");
            Assert.True(run.MessageShown || run.CommonShown || run.HomeShown);
            Assert.True(took < CaseBound);
            if (savedId is not null)
                Assert.Equal(savedId, GameData.User_ID);
        }

        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore, 0, AllocationBound);
        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(Data.Path, SaveDataManager.FileName)));
        if (savedId is not null)
            Assert.Equal(savedId, saved["dev_user_id"].AsString());
        else
            Assert.True(saved["dev_user_id"].AsString() is var id && (id.Length == 0 || SaveDataManager.IsUsableId(id)), "no id, or one that is one");
    }

    /// <summary>The endpoints a reader's first chapter asks for, from the book page to its first line.</summary>
    public static readonly string[] ReadEndpoints = ["books", "chapters/*/resources", "chapters/*/script", "users/self/chapters"];

    public static TheoryData<string, Mutation> ReadCases()
    {
        var cases = new TheoryData<string, Mutation>();
        foreach (string endpoint in ReadEndpoints)
        {
            foreach (var mutation in Enum.GetValues<Mutation>())
                cases.Add(endpoint, mutation);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(ReadCases))]
    public async Task AMutatedAnswerOnTheWayIntoAChapterEndsInAPopupOrTheReadingAndTheSavedIdStays(string endpoint, Mutation mutation)
    {
        string savedId;
        using (var first = AppRun.Start(Backend, Data.Path))
        {
            first.RunUntilSettled();
            savedId = GameData.User_ID!;
        }
        await using var proxy = await MutatingProxy.StartAsync(Backend.Server.RootUrl, endpoint, mutation);
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        using (var run = AppRun.Start(proxy.BaseUrl, Backend.Server.EnvKey, Backend.Server.AppToken, Data.Path))
        {
            proxy.Holding = run.Host.AnswerHeld;
            run.RunUntilSettled();
            run.Host.Advance(TimeSpan.FromSeconds(3));
            for (int i = 0; i < 6; i++)
            {
                run.Host.Input.Key(Key.Escape);
                run.Host.Advance(TimeSpan.FromSeconds(0.8));
            }
            run.Host.Engine.Scenes.Find(ScenePaths.MainCanvas)!.GetComponent<MainCanvasCtr>()!.OpenBook("b_prologue");
            const string read = "Canvas/SubCanvas/Chapter/Panel/ScrollView/Viewport/Content/c1/Images/Btns/ReadBtn";
            // A book record that is no record closes the book page again: the reader is back on the home page.
            bool BackHome() => proxy.Mutated && !ServerRequestCtr.InFlight(run.Host.Engine) && run.Host.IsActive("Canvas/MainCanvas/Home")
                && run.Host.Engine.Scenes.Find("Canvas/SubCanvas/Chapter") is null;
            run.RunUntil(() => run.MessageShown || run.CommonShown || BackHome()
                || run.Host.Engine.Scenes.Find("Canvas/SubCanvas/Chapter")?.GetComponent<ChapterCtr>() is { Revealed: true, Flg_Tween: false },
                "the book page or a popup");
            run.Host.Advance(TimeSpan.FromSeconds(0.6));
            if (!run.MessageShown && !run.CommonShown && run.Host.IsActive(read))
                run.Host.Input.Tap(read);
            bool Reading() => run.Host.IsActive("Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox/Image/Text/NextMark")
                || run.Host.IsActive("Canvas/SubCanvas/NameInput/Window/OKBtn");
            var took = run.Host.RunUntil(() => run.MessageShown || run.CommonShown || BackHome()
                || (proxy.Mutated && !ServerRequestCtr.InFlight(run.Host.Engine) && Reading()),
                CaseBound, $"{endpoint} answered {mutation} to end in a popup or the reading");

            Assert.True(proxy.Mutated, $"{endpoint} was never asked for");
            Assert.True(took < CaseBound);
            Assert.Equal(savedId, GameData.User_ID);
        }

        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore, 0, AllocationBound);
        Assert.Equal(savedId, JsonNode.Parse(File.ReadAllText(Path.Combine(Data.Path, SaveDataManager.FileName)))["dev_user_id"].AsString());
    }

    [Theory]
    [InlineData(Mutation.Nulls)]
    [InlineData(Mutation.WrongTypes)]
    public void TheMutationsChangeWhatTheyClaimTo(Mutation mutation)
    {
        const string real = """{"data":{"accessToken":"abc","id":"u1","isTester":false,"n":3,"list":[1]}}""";
        var mutated = JsonNode.Parse(MutatingProxy.Mutate(real, mutation))["data"];

        if (mutation == Mutation.Nulls)
        {
            Assert.True(mutated["accessToken"].IsNull && mutated["id"].IsNull && mutated["isTester"].IsNull && mutated["n"].IsNull);
        }
        else
        {
            Assert.True(mutated["accessToken"].IsNumber && mutated["id"].IsNumber);
            Assert.True(mutated["isTester"].IsString && mutated["n"].IsString && mutated["list"].IsString);
        }
    }
}
