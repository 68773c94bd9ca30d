/*
 * Runs single downloads through a ResourceRequestCtr placed on a live ResourceStage, against the
 * server shared by the class. Sounds are expected in the GameData tables and not on disk, while a
 * failed picture must still report back and leave no file. Fetch starts a request and pumps the
 * host until the callback has come, so each test reads results that are already settled.
 */
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.App.Tests.Api;
using Zorva.Engine.Audio;
using Zorva.Engine.Scene;
using static Zorva.App.Resources.ResourceRequestCtr;

namespace Zorva.App.Tests.Resources;

public sealed class ResourceRequestCtrTests(LiveServer live) : IClassFixture<LiveServer>, IDisposable
{
    private readonly ResourceStage _stage = new(live.Server);

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Only the end of the path decides: the query after .ogg?v=2 is ignored, and .ogg in a folder
    /// name loses to the final .mp3. The match is case-sensitive, so A.OGG is not recognised and
    /// the previous value mp3 stays.
    /// </summary>
    [Theory]
    [InlineData("http://host/media/a.mp3", Audio_Type.ogg, Audio_Type.mp3)]
    [InlineData("http://host/media/a.wav", Audio_Type.mp3, Audio_Type.wav)]
    [InlineData("http://host/media/a.ogg?v=2", Audio_Type.mp3, Audio_Type.ogg)]
    [InlineData("http://host/a.ogg/b.mp3", Audio_Type.wav, Audio_Type.mp3)]
    [InlineData("http://host/media/sound", Audio_Type.wav, Audio_Type.wav)]
    [InlineData("http://host/media/A.OGG", Audio_Type.mp3, Audio_Type.mp3)]
    public void TheAudioFormatComesFromTheUrlOrStaysAsBefore(string url, Audio_Type previous, Audio_Type expected) =>
        Assert.Equal(expected, AudioTypeOf(url, previous));

    [Fact]
    public async Task SoundsGoToTheirTablesAndAFirstClipOfANameStays()
    {
        var worker = Worker();
        var earlier = new AudioClip(new float[10], 1, 8000, "earlier");
        // Planted under the name about to be fetched; the Same check below fails if the download
        // replaces it.
        GameData.List_SE["se_ding"] = earlier;

        int done = await Fetch(worker, ResourceType.Se, _stage.Media("se_ding.wav"), "se_ding");
        Assert.Equal(Audio_Type.wav, worker.audioType);
        done += await Fetch(worker, ResourceType.Voice, _stage.Media("voice_amy.mp3"), "voice_amy");
        done += await Fetch(worker, ResourceType.Bgm, _stage.Media("bgm_theme.ogg"), "bgm_theme");

        Assert.Equal(3, done);
        Assert.Same(earlier, GameData.List_SE["se_ding"]);
        Assert.True(GameData.List_Voice["voice_amy"].Length > 0);
        Assert.True(GameData.List_BGM["bgm_theme"].Length > 0);
        Assert.Empty(Directory.GetFiles(_stage.Folder(ResourceType.Bgm)));
        Assert.Empty(Directory.GetFiles(_stage.Folder(ResourceType.Voice)));
    }

    [Fact]
    public async Task AFailedPictureCallsBackOnceAndWritesNothing()
    {
        var worker = Worker();

        int done = await Fetch(worker, ResourceType.Album, _stage.Media("missing.jpg"), "missing.jpg");
        // Pumping on gives a late write time to reach the folder before it is checked.
        await _stage.App.PumpFor(3);

        Assert.Equal(1, done);
        Assert.Empty(Directory.GetFiles(_stage.Folder(ResourceType.Album)));
    }

    private ResourceRequestCtr Worker()
    {
        var node = new GameObject("Worker");
        node.SetParent(_stage.App.Host.Get("Canvas"));
        return node.AddComponent<ResourceRequestCtr>();
    }

    /// <summary>
    /// Returns the callback count at the moment the wait ends, so a callback run twice within one
    /// pump shows as 2 instead of 1.
    /// </summary>
    private async Task<int> Fetch(ResourceRequestCtr worker, ResourceType type, string url, string name)
    {
        int calls = 0;
        worker.SetResouceRequest(type, url, name, () => calls++);
        await _stage.App.PumpUntil(() => calls > 0, "the worker's callback");
        return calls;
    }
}
