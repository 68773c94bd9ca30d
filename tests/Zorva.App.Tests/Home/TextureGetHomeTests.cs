/*
 * Runs the home page's picture loader against a loopback server and checks what is shown, what is
 * requested and what remains on disk. Answer queues a server reply that also logs the request's
 * If-Modified-Since header, Slot builds a loader with its placeholder, and Load waits until it has
 * finished. A later run of the app is imitated by a second host configured with the first stage's
 * data options, which shares the disk cache but not the memory.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Zorva.App.Home;
using Zorva.App.Resources;
using Zorva.App.Tests.Api;
using Zorva.Engine.Headless;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Tests.Home;

/// <summary>Covers and banners loaded by URL from a loopback server, kept on disk between loads.</summary>
public sealed class TextureGetHomeTests : IAsyncLifetime
{
    private const string LastModified = "Wed, 01 Jan 2025 00:00:00 GMT";

    /// <summary>
    /// The pixel array holds four bytes for each of the 6 * 8 pixels; the encoded bytes are also
    /// what the cache file must equal.
    /// </summary>
    private static readonly byte[] Png = ImageCodec.EncodePng(new Texture(6, 8, Enumerable.Repeat((byte)200, 6 * 8 * 4).ToArray()));

    /// <summary>
    /// Gets one entry per answered request, null when no condition was sent, so it serves both as a
    /// request count and as a record of conditions. Handlers run on server threads, hence the
    /// concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string?> _conditions = new();
    private FaultServer _server = null!;
    private AppStage _stage = null!;

    private string Url => _server.BaseUrl + "media/cover.png";

    public async Task InitializeAsync()
    {
        // The server must be up first, because the stage takes its base address. Disposal goes in
        // the reverse order.
        _server = await FaultServer.StartAsync();
        _stage = AppStage.Start(_server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        _stage.Dispose();
        await _server.DisposeAsync();
    }

    private TextureGet_Home Slot(string name) => Slot(name, _stage.Host.Get("Canvas"), _stage.Host);

    /// <summary>
    /// Gives the loader its placeholder and its disabled image before the node joins the canvas,
    /// then steps once so that it is live when a test sets an address.
    /// </summary>
    private static TextureGet_Home Slot(string name, GameObject canvas, HeadlessHost host)
    {
        var node = new GameObject(name);
        var placeholder = new GameObject("NoImage");
        var picture = new GameObject("Thum") { Components = { new RawImage { Enabled = false } } };
        node.Children.Add(placeholder);
        node.Children.Add(picture);
        var loader = node.AddComponent(new TextureGet_Home { textureNoimage = placeholder, gameObjectRaw = picture.GetComponent<RawImage>() });
        node.SetParent(canvas);
        host.Step();
        return loader;
    }

    private FaultServer Answer(int status, byte[] body, bool validators = false) => _server.Then(async context =>
    {
        _conditions.Enqueue(context.Request.Headers.IfModifiedSince.FirstOrDefault());
        context.Response.StatusCode = status;
        // Headers have to be set before the body is written, because the response starts with the
        // first write and its headers are then fixed.
        if (validators)
            context.Response.Headers.LastModified = LastModified;
        if (body.Length > 0)
            await context.Response.Body.WriteAsync(body);
    });

    private async Task Load(TextureGet_Home slot)
    {
        slot.Set_Texture(Url);
        await _stage.PumpUntil(() => !slot.IsLoading, "the picture load");
    }

    /// <summary>
    /// Derived from the resource type and the address. The second host uses the same data options,
    /// so this path names its file too.
    /// </summary>
    private string CacheFile => PictureDiskCache.For(_stage.Host.Engine).PathOf(ResourceRequestCtr.ResourceType.Book, Url);

    /// <summary>
    /// Covers a missing file, a server error with a body, a success whose body is not a picture,
    /// and a success with no body. The last two show that a 200 status alone is not enough for a
    /// body to be kept.
    /// </summary>
    [Theory]
    [InlineData(404, "")]
    [InlineData(500, "oops")]
    [InlineData(200, "<html>not a picture</html>")]
    [InlineData(200, "")]
    public async Task ACoverThatCannotBeHadKeepsThePlaceholderAndLeavesNothingOnDisk(int status, string body)
    {
        Answer(status, System.Text.Encoding.UTF8.GetBytes(body));
        var slot = Slot("Cover");

        await Load(slot);

        Assert.False(slot.ShowsPicture);
        Assert.True(slot.textureNoimage!.ActiveSelf);
        Assert.False(File.Exists(CacheFile));
    }

    [Fact]
    public async Task ACoverShownAgainInTheSameRunNeedsNoRequest()
    {
        Answer(200, Png, validators: true);
        await Load(Slot("First"));

        var second = Slot("Second");
        await Load(second);

        Assert.True(second.ShowsPicture);
        // A single logged request means that the second slot, a separate component, was served
        // without contacting the server.
        Assert.Single(_conditions);
    }

    [Fact]
    public async Task AKeptCoverShowsInTheNextRunBeforeTheServerSaysItIsUnchanged()
    {
        Answer(200, Png, validators: true);
        var first = Slot("First");
        await Load(first);
        Assert.True(first.ShowsPicture);
        Assert.False(first.textureNoimage!.ActiveSelf);
        Assert.Equal(Png, File.ReadAllBytes(CacheFile));

        // Holds the second reply open until the test releases it. The picture appearing while
        // IsLoading is still true therefore has to come from disk and not from the server.
        var release = new TaskCompletionSource();
        var answered = new TaskCompletionSource();
        _server.Then(async context =>
        {
            _conditions.Enqueue(context.Request.Headers.IfModifiedSince.FirstOrDefault());
            await release.Task;
            context.Response.StatusCode = StatusCodes.Status304NotModified;
            answered.TrySetResult();
        });
        // The next start of the app: the same data folder, nothing in memory.
        using var next = HeadlessHost.Start();
        next.Engine.ConfigurePlatform(_stage.Data.Options());
        var canvas = next.CreateScene("Next").Add(new GameObject("Canvas"));
        var second = Slot("Second", canvas, next);
        second.Set_Texture(Url);
        await Pump(next, () => second.ShowsPicture);
        Assert.True(second.IsLoading);

        release.SetResult();
        await answered.Task;
        await Pump(next, () => !second.IsLoading);

        Assert.True(second.ShowsPicture);
        // The first request had nothing to compare with and sent no condition; the second sent
        // back the date stored with the picture.
        Assert.Equal([null, LastModified], _conditions);
    }

    /// <summary>
    /// Drives a host other than the stage's own. Frames run with zero elapsed time, and the short
    /// delay lets network and disk work go on between them. After 20 seconds it throws, so a load
    /// that never ends fails the test instead of hanging it.
    /// </summary>
    private static async Task Pump(HeadlessHost host, Func<bool> condition)
    {
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (!condition())
        {
            bound.Token.ThrowIfCancellationRequested();
            host.Engine.RunFrame(0);
            await Task.Delay(2, CancellationToken.None);
        }
    }

    [Fact]
    public async Task ACoverTheServerNoLongerHasGoesFromScreenAndDiskInTheNextRun()
    {
        Answer(200, Png, validators: true);
        await Load(Slot("First"));
        Assert.True(File.Exists(CacheFile));

        // The kept copy may be shown at first, but the 404 must then remove it from the slot and
        // from disk, unlike an unchanged reply, which keeps both.
        Answer(404, []);
        using var next = HeadlessHost.Start();
        next.Engine.ConfigurePlatform(_stage.Data.Options());
        var second = Slot("Second", next.CreateScene("Next").Add(new GameObject("Canvas")), next);
        second.Set_Texture(Url);
        await Pump(next, () => !second.IsLoading);

        Assert.False(second.ShowsPicture);
        Assert.True(second.textureNoimage!.ActiveSelf);
        Assert.False(File.Exists(CacheFile));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("truncated")]
    public async Task ACorruptKeptCoverIsFetchedAfreshWithoutConditions(string kept)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CacheFile)!);
        File.WriteAllBytes(CacheFile, kept switch { "empty" => [], "truncated" => Png[..(Png.Length / 2)], _ => [1, 2, 3] });
        // The stored date is present on purpose: sending it for an unreadable picture could bring
        // back an unchanged reply with no body, leaving nothing to show. The expected condition is
        // therefore null.
        File.WriteAllLines(CacheFile + ".meta", [LastModified, ""]);
        Answer(200, Png);

        var slot = Slot("Cover");
        await Load(slot);

        Assert.True(slot.ShowsPicture);
        Assert.Equal([null], _conditions);
        Assert.Equal(Png, File.ReadAllBytes(CacheFile));
    }

    [Fact]
    public async Task ManyLoadsOfOneAddressAtOnceNeverLeaveAPartPictureUnderItsName()
    {
        var cache = PictureDiskCache.For(_stage.Host.Engine);
        string path = CacheFile;
        // Pictures of different sizes, so that a file one write renamed and another is still filling shows.
        byte[][] bodies = [.. Enumerable.Range(1, 6).Select(i => ImageCodec.EncodePng(new Texture(40 * i, 40, new byte[40 * i * 40 * 4])))];
        // Starts 120 overlapping writes to one path, each of the six bodies 20 times, without
        // awaiting any of them.
        var stores = Enumerable.Range(0, 120).Select(i => cache.Store(path, "cover", bodies[i % bodies.Length], LastModified, $"\"e{i}\"").Task).ToList();
        var all = Task.WhenAll(stores);
        var seen = new List<string>();
        // Samples the file while the writes run. Each look must find a complete picture, and a
        // read error also counts as a failure because its message is recorded instead of "whole".
        while (!all.IsCompleted)
        {
            if (File.Exists(path))
                seen.Add(WholeOrWhy(path));
            await Task.Yield();
        }
        await all;

        Assert.DoesNotContain(seen, s => s != "whole");
        Assert.Equal("whole", WholeOrWhy(path));
        // Which write finishes last is not fixed, so any of the six bodies is accepted, provided
        // it matches in full.
        Assert.Contains(File.ReadAllBytes(path), bodies);
        Assert.False(File.Exists(path + ".part"));
        Assert.Equal(LastModified, cache.ValidatorsOf(path).LastModified);

        static string WholeOrWhy(string file)
        {
            try
            {
                return ImageCodec.TryDecode(File.ReadAllBytes(file), "", out _, out string? error) ? "whole" : error ?? "not a picture";
            }
            catch (IOException e)
            {
                return e.Message;
            }
        }
    }
}
