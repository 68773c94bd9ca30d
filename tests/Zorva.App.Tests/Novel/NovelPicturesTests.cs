/*
 * Checks which pictures a novel page shows as its rows go by, both portraits and backgrounds, and
 * when their textures are loaded, kept and released. Each test stores small PNGs under the stage's
 * data folder, opens a script whose rows name them, and taps on while reading the RawImage
 * components of the page. Stored widths and names serve as fingerprints that tell one picture from
 * another. A picture must be stored before the row that names it is reached, since rows are also
 * decoded ahead.
 */
using Zorva.Engine.UI;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

public sealed class NovelPicturesTests : IDisposable
{
    private readonly NovelStage _stage = NovelStage.Create();

    public void Dispose() => _stage.Dispose();

    private RawImage Slot(string name) => _stage.Page.Find("Character/" + name)!.GetComponent<RawImage>()!;

    private bool Shown(string name) => _stage.Page.Find("Character/" + name)!.ActiveSelf;

    /// <summary>
    /// Builds the JSON array for a row's portraits. A null portrait is written as a bare null
    /// without quotes, so ("center", null) gives {"position":"center","portrait":null}.
    /// </summary>
    private static string Inventory(params (string Position, string? Portrait)[] entries) =>
        "[" + string.Join(",", entries.Select(e => $"{{\"position\":\"{e.Position}\",\"portrait\":{(e.Portrait is null ? "null" : $"\"{e.Portrait}\"")}}}")) + "]";

    [Fact]
    public void PortraitsTakeTheirSlotsAndAnUnlistedSlotIsEmptied()
    {
        _stage.StorePicture("portrait", "ren", 40, 80);
        _stage.StorePicture("portrait", "aki", 40, 80, shade: 20);
        _stage.StorePicture("portrait", "sol", 40, 80, shade: 240);
        // The second row lists left twice and center without a portrait. The later left entry
        // wins, so ren replaces aki, and the null entry leaves its slot hidden just as the
        // unlisted right slot is.
        _stage.Open(Script(
            Row("Three.", inventories: Inventory(("left", "ren"), ("middle", "aki"), ("right", "sol"))),
            Row("Left only.", inventories: Inventory(("left", "aki"), ("left", "ren"), ("center", null))),
            Row("Nobody.")));

        // The script's position "middle" fills the slot object named Center.
        Assert.Equal(("ren", "aki", "sol"), (Slot("Left").Texture!.Name, Slot("Center").Texture!.Name, Slot("Right").Texture!.Name));
        _stage.Advance();
        Assert.Equal("ren", Slot("Left").Texture!.Name);
        Assert.Equal((true, false, false), (Shown("Left"), Shown("Center"), Shown("Right")));
        _stage.Advance();
        Assert.Equal((false, false, false), (Shown("Left"), Shown("Center"), Shown("Right")));
    }

    [Fact]
    public void BackgroundsLoadFromTheStoreAndAbsentOrMissingOnesGiveBlackOrThePlaceholder()
    {
        _stage.StorePicture("background", "bg_room", 75, 133);
        _stage.Open(Script(Row("Room.", scenes: "\"background\":\"bg_room\""), Row("Dark."), Row("Lost.", scenes: "\"background\":\"bg_gone\"")));
        var bg = _stage.Page.Find("BackGroundImg")!.GetComponent<RawImage>()!;
        var first = bg.Texture!;
        Assert.Equal(("bg_room", 75), (first.Name, first.Width));

        _stage.Advance();
        Assert.Null(bg.Texture);
        Assert.Equal(Color.Black, bg.Color);
        // An empty picture slot draws nothing; the page's first drawing must still cover what lies below it.
        string firstOfPage = _stage.Host.Engine.BuildDrawList().Dump().Split('\n').First(l => l.Contains("/NovelPage", StringComparison.Ordinal));
        Assert.True(firstOfPage.StartsWith("Shape ", StringComparison.Ordinal) && firstOfPage.EndsWith("[0,0 750x1334] #000000FF", StringComparison.Ordinal), firstOfPage);
        _stage.Advance();
        // By the time the third row shows, the first row's texture has been released, not merely
        // taken off the image.
        Assert.True(first.IsReleased);
        Assert.Equal(("Missing", 750, 1334), (bg.Texture!.Name, bg.Texture.Width, bg.Texture.Height));
        Assert.Contains(_stage.Host.LogEntries, e => e.Message.Contains("画像名 : bg_gone", StringComparison.Ordinal));
    }

    [Fact]
    public void ABackgroundSentAsNullIsBlackLikeAnAbsentOne()
    {
        _stage.StorePicture("background", "bg_room", 75, 133);
        _stage.Open(Script(Row("Room.", scenes: "\"background\":\"bg_room\""), Row("Null.", scenes: "\"background\":null")));
        var bg = _stage.Page.Find("BackGroundImg")!.GetComponent<RawImage>()!;
        _stage.Advance();

        Assert.Null(bg.Texture);
        Assert.Equal(Color.Black, bg.Color);
        // A null must not be looked up as a picture name, which would log the missing-picture
        // message as bg_gone does.
        Assert.DoesNotContain(_stage.Host.LogEntries, e => e.Message.Contains("画像名 :", StringComparison.Ordinal));
    }

    [Fact]
    public void APhoneRowLeavesThePortraitsAsTheyAre()
    {
        _stage.StorePicture("portrait", "ren", 40, 80);
        // The choice_type "phone" is what sets this row apart: its inventory names a left
        // portrait, yet the left slot stays hidden and ren stays on the right.
        string phone = "{\"choice_type\":\"phone\",\"choices\":[{\"id\":\"a\",\"content\":\"Answer\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"x\"}]}";
        _stage.Open(Script(Row("Ren.", inventories: Inventory(("right", "ren"))), Row("Ring.", inventories: Inventory(("left", "caller")), forms: phone)));
        _stage.Advance();
        Assert.True(Shown("Right"));
        Assert.False(Shown("Left"));
    }

    [Fact]
    public void TheNextRowsPicturesAreDecodedAheadAndAnUnchangedPictureIsKeptButAChangedOneReloaded()
    {
        _stage.StorePicture("background", "bg_a", 30, 50);
        _stage.StorePicture("background", "bg_b", 30, 50);
        _stage.Open(Script(Row("A.", scenes: "\"background\":\"bg_a\""), Row("B.", scenes: "\"background\":\"bg_b\""),
            Row("B again.", scenes: "\"background\":\"bg_b\""), Row("B changed.", scenes: "\"background\":\"bg_b\"")));
        var store = Zorva.App.Novel.NovelPictureStore.For(_stage.Host.Engine);
        var bg = _stage.Page.Find("BackGroundImg")!.GetComponent<RawImage>()!;
        string folder = _stage.Mng.Bg_Ctr.FilePath;
        // Row A is still on screen here, so bg_b being ready can only come from decoding ahead.
        _stage.RunUntilWaiting();
        Assert.True(store.IsReady(folder, "bg_b"));

        _stage.Advance();
        var shown = bg.Texture!;
        _stage.Advance();
        // Two rows in a row name bg_b, and the very same texture object must stay in use, not an
        // equal copy.
        Assert.Same(shown, bg.Texture);
        Assert.False(shown.IsReleased);

        _stage.StorePicture("background", "bg_b", 31, 50);
        // Gives the rewritten file a write time that differs from the first one's even if both
        // writes fall within one tick of the file system clock. The width of 31 instead of 30 then
        // shows that the new content was read.
        File.SetLastWriteTimeUtc(Path.Combine(folder, "bg_b"), DateTime.UnixEpoch);
        _stage.Advance();
        Assert.Equal(31, bg.Texture!.Width);
        Assert.True(shown.IsReleased);
        Assert.InRange(store.KeptCount, 1, 2);
    }
}
