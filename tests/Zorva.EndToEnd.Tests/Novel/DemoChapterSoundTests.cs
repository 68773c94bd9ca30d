using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Testing;
using Zorva.Engine.Testing.Input;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>The demo's first chapter, served by the real server, read by taps on the headless host with the
/// recording mixer: what the music channels sound, frame by frame.</summary>
public sealed class DemoChapterSoundTests : IAsyncLifetime, IDisposable
{
    private const string Page = "Canvas/MainCanvas/NovelPage";
    private static readonly string[] Music = ["bgm_daily", "bgm_night"];

    private readonly TempFolder _data = new();
    private BackendServer _backend = null!;

    public async Task InitializeAsync() => _backend = await BackendServer.StartAsync(pack: "demo");

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Rows19To30OfChapter101KeepTheirMusicGoingAndStartEachPieceOnce()
    {
        using var run = AppRun.Start(_backend, _data.Path);
        var mixer = run.Host.UseRecordingMixer();
        run.RunUntilSettled();
        ChapterPreviewCtr.Begin(run.Host.Engine, "11", "101", 19);
        run.RunUntil(() => run.Host.Find(Page)?.GetComponent<NovelDataManager>() is { NextAction: true }, "row 19's line");
        var novel = run.Host.Find(Page)!.GetComponent<NovelDataManager>()!;
        // The page was opened behind the black of the fade canvas; its taps count once it has cleared.
        run.Host.Advance(TimeSpan.FromSeconds(2));

        var heard = new List<float>();
        void Listen(Func<bool> until)
        {
            int frames = 0;
            while (!until() && frames++ < 60 * 20)
            {
                run.Host.Step();
                heard.Add(mixer.Voices.Where(v => mixer.IsPlaying(v) && mixer.GetVoice(v) is { Paused: false } m && Music.Contains(m.Clip.Name))
                    .Sum(v => mixer.GetVoice(v)!.Volume));
            }
        }
        while (NovelDataManager.Line_Cnt < 30)
        {
            int line = NovelDataManager.Line_Cnt;
            Listen(() => novel.NextAction);
            Listen(() => heard.Count % 24 == 0);
            run.Host.Input.Tap(Page + "/NextActionArea");
            Listen(() => NovelDataManager.Line_Cnt > line);
        }
        Listen(() => novel.NextAction);

        // At 60 frames a second, 0.3 s is 18 frames.
        int longestGap = 0, gap = 0;
        foreach (float volume in heard)
        {
            gap = volume < 0.05f ? gap + 1 : 0;
            longestGap = Math.Max(longestGap, gap);
        }
        Assert.True(longestGap <= 18, $"the music was silent for {longestGap / 60.0:0.00} s");
        Assert.Single(mixer.PlaysOf("bgm_daily"));
        Assert.Single(mixer.PlaysOf("bgm_night"));
        Assert.Equal(1f, heard[^1], 3);
    }
}
