/*
 * Checks how ResourcesCtr decides which registered resources to fetch and what the store holds
 * afterwards. Pictures are judged by the file on disk and its stamp in the meta folder, album
 * files by their presence alone, and sounds are fetched again because they live only in memory.
 * Each test prepares the store, registers resources, runs the check and, when a popup opens, pumps
 * until it has closed. xUnit builds the class anew for each test, so each gets its own stage while
 * the server is shared.
 */
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.App.Tests.Api;
using Zorva.Engine.Diagnostics;
using Zorva.Engine.Media;
using ResourceType = Zorva.App.Resources.ResourceRequestCtr.ResourceType;

namespace Zorva.App.Tests.Resources;

public sealed class ResourcesCtrTests(LiveServer live) : IClassFixture<LiveServer>, IDisposable
{
    /// <summary>
    /// A 4 by 4 picture at four bytes a pixel. Its bytes are a marker: a file still equal to them
    /// was not replaced, whatever its extension says.
    /// </summary>
    private static readonly byte[] OldPicture = ImageCodec.EncodePng(4, 4, new byte[4 * 4 * 4]);

    private readonly ResourceStage _stage = new(live.Server);

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void CurrentPicturesAndStoredAlbumFilesAreKeptAndTheCallbackRunsAtOnce()
    {
        _stage.Put(ResourceType.BackGround, "bg_room.jpg", OldPicture, meta: "1700000000");
        // The stored stamp is half a second newer than the 1700000500 registered below and still
        // counts as current, so stamps are compared as numbers and need not be equal.
        _stage.Put(ResourceType.Portrait, "amy.png", OldPicture, meta: "1700000500.5");
        // Without a stamp a portrait would be fetched again, but for the album the existing file
        // is enough.
        _stage.Put(ResourceType.Album, "still_one.jpg", OldPicture);
        _stage.Check.Add_Resource("bg_room.jpg", _stage.Media("bg_room.jpg"), 120, ResourceType.BackGround, "1700000000");
        _stage.Check.Add_Resource("amy.png", _stage.Media("portrait_amy_normal.png"), 80, ResourceType.Portrait, "1700000500");
        _stage.Check.Add_Resource("still_one.jpg", _stage.Media("still_one.jpg"), 300, ResourceType.Album);

        _stage.RunCheck();

        // Nothing has been pumped since RunCheck, so the callback must have run inside the call
        // itself.
        Assert.Equal(1, _stage.CallBacks);
        Assert.Null(_stage.Popup);
        Assert.Equal(OldPicture, File.ReadAllBytes(_stage.FileOf(ResourceType.BackGround, "bg_room.jpg")));
        Assert.Equal(OldPicture, File.ReadAllBytes(_stage.FileOf(ResourceType.Portrait, "amy.png")));
        Assert.Equal(OldPicture, File.ReadAllBytes(_stage.FileOf(ResourceType.Album, "still_one.jpg")));
        Assert.Empty(_stage.Check.Tbl_Resources);
    }

    [Fact]
    public async Task StaleMetaLessAndBrokenMetaPicturesAreReplacedInTheirStoredFormatWithTheBarInThirds()
    {
        // Three reasons to fetch again: a stamp a tenth of a second older than the registered one,
        // no stamp file, and a stamp file with nothing in it to read.
        _stage.Put(ResourceType.BackGround, "bg_room.jpg", OldPicture, meta: "1699999999.9");
        _stage.Put(ResourceType.Portrait, "amy.png", OldPicture);
        _stage.Put(ResourceType.Portrait, "amy_smile.png", OldPicture, meta: "");
        // The first two URLs deliver the other format than the stored name asks for, PNG for .jpg
        // and JPEG for .png, so the format checks below pass only if the picture is converted on
        // saving.
        _stage.Check.Add_Resource("bg_room.jpg", _stage.Media("chapter_pic.png"), 120, ResourceType.BackGround, "1700000000");
        _stage.Check.Add_Resource("amy.png", _stage.Media("bg_room.jpg"), 80, ResourceType.Portrait, "1700000100");
        _stage.Check.Add_Resource("amy_smile.png", _stage.Media("portrait_amy_normal.png"), 80, ResourceType.Portrait, "1700000200");

        _stage.RunCheck();
        // The sizes of the files to fetch are summed: 120 + 80 + 80 = 280.
        Assert.Equal(280, ResourcesDownLoadCtr.KiloByteCnt);
        await _stage.UntilCalledBack();

        Assert.Equal(1, _stage.CallBacks);
        // Progress goes by files finished, not by size: one of three gives 33.33 although that
        // file is 120 of the 280 kilobytes.
        Assert.Equal([33.33f, 66.67f, 100f], _stage.Bar.Select(v => MathF.Round(v, 2)));
        Assert.Equal(0, ResourcesDownLoadCtr.KiloByteCnt);
        Assert.Equal(ImageFormat.Jpeg, Stored(ResourceType.BackGround, "bg_room.jpg"));
        Assert.Equal(ImageFormat.Png, Stored(ResourceType.Portrait, "amy.png"));
        Assert.Equal(ImageFormat.Png, Stored(ResourceType.Portrait, "amy_smile.png"));
        Assert.Equal("1700000000", File.ReadAllText(_stage.MetaOf(ResourceType.BackGround, "bg_room.jpg")));
        Assert.Equal("1700000100", File.ReadAllText(_stage.MetaOf(ResourceType.Portrait, "amy.png")));
        Assert.Equal("1700000200", File.ReadAllText(_stage.MetaOf(ResourceType.Portrait, "amy_smile.png")));
        // The stamp's file name is the picture's with the dot turned into an underscore, plus
        // .txt, so bg_room.jpg gives bg_room_jpg.txt.
        Assert.True(File.Exists(Path.Combine(_stage.Folder(ResourceType.BackGround), "meta", "bg_room_jpg.txt")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task OneFileEndsTheDownloadAtItsFirstCompletion(bool loading)
    {
        _stage.Check.Add_Resource("bg_room.jpg", _stage.Media("bg_room.jpg"), 120, ResourceType.BackGround, "1700000000");

        _stage.RunCheck(loading);
        var popup = _stage.Popup!;
        _stage.App.Host.Step();
        // Loading mode swaps the bar for the Loading node and tints the background differently.
        Assert.Equal(!loading, popup.Find("ProgressBar")!.ActiveSelf);
        Assert.Equal(loading, popup.Find("Loading")!.ActiveSelf);
        Assert.Equal(loading ? ResourcesDownLoadCtr.LoadingTint : Zorva.App.Frame.AppTheme.Theme.Veil, popup.GetComponent<Zorva.Engine.UI.Image>()!.Color);
        await _stage.UntilCalledBack();

        Assert.Equal(1, _stage.CallBacks);
        // In loading mode the hidden bar gets no values, so the recorded list stays empty.
        Assert.Equal(loading ? [] : [100f], _stage.Bar);
        Assert.Equal(ImageFormat.Jpeg, Stored(ResourceType.BackGround, "bg_room.jpg"));
    }

    [Fact]
    public async Task AFailedDownloadStillCallsBackOnceAndIsFetchedByTheNextCheck()
    {
        _stage.Check.Add_Resource("bg_gone.jpg", _stage.Media("bg_gone.jpg"), 50, ResourceType.BackGround, "1700000000");

        _stage.RunCheck();
        await _stage.UntilCalledBack();
        // Time for a second callback to show up before the count is checked.
        await _stage.App.PumpFor(5);

        Assert.Equal(1, _stage.CallBacks);
        Assert.False(File.Exists(_stage.FileOf(ResourceType.BackGround, "bg_gone.jpg")));
        Assert.Contains(_stage.App.Host.Logged(LogLevel.Warning), e => e.Message.StartsWith("Server ERROR\n", StringComparison.Ordinal)
            && e.Message.Contains("Response Code : 404", StringComparison.Ordinal));

        _stage.Check.Add_Resource("bg_gone.jpg", _stage.Media("bg_gone.jpg"), 50, ResourceType.BackGround, "1700000000");
        _stage.RunCheck();
        // The failure left no file behind, so the same resource counts as missing and the popup
        // opens again.
        Assert.NotNull(_stage.Popup);
    }

    [Fact]
    public async Task NamesThatWouldLeaveTheirFolderAreRefusedWithAWarningAndCountAsFailedDownloads()
    {
        // The target planted for ../escape.png: a write that left the portrait folder would change
        // these bytes.
        string outside = Path.Combine(_stage.DataPath, "resource", "texture", "adventure", "escape.png");
        File.WriteAllBytes(outside, OldPicture);
        // A step to the parent, a rooted path, a subfolder, the bare parent name, a backslash,
        // which is a separator on Windows, and a NUL character, which paths cannot hold.
        string[] names = ["../escape.png", "/tmp-absolute.png", "sub/dir.png", "..", "back\\slash.png", "nul\0.png"];
        foreach (string name in names)
            _stage.Check.Add_Resource(name, _stage.Media("portrait_amy_normal.png"), 10, ResourceType.Portrait, "1700000000");
        _stage.Check.Add_Resource("amy.png", _stage.Media("portrait_amy_normal.png"), 10, ResourceType.Portrait, "1700000000");

        _stage.RunCheck();
        await _stage.UntilCalledBack();

        Assert.Equal(1, _stage.CallBacks);
        Assert.Equal(OldPicture, File.ReadAllBytes(outside));
        // GetFiles does not descend into subfolders, so the stamps need the separate check that
        // follows.
        Assert.Equal(["amy.png"], Directory.GetFiles(_stage.Folder(ResourceType.Portrait)).Select(Path.GetFileName));
        Assert.Equal(["amy_png.txt"], Directory.GetFiles(_stage.Folder(ResourceType.Portrait) + "meta").Select(Path.GetFileName));
        Assert.Equal(names.Length, _stage.App.Host.Logged(LogLevel.Warning).Count(e => e.Message.StartsWith("保存できないリソース名です", StringComparison.Ordinal)));
        // Refused names count as finished, so the bar still reaches the end with one of the seven
        // files stored.
        Assert.Equal(100f, _stage.Bar[^1]);
    }

    [Fact]
    public async Task AChapterListIsRegisteredInOrderAndOnlyItsSoundsAreFetchedAgainOnTheNextCheck()
    {
        await _stage.SignUpAsync();
        var data = await _stage.ChapterResourcesAsync("c1");
        string background = data["backgrounds"][0]["id"].AsString();
        // Takes the background's id before the real list comes, with another type and URL. Both
        // values must survive the registration that follows.
        _stage.Check.Add_Resource(background, "first wins", 1, ResourceType.Portrait, "1");
        _stage.Check.Add_ChapterResources(data);
        Assert.Equal(ResourceType.Portrait, _stage.Check.Tbl_Type[background]);
        Assert.Equal("first wins", _stage.Check.Tbl_Resources[background]);
        // Drops the planted entry; otherwise the background would be requested from the text
        // "first wins".
        _stage.Check.Initialize();

        _stage.Check.Add_ChapterResources(data);
        int registered = _stage.Check.Tbl_Resources.Count;
        // Kept in table order, because the later comparison with the download list is by sequence.
        string[] sounds = [.. _stage.Check.Tbl_Type.Where(p => !ResourceRequestCtr.IsImage(p.Value)).Select(p => p.Key)];
        Assert.NotEmpty(sounds);
        _stage.RunCheck();
        await _stage.UntilCalledBack();
        // The store starts empty, so the whole registered list has to be downloaded.
        Assert.Equal(registered, ResourcesDownLoadCtr.Tbl_DownLoad_Content.Count);
        string music = data["bgm"][0]["id"].AsString();
        Assert.EndsWith(".ogg", data["bgm"][0]["resource_url"].AsString(), StringComparison.Ordinal);
        var clip = GameData.List_BGM[music];
        Assert.True(clip.Length > 0);
        var assets = _stage.App.Host.Engine.Assets;
        // Retain and Release cancel out, leaving the count as it was. If GameData.List_BGM held no
        // reference of its own, the clean-up below would free the clip.
        assets.Retain(clip);
        assets.Release(clip);
        _stage.App.Host.Engine.ReleaseUnusedAssets();
        Assert.False(clip.IsReleased);

        _stage.Check.Add_ChapterResources(data);
        _stage.RunCheck();
        // The pictures now lie on disk with current stamps, which leaves just the sounds.
        Assert.Equal(sounds, ResourcesDownLoadCtr.Tbl_DownLoad_Content.Keys);
        // The check empties the music table before the new download, and with it goes the last
        // reference to the old clip.
        Assert.Empty(GameData.List_BGM);
        Assert.Equal(0, assets.ReferenceCount(clip));
        await _stage.UntilCalledBack();
        Assert.Equal(2, _stage.CallBacks);
    }

    /// <summary>
    /// Reads the format from the file's bytes, since the extension would not reveal a picture saved
    /// unconverted.
    /// </summary>
    private ImageFormat Stored(ResourceType type, string name) => ImageCodec.Sniff(File.ReadAllBytes(_stage.FileOf(type, name)));
}
