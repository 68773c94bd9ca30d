using Zorva.Engine.Headless;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;

namespace Zorva.Engine.Tests.Testing;

public sealed class HeadlessHostTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void RunUntilThrowsAClearTimeOutOnTheVirtualClock(int fps)
    {
        using var host = HeadlessHost.Start(fps);

        var error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, TimeSpan.FromSeconds(2), "the popup to close"));

        Assert.Contains("the popup to close did not come true within 2 s", error.Message, StringComparison.Ordinal);
        Assert.Equal(2 * fps, host.Engine.Time.FrameCount);
        Assert.Equal(TimeSpan.FromSeconds(2), host.Clock.Elapsed);
    }

    [Fact]
    public void RunUntilReturnsTheVirtualTimeItTook()
    {
        using var host = HeadlessHost.Start(60);

        var took = host.RunUntil(() => host.Engine.Time.SinceStart >= 0.5 - 1e-9, TimeSpan.FromSeconds(1));

        Assert.Equal(TimeSpan.FromSeconds(0.5), took);
    }

    [Fact]
    public void VirtualWallTimeMovesOnlyWithFrames()
    {
        using var host = HeadlessHost.Start(60);
        var before = host.Clock.GetUtcNow();

        host.Step(90);

        Assert.Equal(TimeSpan.FromSeconds(1.5), host.Clock.GetUtcNow() - before);
        Assert.Equal(TimeSpan.FromSeconds(1.5), host.Clock.GetElapsedTime(0));
    }

    [Fact]
    public void GetNamesTheMissingSegmentAndTheChildrenThatExist()
    {
        using var host = HeadlessHost.Start();
        host.CreateScene().Add(new GameObject("Canvas") { Children = { new GameObject("MainCanvas"), new GameObject("SubCanvas") } });

        var error = Assert.Throws<InvalidOperationException>(() => host.Get("Canvas/MenuCanvas/Bar"));

        Assert.Contains("'Canvas' exists but has no child 'MenuCanvas' (children: MainCanvas, SubCanvas)", error.Message, StringComparison.Ordinal);
        Assert.Same(host.Find("Canvas/SubCanvas"), host.Get("Canvas/SubCanvas"));
    }

    [Fact]
    public void LoadSceneRunsFramesUntilBuiltAndRethrowsABuildersError()
    {
        using var host = HeadlessHost.Start();
        host.Scenes.Register("ViewScene", s => s.Add(new GameObject("Canvas")));
        host.Scenes.Register("Broken", _ => throw new FileNotFoundException("Prefab/Missing"));

        var scene = host.LoadScene("ViewScene");
        var error = Assert.Throws<InvalidOperationException>(() => host.LoadScene("Broken"));

        Assert.Equal("Canvas", Assert.Single(scene.Roots).Name);
        Assert.Equal(2, host.Engine.Time.FrameCount);
        Assert.Contains("Prefab/Missing", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BackgroundWorkFinishesBeforeVirtualTimeMovesOn()
    {
        using var host = HeadlessHost.Start(60);
        var transfer = Task.Run(async () => await Task.Delay(50));
        host.Engine.AddBackgroundWork(() => [transfer]);
        long resumedIn = -1;
        IEnumerator<Wait> AwaitTransfer()
        {
            yield return Wait.For(transfer);
            resumedIn = host.Engine.Time.FrameCount;
        }
        host.CreateScene().Add(new GameObject("Loader")).AddComponent(new Idle()).StartRoutine(AwaitTransfer());

        host.Step();

        Assert.Equal(1, resumedIn);
    }

    [Fact]
    public void WorkThatNeverFinishesIsLeftBehindAfterTheGrace()
    {
        using var host = HeadlessHost.Start(60);
        host.BackgroundGrace = TimeSpan.FromMilliseconds(20);
        var silent = new TaskCompletionSource();
        host.Engine.AddBackgroundWork(() => [silent.Task]);

        Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, TimeSpan.FromSeconds(1)));

        Assert.Equal(60, host.Engine.Time.FrameCount);
    }

    [Fact]
    public async Task WorkAServerHoldsOnPurposeIsLeftBehindAtOnceWhateverTheGraceAndLaterWorkIsWaitedForAgain()
    {
        using var host = HeadlessHost.Start(60);
        host.BackgroundGrace = TimeSpan.FromMinutes(10);
        var held = new TaskCompletionSource();
        var work = new List<Task> { held.Task };
        host.Engine.AddBackgroundWork(() => work);
        // The server says so from its own thread while the frame is already waiting.
        var told = Task.Run(async () =>
        {
            await Task.Delay(50);
            host.AnswerHeld(true);
        });

        // With a ten-minute grace, sixty frames pass at all only because the hold was told.
        host.Step(60);
        Assert.Equal(60, host.Engine.Time.FrameCount);
        await told;

        host.AnswerHeld(false);
        held.SetResult();
        var next = Task.Run(async () => await Task.Delay(50));
        work.Add(next);
        host.Step();
        Assert.True(next.IsCompleted, "work after the hold is waited for again");
    }

    private sealed class Idle : Component;
}
