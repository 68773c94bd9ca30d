/*
 * Fetches pictures from a live test server and checks what each request does with the result: call
 * back, drop it, put it on the element or hand it to a GIF player. The server is shared by the
 * class, while each case gets its own ResourceStage. A test starts a request and then pumps the
 * app until a condition holds, because the reply arrives over real HTTP and is only taken in while
 * frames run.
 */
using Zorva.App.Resources;
using Zorva.App.Tests.Api;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Tests.Resources;

/// <summary>The three ways a picture is fetched straight from its URL into memory.</summary>
public sealed class CachePictureTests(LiveServer live) : IClassFixture<LiveServer>, IDisposable
{
    private readonly ResourceStage _stage = new(live.Server);

    private GameObject Canvas => _stage.App.Host.Get("Canvas");

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData("cover_book.png", true)]
    [InlineData("no_such_cover.png", false)]
    public async Task TheBookPictureRequestAlwaysCallsBackAndRemovesItself(string file, bool found)
    {
        // A list and not a single variable, so that a second callback would be noticed.
        var results = new List<Texture?>();

        CacheTextureRequestCtr.Start(Canvas, _stage.Media(file), results.Add);
        // Waits for the callback and for the helper object to leave the canvas; either one missing
        // fails the test.
        await _stage.App.PumpUntil(() => results.Count > 0 && !_stage.App.Host.Exists("Canvas/CacheTextureRequest"), "the picture callback");

        Assert.Single(results);
        // The pattern is false for null as well, so a failed fetch may report null.
        Assert.Equal(found, results[0] is { Width: > 0 });
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public async Task AThrowAwayRequestRunsItsCallbackOnlyWhileItsTargetIsStillShown(bool closeTarget, int expectedCalls)
    {
        var target = new GameObject("NewsDetail");
        target.SetParent(Canvas);
        int calls = 0;

        // The target is destroyed right after the start and before any pumping, so the reply
        // always finds it gone.
        CacheRawTextureRequestCtr.Start(Canvas, _stage.Media("news_pic.png"), (_, _) => calls++, target);
        if (closeTarget)
            target.Destroy();
        // Waits for the request object to go and not for the callback, which in the closed case
        // never comes.
        await _stage.App.PumpUntil(() => !_stage.App.Host.Exists("Canvas/CacheRawTextureRequest"), "the throw-away request");

        Assert.Equal(expectedCalls, calls);
    }

    [Theory]
    [InlineData("no_image", true)]
    [InlineData("banner_top", false)]
    public async Task AnAutoReloadElementFetchesAgainOnShowOnlyWhileItShowsTheStandIn(string shownName, bool fetches)
    {
        var element = new GameObject("Banner");
        var image = element.AddComponent<RawImage>();
        var fetch = element.AddComponent<CacheRawTextureRequestCtr>();
        element.SetParent(Canvas);
        var shown = new Texture(2, 2, shownName);
        image.Texture = shown;
        fetch.Auto_Reload = true;
        fetch.URL = _stage.Media("banner_top.png");

        // The element was already on the canvas before its URL was set, so it is hidden and shown
        // again to set off the reload.
        element.SetActive(false);
        element.SetActive(true);

        // Read before any pumping: showing the element must start the request at once, or not at
        // all.
        Assert.Equal(fetches ? 1 : 0, _stage.App.Host.Engine.Web.InFlightCount);
        await _stage.App.PumpUntil(() => _stage.App.Host.Engine.Web.InFlightCount == 0, "the refetch");
        await _stage.App.PumpFor(2);
        Assert.Equal(fetches, !ReferenceEquals(shown, image.Texture));
    }

    [Theory]
    [InlineData("still_two.gif", true)]
    [InlineData("no_such_still.gif", false)]
    public async Task AGifElementHandsItsFramesToThePlayerAndStaysUntappableWithout(string file, bool found)
    {
        var element = new GameObject("Still");
        element.AddComponent<RawImage>();
        var button = element.AddComponent<Button>();
        var player = element.AddComponent<RecordingGifPlayer>();
        var gif = element.AddComponent<CacheRawTextureGIfRequestCtr>();
        element.SetParent(Canvas);

        var routine = gif.StartRoutine(gif.GetSet_CacheRequest_Gif(_stage.Media(file)));
        // The button is off as soon as the routine starts, so it cannot be tapped during the
        // fetch; it comes back only if frames arrive.
        Assert.False(button.Interactable);
        await _stage.App.PumpUntil(() => routine.IsDone, "the GIF fetch");

        Assert.Equal(found, button.Interactable);
        Assert.Equal(found, player.Frames.Count > 1);
        // Holds in both cases: one delay per frame, or none of either after a failed fetch.
        Assert.Equal(player.Frames.Count, player.Delays.Count);
        if (found)
            Assert.Equal((player.Frames[0].Width, player.Frames[0].Height), player.Size);
    }

    /// <summary>
    /// Sits on the same element as the request, which finds it as the IGifPlayer. It keeps the last
    /// Play call; its empty starting lists mean that Play was not called.
    /// </summary>
    public sealed class RecordingGifPlayer : Component, IGifPlayer
    {
        public IReadOnlyList<Texture> Frames { get; private set; } = [];
        public IReadOnlyList<int> Delays { get; private set; } = [];
        public (int Width, int Height) Size { get; private set; }

        public void Play(RawImage image, IReadOnlyList<Texture> frames, IReadOnlyList<int> delaysMs, int loopCount, int width, int height)
        {
            Frames = frames;
            Delays = delaysMs;
            Size = (width, height);
        }
    }
}
