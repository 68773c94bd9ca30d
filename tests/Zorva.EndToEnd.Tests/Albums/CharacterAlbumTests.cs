using Zorva.App.Albums;
using Zorva.App.Frame;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.EndToEnd.Tests.Albums;

/// <summary>The character album from the menu bar, on the headless host against the real server with the demo title.</summary>
public sealed class CharacterAlbumTests : IAsyncLifetime, IDisposable
{
    private const string Album = "Canvas/SubCanvas/CharaAlbum";
    private const string Tiles = Album + "/Panel/ScrollView/Viewport/Content/";

    private readonly TempFolder _data = new();
    private BackendServer _backend = null!;

    public async Task InitializeAsync() => _backend = await BackendServer.StartAsync(pack: "demo");

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void EveryCharacterOfTheTitleHasAPageAndAHiddenOneShowsItsMosaicBadgeAndComingSoonTiles()
    {
        using var run = AppRun.Start(_backend, _data.Path);
        run.RunUntilSettled();
        Assert.True(run.HomeShown, string.Join('\n', run.Log));
        run.Host.Advance(TimeSpan.FromSeconds(3));
        for (int i = 0; i < 6; i++)
        {
            run.Host.Input.Key(Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.8));
        }

        run.Host.Engine.Scenes.Find(ScenePaths.MenubarCanvas)!.GetComponent<MenubarCanvasCtr>()!.OnClickAlbumBtn();
        AlbumCtr? Ctr() => run.Host.Engine.Scenes.Find(Album)?.GetComponent<AlbumCtr>();
        run.RunUntil(() => Ctr() is { Built: true }, "the character album");
        var album = Ctr()!;
        Assert.True(album.TitleMode);
        var tabs = run.Host.Get(Album + "/Panel/CharaNames");
        string[] ids = [.. Enumerable.Range(0, tabs.ChildCount).Select(i => tabs.GetChild(i)).Where(t => t.ActiveSelf).Select(t => t.Name)];
        Assert.Equal(["ren", "lucas", "mio", "kai"], ids);
        Assert.Equal("ren", album.Shown);
        Assert.StartsWith("< ", run.Text(Album + "/Panel/CharaNames/ren/Text"), StringComparison.Ordinal);

        // Right walks the pages; the last one is the character not yet public.
        for (int i = 0; i < 3; i++)
        {
            run.Host.Input.Key(Key.Right);
            run.Host.Advance(TimeSpan.FromSeconds(0.3));
        }
        Assert.Equal("kai", album.Shown);
        run.RunUntil(() => run.Host.Find(Album + "/Panel/Profile/CharaThum")?.GetComponent<RawImage>()?.Texture is not null, "the mosaic badge");
        Assert.Contains("mosaic", run.Host.Get(Album + "/Panel/Profile/CharaThum").GetComponent<RawImage>()!.Texture!.Name, StringComparison.Ordinal);
        var tile = album.Tiles.Single();
        Assert.Equal("Coming soon", run.Text(Tiles + tile.Name + "/StillBtn/Lock/Text"));
        Assert.False(run.Host.Get(Tiles + tile.Name + "/StillBtn").GetComponent<Button>()!.Interactable);

        run.Host.Input.Key(Key.Escape);
        run.RunUntil(() => !run.Host.Exists(Album), "the album closed");
    }
}
