/*
 * Drives the character album through the running app: each test starts a server with the demo
 * pack, starts the app on an empty temporary folder, and opens the album from the menu bar. Start
 * brings the app to a home page clear of popups, and Open then waits for a built album, so a test
 * calls them in that order. The tests send swipes, keys and taps through the host's input, advance
 * its clock, and read scene objects by path. Dots and Lit turn the page marks into lists that can
 * be compared with the pages.
 */
using Zorva.App.Albums;
using Zorva.App.Frame;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Drawing;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.EndToEnd.Tests.Albums;

/// <summary>The character album from the menu bar, on the headless host against the real server with the demo title.</summary>
public sealed class CharacterAlbumTests : IAsyncLifetime, IDisposable
{
    private const string Album = "Canvas/SubCanvas/CharaAlbum";
    /// <summary>
    /// Pages are named after their characters, so a display name such as "Kai" is part of the path
    /// to a page's widgets.
    /// </summary>
    private const string Pages = Album + "/ScrollView/Content/";

    /// <summary>
    /// Holds what the app stores on disk. xUnit makes a new instance of the class for each test, so
    /// no test finds files another one stored.
    /// </summary>
    private readonly TempFolder _data = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private BackendServer _backend = null!;

    public async Task InitializeAsync() => _backend = await BackendServer.StartAsync(pack: "demo");

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// xUnit calls this after DisposeAsync, and the test's own using has ended the app by then, so
    /// the folder goes last.
    /// </summary>
    public void Dispose() => _data.Dispose();

    [Fact]
    public void EveryCharacterHasAPageWithItsDotASwipeTurnsThemAndAHiddenOneShowsItsMosaicBadgeAndComingSoonTiles()
    {
        using var run = Start();
        var album = Open(run);
        string[] names = [.. album.Pages.Select(p => p.Name)];
        Assert.Equal(["Ren Takamura", "Lucas Moreau", "Mio Hayashi", "Kai"], names);
        // The dots carry the pages' names in the same order, so position n in Lit speaks of page
        // n.
        Assert.Equal(names, Dots(run).Select(d => d.Name));
        Assert.Equal(0, album.PageIndex);
        Assert.Equal([true, false, false, false], Lit(run));
        // The badges come from the store.
        Assert.Equal("badge_ren.png", run.Host.Get(Pages + "Ren Takamura/Info/CharaThum").GetComponent<RawImage>()!.Texture!.Name);
        Assert.Equal("Ren Takamura", run.Text(Pages + "Ren Takamura/Info/CharaName"));
        Assert.Equal("11/3", run.Text(Pages + "Ren Takamura/Info/Birthday"));
        // Two tiles a row, the second row under the first and inside the list.
        string list = Pages + "Ren Takamura/List/Viewport/Content/";
        // Tiles 2011 and 2031 are the first and third, so with two to a row they share a column. Y
        // grows upwards here: lower on the screen means a smaller Y.
        var first = run.Host.Input.CentreOf(list + "2011/StillBtn");
        var third = run.Host.Input.CentreOf(list + "2031/StillBtn");
        Assert.Equal(first.X, third.X, 0.5f);
        Assert.True(third.Y < first.Y - AlbumTemplate.TileHeight, $"{first} {third}");
        var viewport = run.Host.Input.CentreOf(Pages + "Ren Takamura/List/Viewport");
        // Compares bottom edges: the third still's centre less half its height must stay above the
        // viewport's centre less half the viewport's height, which is worked out from the
        // template's sizes.
        Assert.True(third.Y - AlbumTemplate.StillHeight / 2 > viewport.Y - (CharaAlbumTemplate.Height - CharaAlbumTemplate.ListTop - 70) / 2, $"{third} {viewport}");

        // A swipe to the left turns one page; its dot lights.
        // It starts on a tile of the page's list, which hands a sideways drag to the pager.
        var centre = run.Host.Input.CentreOf(Album + "/ScrollView");
        run.Host.Input.Drag(centre, centre - new System.Numerics.Vector2(300, 0));
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        // The index counts down from zero, so the second page is -1 and the fourth is -3. The
        // content moves the same way, by one template width to the left for each page.
        Assert.Equal(-1, album.PageIndex);
        Assert.Equal("Lucas Moreau", album.Shown);
        Assert.Equal([false, true, false, false], Lit(run));
        Assert.Equal(-CharaAlbumTemplate.Width, run.Host.Get(Album + "/ScrollView/Content").Transform.AnchoredPosition.X, 0.5f);

        // The arrow keys turn pages too; the last one is the character not yet public.
        for (int i = 0; i < 3; i++)
        {
            // Three presses from -1 pass through -2 to -3, and the third finds no further page, so
            // this also checks that the last page holds.
            run.Host.Input.Key(Key.Right);
            run.Host.Advance(TimeSpan.FromSeconds(0.5));
        }
        Assert.Equal(-3, album.PageIndex);
        Assert.Equal("Kai", album.Shown);
        Assert.Equal([false, false, false, true], Lit(run));
        Assert.Contains("mosaic", run.Host.Get(Pages + "Kai/Info/CharaThum").GetComponent<RawImage>()!.Texture!.Name, StringComparison.Ordinal);
        var tile = run.Host.Get(Pages + "Kai/List/Viewport/Content/4011");
        Assert.Equal("Coming soon", run.Text(Pages + "Kai/List/Viewport/Content/4011/StillBtn/Lock/Text"));
        Assert.False(tile.Find("StillBtn")!.GetComponent<Button>()!.Interactable);
        // Its read button shows as one that cannot be used, and a tap on it asks nothing.
        Assert.True(run.Host.IsActive(Pages + "Kai/List/Viewport/Content/4011/ReadBtn"));
        Assert.False(tile.Find("ReadBtn")!.GetComponent<Button>()!.Interactable);
        run.Host.Input.Tap(Pages + "Kai/List/Viewport/Content/4011/ReadBtn");
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        // The tap would have raised this cover if it had started a request, so its staying
        // inactive is the sign that nothing was asked.
        Assert.False(run.Host.IsActive(ScenePaths.CommonCanvas + "/DontTouch"));

        run.Host.Input.Key(Key.Escape);
        run.RunUntil(() => !run.Host.Exists(Album), "the album closed");
    }

    [Fact]
    public void ALockedStoryTileShowsItsStoryTagOverTheLockCoverAndClearOfItsWord()
    {
        using var run = Start();
        Open(run);
        // Ren's third chapter has no still and is not read yet: locked, and a story.
        var still = run.Host.Get(Pages + "Ren Takamura/List/Viewport/Content/2031/StillBtn");
        var story = still.Find("Story")!;
        var lockMark = still.Find("Lock")!;
        // Both must be visible, or their order below would say nothing about what the reader sees.
        Assert.True(story.ActiveInHierarchy && lockMark.ActiveInHierarchy);
        // Later siblings are drawn over earlier ones.
        Assert.True(story.SiblingIndex > lockMark.SiblingIndex, "the tag is drawn over the cover");

        var tag = story.Transform.WorldRect;
        var area = still.Transform.WorldRect;
        // Both rectangles are upright, so holding two opposite corners means holding the whole
        // tag.
        Assert.True(area.Contains(tag.Min) && area.Contains(tag.Max), $"{tag} inside {area}");
        Assert.Equal("Story", story.Find("Text")!.GetComponent<Text>()!.ShownText);
        // Measures the lines of the word itself rather than its text object's rectangle, which may
        // be larger than the word.
        var word = TextGeometry.LinesRect(lockMark.Find("Text")!.GetComponent<Text>()!);
        Assert.False(tag.Overlaps(word), $"story tag {tag} over the lock's word {word}");
    }


    [Fact]
    public void BadgesAndStillsAreStoredOnceAndTheAlbumOpensOnTheNamedCharacter()
    {
        using var run = Start();
        // Must be set before the album opens, since the opening call takes no character. Mio
        // Hayashi is the third page, hence index -2 below.
        CharaAlbumCtr.Name_Chara = "Mio Hayashi";
        var album = Open(run);
        Assert.Equal(-2, album.PageIndex);
        Assert.Equal([false, false, true, false], Lit(run));
        string folder = Path.Combine(_data.Path, "resource", "texture", "adventure", "album");
        string[] stored = [.. Directory.GetFiles(folder).Select(Path.GetFileName).Order()!];
        Assert.Contains("badge_ren.png", stored);
        Assert.Contains("still_ren_paint.jpg", stored);
        // Maps each file to its last write time. A second download would change a time or add a
        // file, and comparing the whole map catches either.
        var written = Directory.GetFiles(folder).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        run.Host.Input.Key(Key.Escape);
        run.RunUntil(() => !run.Host.Exists(Album), "the album closed");

        // Opened again: nothing is fetched a second time.
        album = Open(run);
        Assert.Equal(written, Directory.GetFiles(folder).ToDictionary(f => f, File.GetLastWriteTimeUtc));
        run.Host.Input.Key(Key.Escape);
        run.RunUntil(() => !run.Host.Exists(Album), "the album closed");
    }

    /// <summary>
    /// Returns the app on its home page, ready for input. The caller owns the run and disposes it.
    /// </summary>
    private AppRun Start()
    {
        var run = AppRun.Start(_backend, _data.Path);
        run.RunUntilSettled();
        Assert.True(run.HomeShown, string.Join('\n', run.Log));
        run.Host.Advance(TimeSpan.FromSeconds(3));
        // Home may queue several popups, and one Escape closes one of them, so the presses are
        // spaced to let each closing finish before the next.
        for (int i = 0; i < 6; i++)
        {
            run.Host.Input.Key(Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.8));
        }
        return run;
    }

    /// <summary>
    /// Presses the menu bar's album button and polls for up to 600 steps of 0.1 seconds, a minute
    /// of host time. Built must be true on return, so callers can read pages and tiles at once.
    /// </summary>
    private static CharaAlbumCtr Open(AppRun run)
    {
        run.Host.Engine.Scenes.Find(ScenePaths.MenubarCanvas)!.GetComponent<MenubarCanvasCtr>()!.OnClickAlbumBtn();
        // Looks the album up afresh on each call, because it does not exist at first and a
        // reopened album is a new object. A missing album counts as not built.
        CharaAlbumCtr? Ctr() => run.Host.Engine.Scenes.Find(Album)?.GetComponent<CharaAlbumCtr>();
        for (int i = 0; i < 600 && Ctr() is not { Built: true }; i++)
        {
            // The first opening downloads behind the download popup, which asks before it starts.
            if (run.Host.IsActive("Canvas/SubCanvas/DownLoad/Popup/YesBtn"))
                run.Host.Input.Tap("Canvas/SubCanvas/DownLoad/Popup/YesBtn");
            run.Host.Advance(TimeSpan.FromSeconds(0.1));
        }
        Assert.True(Ctr() is { Built: true }, "the character album; " + string.Join("\n", run.Log.TakeLast(12)));
        run.Host.Advance(TimeSpan.FromSeconds(0.3));
        return Ctr()!;
    }

    /// <summary>
    /// Gives the marks in child order, leaving out hidden ones and those already marked for
    /// destruction, which still count as children until they are removed.
    /// </summary>
    private static List<Zorva.Engine.Scene.GameObject> Dots(AppRun run)
    {
        var marks = run.Host.Get(Album + "/Top/Marks");
        return [.. Enumerable.Range(0, marks.ChildCount).Select(marks.GetChild).Where(m => m.ActiveSelf && !m.IsDestroyPending)];
    }

    /// <summary>
    /// A dot is lit when its colour equals the theme's accent exactly.
    /// </summary>
    private static bool[] Lit(AppRun run) => [.. Dots(run).Select(d => d.GetComponent<Image>()!.Color == AppTheme.Theme.Accent)];
}
