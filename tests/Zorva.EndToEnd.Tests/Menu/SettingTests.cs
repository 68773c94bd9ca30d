/*
 * Drives the settings page by taps and checks each change in up to three places: the texts and
 * toggles on the screen, the static GameData, and the save file. Each test enters through
 * OpenSettings, which starts a reader in English. ScrollTo brings lower rows into view before they
 * are tapped, Words loads the texts of a language from the demo content, and Visible collects what
 * is on the screen. The test of kept settings starts the app a second time on the same data
 * folder.
 */
using System.Text.Json;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;

namespace Zorva.EndToEnd.Tests.Menu;

/// <summary>The settings page against the real server: the language change and the cache clear.</summary>
public sealed class SettingTests : BackendRunStage
{
    private const string Page = "Canvas/MainCanvas/Setting";
    private const string Content = Page + "/List/ScrollView/Viewport/Content";

    [Fact]
    public void ALanguageChangeLeavesNoVisibleTextInTheOldLanguageAndTheWayBackRestoresIt()
    {
        using var run = OpenSettings();
        Assert.Equal("en", GameData.User_Lang);
        var english = Words("en");
        var japanese = Words("ja");
        // Only words that differ between the two languages can show which one a text is in.
        var englishOnly = english.Where(w => !japanese.ContainsValue(w.Value) && w.Value.Length > 1).Select(w => w.Value).ToHashSet(StringComparer.Ordinal);
        // At least one such word must be on the screen now, or finding none after the change would
        // prove nothing.
        Assert.Contains(Visible(run), englishOnly.Contains);

        run.Host.Input.Tap(Content + "/Language/Content/ja");
        // The stored language and the redrawn title are both awaited, since the first alone does
        // not show that the page has its new texts.
        run.RunUntil(() => GameData.User_Lang == "ja" && run.Text(Page + "/Title") == japanese["setting_page_title"], "the page in Japanese");
        run.Host.Advance(TimeSpan.FromSeconds(0.5));
        var left = Visible(run).Where(englishOnly.Contains).ToList();
        // The leftover texts go into the message, so a failure names the labels that were not
        // changed.
        Assert.True(left.Count == 0, "left in English: " + string.Join(" | ", left));
        // The footer lies outside the settings page, so this shows that the change reaches beyond
        // the page itself.
        Assert.Equal(japanese["footer_menu_button"], run.Text("Canvas/FooterCanvas/Bar/MenuBtn/Text"));
        Assert.Contains("\"user_lang\":\"ja\"", File.ReadAllText(run.SaveFile), StringComparison.Ordinal);
        Assert.True(run.Host.IsActive(Content + "/Language/Content/ja/CheckMark"));
        Assert.False(run.Host.IsActive(Content + "/Language/Content/en/CheckMark"));

        run.Host.Input.Tap(Content + "/Language/Content/en");
        run.RunUntil(() => GameData.User_Lang == "en" && run.Text(Page + "/Title") == english["setting_page_title"], "the page in English again");
        var japaneseOnly = japanese.Where(w => !english.ContainsValue(w.Value) && w.Value.Length > 1).Select(w => w.Value).ToHashSet(StringComparer.Ordinal);
        Assert.DoesNotContain(Visible(run), japaneseOnly.Contains);
    }

    [Theory]
    [InlineData("DataLink", false)]
    [InlineData("PasswordChange", true)]
    public void TheDataLinkEntriesOpenTheDataLinkPopup(string entry, bool passwordChange)
    {
        using var run = OpenSettings();
        run.Host.Input.Tap(Content + "/" + entry);
        run.RunUntil(() => run.Host.IsActive("Canvas/SubCanvas/DataLink/Window/" + (passwordChange ? "ChangePassword" : "MainPop")),
            "the data link popup on its " + (passwordChange ? "password change" : "first panel"));
        // Exactly one of the two panels may show: for the password change the first panel must be
        // hidden, and for the plain entry it must be visible.
        Assert.NotEqual(passwordChange, run.Host.IsActive("Canvas/SubCanvas/DataLink/Window/MainPop"));
    }

    [Fact]
    public void ChoosingTheLanguageInUseSendsNothing()
    {
        using var run = OpenSettings();
        // Requests are counted by the log lines that mention ui_words, so an unchanged count after
        // the tap means that no words were fetched again.
        int before = run.Log.Count(l => l.Contains("ui_words", StringComparison.Ordinal));
        run.Host.Input.Tap(Content + "/Language/Content/en");
        run.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(before, run.Log.Count(l => l.Contains("ui_words", StringComparison.Ordinal)));
        // OpenSettings sets this flag to false, so a true here could only come from the tap.
        Assert.False(App.Home.Manager_Home.Reload);
    }

    [Fact]
    public void TheCacheClearEmptiesExactlyTheStoreFoldersAndTheSaveFileKeepsTheUserId()
    {
        using var run = OpenSettings();
        string data = run.Host.Engine.Application.DataPath;
        // WriteAllText creates no folders, so this also relies on the app having made every store
        // folder by now.
        foreach (string folder in ResourceFolders.All)
            File.WriteAllText(ResourceFolders.Absolute(data, folder) + "/probe.bin", "x");
        // Three more cases follow: a tree under html that must go entirely, a file in a subfolder
        // of a store folder that must stay, and a file directly under resource that must stay.
        Directory.CreateDirectory(data + "/resource/html/page");
        File.WriteAllText(data + "/resource/html/page/index.html", "x");
        Directory.CreateDirectory(data + "/resource/texture/adventure/background/keep");
        File.WriteAllText(data + "/resource/texture/adventure/background/keep/deep.bin", "x");
        File.WriteAllText(data + "/resource/other.bin", "x");
        string user = GameData.User_ID!;

        // Cancel deletes nothing.
        run.Host.Input.Tap(Content + "/CacheClear");
        run.RunUntil(() => run.Host.IsActive("Canvas/SubCanvas/CacheClear/Window/CancelBtn"), "the question");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        run.Host.Input.Tap("Canvas/SubCanvas/CacheClear/Window/CancelBtn");
        run.RunUntil(() => run.Host.Find("Canvas/SubCanvas/CacheClear") is null, "the question gone");
        Assert.All(ResourceFolders.All, f => Assert.True(File.Exists(ResourceFolders.Absolute(data, f) + "/probe.bin")));

        // The second round clears folders that are already empty and an html folder that is
        // already gone, and must end with the same message.
        for (int round = 0; round < 2; round++)
        {
            run.Host.Input.Tap(Content + "/CacheClear");
            run.RunUntil(() => run.Host.IsActive("Canvas/SubCanvas/CacheClear/Window/OkBtn"), "the question");
            run.Host.Advance(TimeSpan.FromSeconds(0.6));
            run.Host.Input.Tap("Canvas/SubCanvas/CacheClear/Window/OkBtn");
            run.RunUntil(() => run.MessageShown, "the cleared message");
            Assert.Equal(GameData.UI_Label("cache_clear_finish_descri"), run.MessageText);
            run.Host.Input.Tap("Canvas/MessageCanvas/Popup/Window/Btns/Btn");
            run.RunUntil(() => !run.MessageShown, "the message closed");
        }

        // Only the files go; the folders themselves must still be there.
        Assert.All(ResourceFolders.All, f => Assert.True(Directory.Exists(ResourceFolders.Absolute(data, f)) && !File.Exists(ResourceFolders.Absolute(data, f) + "/probe.bin")));
        Assert.False(Directory.Exists(data + "/resource/html"));
        // Subfolders are not entered and nothing outside the store's folders goes.
        Assert.True(File.Exists(data + "/resource/texture/adventure/background/keep/deep.bin"));
        Assert.True(File.Exists(data + "/resource/other.bin"));
        Assert.Contains(user, File.ReadAllText(run.SaveFile), StringComparison.Ordinal);
    }

    [Fact]
    public void ReaderSettingsActAtOnceAndAreKeptForTheNextStart()
    {
        // Declared outside the block so that it outlives the first run, which must be disposed
        // before the second starts on the same folder.
        string user;
        using (var run = OpenSettings())
        {
            user = GameData.User_ID!;
            Assert.Equal("100", run.Text(Content + "/MusicVolume/Value"));
            Assert.Equal("2.0 s", run.Text(Content + "/AutoDelay/Value"));
            // A press a quarter of the way along the music bar, then a drag of the voice bar to its start.
            ScrollTo(run, Content + "/VoiceVolume");
            // The rectangle is read after scrolling, because scrolling moves the row and the bar
            // with it.
            var bar = run.Host.Find(Content + "/MusicVolume/Slider")!.Transform.WorldRect;
            // The bar runs from 0 to 100, so its position gives the value directly: with a left
            // edge at 200 and a width of 400 the press is at 300, which is 25.
            run.Host.Input.Tap(new System.Numerics.Vector2(bar.X + bar.Width * 0.25f, bar.Center.Y));
            Assert.Equal(25, GameData.Reader.MusicVolume);
            Assert.Equal("25", run.Text(Content + "/MusicVolume/Value"));
            var voice = run.Host.Find(Content + "/VoiceVolume/Slider")!.Transform.WorldRect;
            // The drag ends 80 beyond the bar's left end, so the value must stop at 0 and not go
            // below it.
            run.Host.Input.Drag(voice.Center, new System.Numerics.Vector2(voice.X - 80, voice.Center.Y));
            Assert.Equal(0, GameData.Reader.VoiceVolume);
            // GameData holds the new value at once, but the save file is read only after a step
            // has run.
            run.Host.Step();
            Assert.Contains("\"music_volume\":25", File.ReadAllText(run.SaveFile), StringComparison.Ordinal);

            ScrollTo(run, Content + "/FullScreen");
            Assert.False(run.Host.Engine.Window.FullScreen);
            run.Host.Input.Tap(Content + "/FullScreen/Toggle");
            run.Host.Step();
            Assert.True(run.Host.Engine.Window.FullScreen);

            // The window's own key switches back; the page and the file follow.
            run.Host.Engine.Window.FullScreen = false;
            run.Host.Step(2);
            Assert.False(GameData.Reader.FullScreen);
            Assert.False(run.Host.Find(Content + "/FullScreen/Toggle")!.GetComponent<Zorva.Engine.UI.Widgets.Toggle>()!.IsOn);
            // Full screen is switched on again so that the next start has a value to restore that
            // differs from the initial false.
            run.Host.Input.Tap(Content + "/FullScreen/Toggle");
            run.Host.Step();
        }

        using var next = AppRun.Start(Backend, Data.Path);
        next.RunUntilSettled();
        Assert.Equal(user, GameData.User_ID);
        // The effects volume was never touched, so its 100 shows that a default survives beside
        // the changed values.
        Assert.Equal((25, 0, 100, true), (GameData.Reader.MusicVolume, GameData.Reader.VoiceVolume, GameData.Reader.EffectsVolume, GameData.Reader.FullScreen));
        Assert.True(next.Host.Engine.Window.FullScreen);
    }

    [Fact]
    public void TheSkipAutoRollbackAndContinueRowsShowTheirDefaultsAndAreSaved()
    {
        using var run = OpenSettings();
        ScrollTo(run, Content + "/ContinueOnHome");
        Assert.Equal("×1.0", run.Text(Content + "/AutoSpeed/Value"));
        // Reads the state from the toggle widget itself, so the defaults are checked as the reader
        // sees them and not as GameData holds them.
        bool On(string row) => run.Host.Find(Content + "/" + row + "/Toggle")!.GetComponent<Zorva.Engine.UI.Widgets.Toggle>()!.IsOn;
        Assert.Equal((false, true, true, true), (On("SkipAll"), On("AutoWaitVoice"), On("Rollback"), On("ContinueOnHome")));

        run.Host.Input.Tap(Content + "/SkipAll/Toggle");
        run.Host.Input.Tap(Content + "/ContinueOnHome/Toggle");
        run.Host.Step();

        // Each tap flips its row from the default checked above: SkipAll from off to on,
        // ContinueOnHome from on to off.
        Assert.Equal((ReaderSettings.SkipKind.All, false), (GameData.Reader.SkipMode, GameData.Reader.ContinueOnHome));
        string saved = File.ReadAllText(run.SaveFile);
        Assert.Contains("\"skip_all\":true", saved, StringComparison.Ordinal);
        Assert.Contains("\"continue_on_home\":false", saved, StringComparison.Ordinal);
    }

    // Drags the list up until the row is wholly in view.
    private static void ScrollTo(AppRun run, string row)
    {
        var view = run.Host.Find(Page + "/List/ScrollView/Viewport")!.Transform.WorldRect;
        // Y grows upwards, so a row whose lower edge is below the view's lower edge is not wholly
        // visible yet. The rectangle is read anew before each of at most 12 drags. A row above the
        // view ends the loop at once, so rows must be visited from top to bottom.
        for (int i = 0; i < 12 && run.Host.Find(row)!.Transform.WorldRect is var r && r.Y < view.Y; i++)
        {
            // At the list's left edge, beside the bars, which would take the drag as their own.
            var from = new System.Numerics.Vector2(view.X + 10, view.Center.Y);
            // Drags by the missing distance plus 20, at most 300. With the view's edge at 100, a
            // row at 40 needs 80, while a row at -400 would need 520 and gets 300, leaving the
            // rest to the next round.
            run.Host.Input.Drag(from, from + new System.Numerics.Vector2(0, MathF.Min(300, view.Y - r.Y + 20)), seconds: 0.6, holdSeconds: 0.2);
            // The list needs time to come to rest before the row is measured again.
            run.Host.Advance(TimeSpan.FromSeconds(1));
        }
        Assert.True(run.Host.Find(row)!.Transform.WorldRect.Y >= view.Y, row + " is still below the list's edge");
    }

    private static Dictionary<string, string> Words(string lang)
    {
        string root = AppContext.BaseDirectory;
        // Climbs from the test's output folder to the first parent that holds content/demo. If
        // there is none, the climb runs past the root and Path.Combine throws on the null.
        while (!Directory.Exists(Path.Combine(root, "content", "demo")))
            root = Path.GetDirectoryName(root)!;
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(root, "content", "demo", "ui-words", lang + ".json")))!;
    }

    // Every text a reader can see now: active, with something written in it.
    private static List<string> Visible(AppRun run) =>
        [.. run.Host.Find("Canvas")!.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0).Select(t => t.Value)];

    private AppRun OpenSettings()
    {
        var run = MenuRun.Open(Backend, Data.Path, "SettingBtn", Content);
        // The flag is static and may be left set by an earlier step, so it is cleared here and a
        // test sees only what its own taps do.
        App.Home.Manager_Home.Reload = false;
        return run;
    }
}
