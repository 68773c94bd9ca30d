/*
 * Guards the app's static session from two sides. Reflection through StrayStatics shows that the
 * app assembly declares no changeable static outside SessionState, and two tests point the same
 * search at the nested sample types to show that it does find such fields and does skip clean
 * ones. The other tests run SessionState itself: they write through classes such as GameData and
 * ChapterCtr, call Reset, and read the values back. They cover one flow, two flows at once, and a
 * reset made inside an awaited step.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Runtime.CompilerServices;
using Zorva.App.Books;
using Zorva.App.Home;
using Zorva.App.Menu;
using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.App.State;

namespace Zorva.App.Tests.State;

public sealed class SessionStateTests
{
    [Fact]
    public void TheAppKeepsNoAssignableStaticOutsideTheSession() =>
        Assert.Empty(StrayStatics.In(typeof(SessionState).Assembly, typeof(SessionState)));

    /// <summary>
    /// The expected names are in ordinal order, so capitals come before "s_". Limit is missing
    /// because it is a constant, and Delay because a read-only TimeSpan is no collection. Name is
    /// found through its backing field, whose name is cut to the part between the angle brackets.
    /// </summary>
    [Fact]
    public void TheSearchFindsPlantedStaticsOfEveryKind() =>
        Assert.Equal(
            [
                typeof(PlantedState).FullName + ".Changed",
                typeof(PlantedState).FullName + ".Count",
                typeof(PlantedState).FullName + ".Name",
                typeof(PlantedState).FullName + ".Sizes",
                typeof(PlantedState).FullName + ".s_cache",
                typeof(PlantedState).FullName + ".s_table",
            ],
            StrayStatics.In([typeof(PlantedState), typeof(CleanState)]));

    [Fact]
    public void AnAllowedHolderIsNotReported() =>
        Assert.Empty(StrayStatics.In([typeof(PlantedState), typeof(CleanState)], typeof(PlantedState)));

    [Fact]
    public void OneResetClearsEveryScreensHandOverState()
    {
        // The first reset makes the starting point the same whatever ran before in this process.
        SessionState.Reset();
        GameData.Zorva_Stone = 40;
        ChapterCtr.ID_Book = "b1";
        MenuCtr.Badge_News = 3;
        Manager_Home.Reload = true;
        NovelDataManager.Chapter_ID = "c1";
        NovelDataManager.Line_Cnt = 12;
        ResourcesDownLoadCtr.Tbl_DownLoad_Content["bg"] = "https://cdn.example/bg";
        OrvaneManager.CurrentDebugMode = true;

        SessionState.Reset();

        Assert.Equal((0, "", 0, false, "", 0), (GameData.Zorva_Stone, ChapterCtr.ID_Book, MenuCtr.Badge_News, Manager_Home.Reload,
            NovelDataManager.Chapter_ID, NovelDataManager.Line_Cnt));
        Assert.Empty(ResourcesDownLoadCtr.Tbl_DownLoad_Content);
        Assert.False(OrvaneManager.CurrentDebugMode);
    }

    [Fact]
    public async Task SessionsStartedSideBySideKeepApart()
    {
        // Counts the runs that have not written yet: 2, then 1, then 0, and the run that reaches 0
        // releases both.
        int pending = 2;
        // Without this option SetResult could run the other waiter's continuation inline, on the
        // thread of the run that called it.
        var bothSet = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        async Task<(int, string)> Run(int stones, string book)
        {
            SessionState.Reset();
            GameData.Zorva_Stone = stones;
            ChapterCtr.ID_Book = book;
            if (Interlocked.Decrement(ref pending) == 0)
                bothSet.SetResult();
            // Neither run reads before both have written, so shared storage would show up as two
            // equal pairs. The limit turns a run that never arrives into a failure instead of a
            // hang.
            await bothSet.Task.WaitAsync(TimeSpan.FromSeconds(10));
            return (GameData.Zorva_Stone, ChapterCtr.ID_Book);
        }

        var results = await Task.WhenAll(Task.Run(() => Run(5, "b5")), Task.Run(() => Run(7, "b7")));

        Assert.Equal([(5, "b5"), (7, "b7")], results);
    }

    [Fact]
    public async Task AResetInsideAnAsyncStepReachesTheWholeFlow()
    {
        SessionState.Reset();
        GameData.User_ID = "before";

        // A value assigned to an AsyncLocal inside an awaited step is lost to the caller, so the
        // reset must act on something the caller sees too.
        await Task.Run(async () =>
        {
            await Task.Yield();
            SessionState.Reset();
            GameData.User_ID = "after";
        });

        Assert.Equal("after", GameData.User_ID);
    }

#pragma warning disable CA2211, IDE0044 // planted on purpose
    private sealed class PlantedState
    {
        public static int Count;
        private static List<string> s_cache = [];
        public const int Limit = 3;
        public static readonly TimeSpan Delay = TimeSpan.FromSeconds(1);
        public static readonly int[] Sizes = [1, 2];
        private static readonly Dictionary<string, int> s_table = [];

        public static string Name { get; set; } = "";

        public static event Action? Changed;

        public static void Touch()
        {
            Count++;
            s_cache.Add(Name);
            s_table[Name] = Sizes[0];
            Changed?.Invoke();
        }
    }
#pragma warning restore CA2211, IDE0044

    /// <summary>
    /// Each field passes for its own reason: a constant, an interface type that is not ICollection,
    /// two collections from excluded namespaces, and a weak table that implements neither
    /// collection interface. The search judges the declared type, not the object held.
    /// </summary>
    private sealed class CleanState
    {
        public const string Title = "clean";
        public static readonly IReadOnlyList<string> Codes = ["ja", "en"];
        public static readonly ImmutableArray<int> Sizes = [1, 2];
        public static readonly FrozenDictionary<string, int> Table = new Dictionary<string, int> { ["a"] = 1 }.ToFrozenDictionary();
        private static readonly ConditionalWeakTable<object, string> s_perHost = [];

        public static string Greeting => Title + Codes.Count + Sizes[0] + Table["a"] + s_perHost.Count();
    }
}
