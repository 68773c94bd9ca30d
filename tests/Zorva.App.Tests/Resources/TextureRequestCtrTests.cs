/*
 * Downloads textures from a live test server and checks that the attached download panel keeps
 * count. One test starts three requests on a canvas, pumps the host until three callbacks have
 * come in, then compares the counter, the panel's text and slider, the reported paths and the
 * files on disk. The other sets the counter by hand and reads the panel after a step. The server
 * is a class fixture shared by the tests, while the stage is built and disposed per test.
 */
using Zorva.App.Resources;
using Zorva.App.Tests.Api;
using Zorva.Engine.Media;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Resources.TextureRequestCtr;

namespace Zorva.App.Tests.Resources;

public sealed class TextureRequestCtrTests(LiveServer live) : IClassFixture<LiveServer>, IDisposable
{
    private readonly ResourceStage _stage = new(live.Server);

    public void Dispose() => _stage.Dispose();

    [Fact]
    public async Task ThreeFilesAdvanceTheAttachedPanelToCompleteFailuresIncluded()
    {
        var canvas = _stage.App.Host.Get("Canvas");
        var panel = DownLoadPanelTemplate.Build(canvas);
        var ctr = panel.GetComponent<DownLoadCtr>()!;
        ctr.Max_Dl_Cnt = 3;
        _stage.App.Host.Step();
        var reports = new List<(TextureType Type, string Path)>();

        Start(TextureType.Album, "still_one.jpg", "still_one.jpg");
        Start(TextureType.Album_Discri, "badge_amy.png", "badge_amy.png");
        // A file the server lacks must still call back and be counted, with an empty path in its
        // report. Without that the wait below would never reach three.
        Start(TextureType.CharacterChoice, "no_such_file.png", "choice_gone.png");
        await _stage.App.PumpUntil(() => reports.Count == 3, "three texture reports");
        // The panel needs a further step to draw the final count before its text and slider are
        // read.
        _stage.App.Host.Step();

        Assert.Equal(3, ctr.Now_DL_Cnt);
        Assert.Equal("Complete", panel.Find("Progress/ProgressText")!.GetComponent<Text>()!.Value);
        Assert.Equal(100, panel.Find("Progress/ProgressBar")!.GetComponent<Slider>()!.Value);
        Assert.Contains((TextureType.Album, _stage.FileOf(ResourceRequestCtr.ResourceType.Album, "still_one.jpg")), reports);
        Assert.Contains((TextureType.Album_Discri, _stage.FileOf(ResourceRequestCtr.ResourceType.Album_Discri, "badge_amy.png")), reports);
        Assert.Contains((TextureType.CharacterChoice, ""), reports);
        Assert.Equal(ImageFormat.Jpeg, ImageCodec.Sniff(File.ReadAllBytes(_stage.FileOf(ResourceRequestCtr.ResourceType.Album, "still_one.jpg"))));
        // The badge was requested as Album_Discri but is read through the Album path, so the file
        // must be found there too.
        Assert.Equal(ImageFormat.Png, ImageCodec.Sniff(File.ReadAllBytes(_stage.FileOf(ResourceRequestCtr.ResourceType.Album, "badge_amy.png"))));
        Assert.False(_stage.App.Host.Exists("Canvas/TextureRequest"));

        void Start(TextureType type, string file, string name) =>
            TextureRequestCtr.Start(canvas, type, _stage.Media(file), name, (t, p) => reports.Add((t, p)), ctr);
    }

    [Fact]
    public void ThePanelShowsTheShareDoneUntilTheLastFile()
    {
        var panel = DownLoadPanelTemplate.Build(_stage.App.Host.Get("Canvas"));
        var ctr = panel.GetComponent<DownLoadCtr>()!;
        ctr.Max_Dl_Cnt = 4;
        _stage.App.Host.Step();

        // One file of four is 1 / 4 = 25%, shown by both text and slider.
        ctr.Now_DL_Cnt = 1;
        _stage.App.Host.Step();

        Assert.Equal("Downloading… 25%", panel.Find("Progress/ProgressText")!.GetComponent<Text>()!.Value);
        Assert.Equal(25, panel.Find("Progress/ProgressBar")!.GetComponent<Slider>()!.Value);
    }
}
