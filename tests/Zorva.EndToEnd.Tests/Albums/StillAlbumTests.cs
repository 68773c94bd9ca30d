/*
 * Follows stills, the pictures and GIFs a reader unlocks, from the server's record of progress to
 * the album screens. The tests move the reader forward with direct server calls, then open the
 * still album through Open or the character album through the menu bar, and check tiles,
 * enlargements and the extra story. Progress has to be made before an album is opened, because the
 * tests read it from a freshly opened one. Further tests repeat the opening to watch for assets
 * that stay held, and deliver an answer to an album that is already closed.
 */
using Zorva.App.Albums;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Input;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;

namespace Zorva.EndToEnd.Tests.Albums;

/// <summary>The still album of the real app on the headless host against the real server and its test pack.</summary>
public sealed class StillAlbumTests : BackendRunStage
{
    private const string Album = "Canvas/SubCanvas/Album";
    /// <summary>
    /// Tiles are named by still id, so a path is this prefix, the id and the widget.
    /// </summary>
    private const string Tiles = Album + "/Panel/ScrollView/Viewport/Content/";

    [Fact]
    public async Task AStillIsLockedBeforeItsRowIsReachedAndOpensEnlargedAfter()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        Assert.True(run.HomeShown, string.Join('\n', run.Log));
        // Popups left over home would take the Escape presses and taps meant for the album.
        SettleHome(run);

        var album = Open(run);
        // Read from the album's own table first and from the lock's visibility next, so data and
        // screen are both checked.
        Assert.False(album.Tbl_Opened["still_c3"]);
        Assert.True(run.Host.IsActive(Tiles + "still_c3/StillBtn/Lock"));
        Assert.Equal("Chapter3", run.Text(Tiles + "still_c3/Texts/ChapterText"));
        // Compares just the first word, as the label may hold more than the name.
        Assert.Equal("Amy", run.Text(Album + "/Panel/Profile/CharaName").Split(' ')[0]);
        // A locked still says why; its extra story is shown but not readable.
        run.Host.Input.Tap(Tiles + "still_c3/StillBtn");
        run.Host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.True(run.CommonShown, string.Join("\n", run.Log.TakeLast(15)) + " id=" + album.ID_Choice_Collection);
        // The first Escape answers the question and the second closes the album. The wait between
        // them keeps the second from reaching a question that is still open.
        run.Host.Input.Key(Key.Escape);
        run.RunUntil(() => !run.CommonShown, "the question closed");
        run.Host.Input.Key(Key.Escape);
        run.RunUntil(() => !run.Host.Exists(Album), "the album closed");

        // The reader's progress changes on the server while the album is closed, so the unlocked
        // tile below can only come from what the second opening loads.
        await Backend.OpenChapterThreeAsync(GameData.Access_Token!);
        await Backend.ReachStillAsync("c3", "still_c3", GameData.Access_Token!);

        // The earlier controller belongs to the closed album, so the variable has to take the new
        // one.
        album = Open(run);
        Assert.True(album.Tbl_Opened["still_c3"]);
        // A built album may still be loading its pictures. A missing tile or component counts as
        // not ready yet.
        run.RunUntil(() => run.Host.Find(Tiles + "still_c3/StillBtn")?.GetComponent<RawImage>()?.Texture is not null, "the still's picture");
        Assert.False(run.Host.IsActive(Tiles + "still_c3/StillBtn/Lock"));
        run.Host.Input.Tap(Tiles + "still_c3/StillBtn");
        // Gives the enlargement time to finish opening before it is checked, and the same wait
        // follows its closing.
        run.Host.Advance(TimeSpan.FromSeconds(0.7));
        Assert.True(run.Host.IsActive(Album + "/Expansion"));
        Assert.NotNull(run.Host.Find(Album + "/Expansion/Image")!.GetComponent<RawImage>()!.Texture);
        // Escape closes the enlargement first, then the album.
        run.Host.Input.Key(Key.Escape);
        run.Host.Advance(TimeSpan.FromSeconds(0.7));
        Assert.False(run.Host.IsActive(Album + "/Expansion"));
        Assert.True(run.Host.Exists(Album));
        run.Host.Input.Key(Key.Escape);
        run.RunUntil(() => !run.Host.Exists(Album), "the album closed");
    }

    [Fact]
    public async Task TheExtraStoryOfAnOpenedStillStartsFromTheAlbumCostsNothingAndReturnsToTheAlbum()
    {
        const string Page = "Canvas/MainCanvas/NovelPage";
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        SettleHome(run);
        // Read once the app has settled, because the token comes from its sign-in.
        string token = GameData.Access_Token!;
        await Backend.OpenChapterThreeAsync(token);
        await Backend.ReachStillAsync("c3", "still_c3", token);
        // Taken after the server steps, so whatever those change stays out of the comparison at
        // the end.
        var before = await BalancesAsync(token);

        Open(run);
        Assert.True(run.Host.IsActive(Tiles + "still_c3/ReadBtn"));
        run.Host.Input.Tap(Tiles + "still_c3/ReadBtn");
        // Needs both the visible text box and the extra-story flag, since the box alone would not
        // tell this story from an ordinary chapter.
        run.RunUntil(() => run.Host.IsActive(Page + "/TextBox/SelifTextBox") && NovelDataManager.ExScenario, "the extra story's first line");
        Assert.Equal("x1", NovelDataManager.ExScenario_ID);
        Assert.True(NovelDataManager.AlbumExScenario);
        Assert.False(run.Host.Exists(Album));

        // Taps through the story for at most 40 steps of half a second, 20 seconds of host time.
        // When the tap area is inactive the step only lets time pass, and the loop ends as soon as
        // the album exists.
        for (int step = 0; step < 40 && !run.Host.Exists(Album); step++)
        {
            if (run.Host.IsActive(Page + "/NextActionArea"))
                run.Host.Input.Tap(Page + "/NextActionArea");
            run.Host.Advance(TimeSpan.FromSeconds(0.5));
        }
        AlbumCtr? Ctr() => run.Host.Engine.Scenes.Find(Album)?.GetComponent<AlbumCtr>();
        // The loop above stops when the album exists, which can be before it is built.
        run.RunUntil(() => Ctr() is { Built: true }, "the album again after the extra story");
        Assert.Equal("amy", Ctr()!.Shown);
        Assert.False(NovelDataManager.ExScenario);
        Assert.False(run.Host.Exists(Page));
        // Nothing was spent for it.
        Assert.Equal(before, await BalancesAsync(token));
    }

    /// <summary>
    /// Returns the server's total stones and tickets as a pair, so one equality check covers both
    /// currencies.
    /// </summary>
    private async Task<(int Stones, int Tickets)> BalancesAsync(string token)
    {
        var user = (await Backend.GetAsync("users/self/items", token))["user"]!;
        return ((int)user["zorva_stone"]!["total_count"]!, (int)user["ticket"]!["total_count"]!);
    }

    [Fact]
    public async Task TheCharacterAlbumStoresAGifStillAsItIsAndPlaysItInItsTileAndTheEnlargement()
    {
        const string Chara = "Canvas/SubCanvas/CharaAlbum";
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        SettleHome(run);
        await ReachBothStills();

        run.Host.Engine.Scenes.Find(ScenePaths.MenubarCanvas)!.GetComponent<MenubarCanvasCtr>()!.OnClickAlbumBtn();
        run.RunUntil(() => run.Host.Engine.Scenes.Find(Chara)?.GetComponent<CharaAlbumCtr>() is { Built: true }, "the character album");
        string stored = Path.Combine(Data.Path, "resource", "texture", "adventure", "album", "still_two.gif");
        // GIF87a and GIF89a files both begin with these four bytes, so finding them shows that the
        // still was not converted to another picture format.
        Assert.Equal("GIF8", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(stored), 0, 4));
        string tile = Chara + "/ScrollView/Content/Amy/List/Viewport/Content/still_a1/StillBtn";
        var player = run.Host.Get(tile).GetComponent<GifPlayerCtr>()!;
        Assert.Equal(GifPlayerCtr.State.Playing, player.nowState);
        // With a single frame the texture could not change, and the check after the delay would
        // have no meaning.
        Assert.True(player.m_gifTextureList!.Count > 1);
        var shown = run.Host.Get(tile).GetComponent<RawImage>()!.Texture;
        // Waits out the current frame's own delay and a little more: a frame of 0.10 seconds would
        // be given 0.15.
        run.Host.Advance(TimeSpan.FromSeconds(player.m_gifTextureList[player.m_gifTextureIndex].Delay + 0.05));
        // Compares object identity, because each frame is a texture of its own.
        Assert.NotSame(shown, run.Host.Get(tile).GetComponent<RawImage>()!.Texture);
        // The picture still beside it shows from the store too.
        Assert.Equal("still_one.jpg", run.Host.Get(Chara + "/ScrollView/Content/Amy/List/Viewport/Content/still_c3/StillBtn").GetComponent<RawImage>()!.Texture!.Name);

        run.Host.Input.Tap(tile);
        run.Host.Advance(TimeSpan.FromSeconds(0.7));
        Assert.True(run.Host.IsActive(Chara + "/Expansion"));
        Assert.Equal(GifPlayerCtr.State.Playing, run.Host.Get(Chara + "/Expansion/Image").GetComponent<GifPlayerCtr>()!.nowState);
        run.Host.Input.Key(Key.Escape);
        run.Host.Advance(TimeSpan.FromSeconds(0.7));
        run.Host.Input.Key(Key.Escape);
        run.RunUntil(() => !run.Host.Exists(Chara), "the album closed");
    }

    [Fact]
    public async Task TheArrowKeysMoveTheCharacterAlbumsEnlargementThroughThePagesOpenedStills()
    {
        const string Chara = "Canvas/SubCanvas/CharaAlbum";
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        SettleHome(run);
        await ReachBothStills();
        run.Host.Engine.Scenes.Find(ScenePaths.MenubarCanvas)!.GetComponent<MenubarCanvasCtr>()!.OnClickAlbumBtn();
        CharaAlbumCtr? Ctr() => run.Host.Engine.Scenes.Find(Chara)?.GetComponent<CharaAlbumCtr>();
        run.RunUntil(() => Ctr() is { Built: true }, "the character album");
        var album = Ctr()!;
        // The two stills may become available after the album is built, so the ids are copied only
        // once both are listed.
        run.RunUntil(() => album.Enlargeable().Count == 2, "both stills");
        Assert.Equal("Amy", album.Shown);
        // The test does not assume which still comes first. Each check below looks at the id in
        // the expected position: if ids[0] is "still_a1" the first must be the playing GIF,
        // otherwise the picture.
        string[] ids = [.. album.Enlargeable()];
        string tiles = Chara + "/ScrollView/Content/Amy/List/Viewport/Content/";
        // Held for the whole test, so each step must change what this one image shows instead of
        // opening another enlargement.
        var big = run.Host.Get(Chara + "/Expansion/Image");
        bool ShowsGif() => big.GetComponent<GifPlayerCtr>()!.nowState == GifPlayerCtr.State.Playing;
        // The player must not be playing as well, so the picture's name counts only when no GIF is
        // running over it.
        bool ShowsPicture() => !ShowsGif() && big.GetComponent<RawImage>()!.Texture?.Name == "still_one.jpg";

        run.Host.Input.Tap(tiles + ids[0] + "/StillBtn");
        run.Host.Advance(TimeSpan.FromSeconds(0.7));
        Assert.True(ids[0] == "still_a1" ? ShowsGif() : ShowsPicture());
        // Left at the first still stays; Right shows the next in place; the page does not turn.
        run.Host.Input.Key(Key.Left);
        run.Host.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(ids[0] == "still_a1" ? ShowsGif() : ShowsPicture());
        run.Host.Input.Key(Key.Right);
        run.Host.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(run.Host.IsActive(Chara + "/Expansion"));
        Assert.True(ids[1] == "still_a1" ? ShowsGif() : ShowsPicture());
        // With two stills the second is the last, so another Right must leave it in place.
        run.Host.Input.Key(Key.Right);
        run.Host.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(ids[1] == "still_a1" ? ShowsGif() : ShowsPicture());
        // The same arrow keys turn the album's pages when nothing is enlarged, so the index shows
        // that the enlargement kept them to itself.
        Assert.Equal(0, album.PageIndex);
        run.Host.Input.Key(Key.Left);
        run.Host.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(ids[0] == "still_a1" ? ShowsGif() : ShowsPicture());

        run.Host.Input.Key(Key.Escape);
        run.Host.Advance(TimeSpan.FromSeconds(0.7));
        run.Host.Input.Key(Key.Escape);
        run.RunUntil(() => !run.Host.Exists(Chara), "the album closed");
    }

    /// <summary>
    /// Each of the 20 rounds loads a picture and a GIF, enlarges the GIF and closes everything,
    /// then records how many assets the engine still holds.
    /// </summary>
    [Fact]
    public async Task OpeningAndClosingTheAlbumTwentyTimesKeepsNoPictureOrGifFrame()
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        SettleHome(run);
        await ReachBothStills();
        var assets = run.Host.Engine.Assets;
        var counts = new List<int>();

        for (int i = 0; i < 20; i++)
        {
            var album = Open(run);
            // Counting a round before both stills have loaded would hide what a full round leaves
            // behind.
            run.RunUntil(() => album.Enlargeable().Count == 2, "both stills");
            // The GIF still plays in its tile and in the enlargement.
            run.Host.Input.Tap(Tiles + "still_a1/StillBtn");
            run.Host.Advance(TimeSpan.FromSeconds(0.7));
            Assert.NotNull(run.Host.Get(Album + "/Expansion/Image").GetComponent<RawImage>()!.Texture);
            run.Host.Input.Key(Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.7));
            run.Host.Input.Key(Key.Escape);
            run.RunUntil(() => !run.Host.Exists(Album), "the album closed");
            // Leaves a moment for the closed album's assets to be released before they are
            // counted.
            run.Host.Advance(TimeSpan.FromSeconds(0.2));
            // Each round is compared with the one before: 9, 8, 8 passes and 8, 8, 9 fails, so
            // even one asset kept per round is caught.
            counts.Add(assets.RetainedCount);
        }

        // No round ends with more assets held than the round before it (the home page under the album may let go of some).
        for (int i = 1; i < counts.Count; i++)
            Assert.True(counts[i] <= counts[i - 1], string.Join(",", counts));
    }

    // A new reader's home page queues its popups; Escape closes each.
    private static void SettleHome(AppRun run)
    {
        // Lets home bring up its popups first, since an Escape sent too early would close nothing.
        run.Host.Advance(TimeSpan.FromSeconds(3));
        for (int i = 0; i < 6; i++)
        {
            run.Host.Input.Key(Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.8));
        }
    }

    // An album's answer that comes once the reader has closed it has nowhere to go: it is left alone (nothing built,
    // nothing fetched for it), and no error popup opens over home.
    [Theory]
    [InlineData("still")]
    [InlineData("character")]
    public void AnAlbumAnswerAfterTheReaderClosedTheAlbumIsLeftAlone(string album)
    {
        using var run = AppRun.Start(Backend, Data.Path);
        run.RunUntilSettled();
        Assert.True(run.HomeShown, string.Join('\n', run.Log));
        SettleHome(run);
        // The smallest character an answer can carry here, with no chapters. Both kinds of album
        // wrap this same text in their own envelope.
        const string Character = """{"character_id":"amy","character_name":"Amy","chapters":[]}""";
        // These three hide which album is under test: the object to watch, the late answer to
        // give, and a way to read the album's current data. The steps after the branches are then
        // the same for both.
        Zorva.Engine.Scene.GameObject closed;
        Action answer;
        Func<JsonNode> shown;
        if (album == "still")
        {
            var ctr = Open(run);
            (closed, shown) = (ctr.GameObject, () => ctr.AlbumJson);
            // The still album's answer holds one character object, while the character album's
            // below holds an array of them.
            answer = () => ctr.CallBackGetAlbum(default, JsonNode.Parse("""{"data":{"character":""" + Character + "}}"));
        }
        else
        {
            const string Chara = "Canvas/SubCanvas/CharaAlbum";
            run.Host.Engine.Scenes.Find(ScenePaths.MenubarCanvas)!.GetComponent<MenubarCanvasCtr>()!.OnClickAlbumBtn();
            run.RunUntil(() => run.Host.Engine.Scenes.Find(Chara)?.GetComponent<CharaAlbumCtr>() is { Built: true }, "the character album");
            var ctr = run.Host.Get(Chara).GetComponent<CharaAlbumCtr>()!;
            (closed, shown) = (ctr.GameObject, () => ctr.Json_Album);
            answer = () => ctr.CallBackGetAlbum(default, JsonNode.Parse("""{"data":{"characters":[""" + Character + "]}}"));
        }
        run.Host.Input.Key(Key.Escape);
        // Waits for the object to be destroyed, so the answer reaches an album that is really
        // gone.
        run.RunUntil(() => closed.IsDestroyed, "the album to close");

        // Taken after the closing, so a difference can only come from the answer.
        var before = shown();
        answer();
        run.Host.Advance(TimeSpan.FromSeconds(1));

        // Checks identity, not content: an album that took the answer would hold the newly parsed
        // object.
        Assert.Same(before, shown());
        Assert.False(run.CommonShown, string.Join('\n', run.Log.TakeLast(10)));
        Assert.True(run.HomeShown);
    }

    /// <summary>
    /// Opens the still album directly through the sub canvas, without the menu bar, and returns it
    /// once built.
    /// </summary>
    private static AlbumCtr Open(AppRun run)
    {
        // The character list and the chosen id are static inputs of the album and must be set
        // before the popup is called.
        AlbumCtr.CharacterJson = JsonNode.Parse("""[{"character_id":"amy","character_name":"Amy"}]""");
        AlbumCtr.Choice_Character_ID = "amy";
        run.Host.Engine.Scenes.Find(ScenePaths.SubCanvas)!.GetComponent<SubCanvasCtr>()!.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Album);
        AlbumCtr? Ctr() => run.Host.Engine.Scenes.Find(Album)?.GetComponent<AlbumCtr>();
        run.RunUntil(() => Ctr() is { Built: true }, "the album");
        run.Host.Advance(TimeSpan.FromSeconds(0.3));
        return Ctr()!;
    }

    // The reader reaches chapter 3's still, finishes the chapter and, after buying the stone chapter a1, reaches its GIF still.
    private async Task ReachBothStills()
    {
        // Needs a signed-in app, so call this after the app has settled.
        string token = GameData.Access_Token!;
        await Backend.OpenChapterThreeAsync(token);
        await Backend.ReachStillAsync("c3", "still_c3", token);
        // The chapter is finished before the stone chapter is bought, and its still is reached
        // before that. Keep this order, as each call builds on the reader's progress so far.
        await Backend.FinishAsync("c3", token);
        // Spends 5 stones on a1, so a test that compares balances must read them after this call.
        await Backend.PostAsync("users/self/items/zorva_stone/consume", "count=5&scenario_id=a1", token);
        await Backend.ReachStillAsync("a1", "still_a1", token);
    }
}
