using System.Text.RegularExpressions;
using Zorva.Server.Content;

namespace Zorva.Server.Tests.Content;

/// <summary>Every UI word key the app's code looks up is written in the demo's Japanese, English and French words.</summary>
public sealed partial class AppUiWordKeysTests
{
    private static readonly Lazy<ContentPack> Demo = new(() => ContentPackLoader.LoadOrThrow(PackFolders.Demo));

    private static readonly Lazy<IReadOnlyList<SourceFile>> AppSources = new(() =>
    {
        string app = Path.Combine(PackFolders.Repository, "src", "Zorva.App");
        return Directory.GetFiles(app, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => new SourceFile(Path.GetRelativePath(app, f).Replace('\\', '/'), File.ReadAllText(f)))
            .ToList();
    });

    // Lookups whose key is not a literal at the call. Each names the keys it can produce; an empty list means the
    // call only passes on a key its callers give as a literal (and those calls are scanned).
    private static readonly Dictionary<string, string[]> RuntimeLookups = new(StringComparer.Ordinal)
    {
        ["State/GameData.Labels.cs: Now_Label_json[key]"] = [],
        ["State/LabelLanguageCtr.cs: Now_Label_json[Key]"] = [],
        ["Frame/MenuLabel.cs: Now_Label_json?[key]"] = [],
        ["Frame/GameDataManager.cs: Now_Label_json?[key]"] = ["video_title", "video_close", "video_reward_in", "video_reward_earned"],
        ["Api/ServerRequestCtr.Popups.cs: UI_Label(key)"] = [],
        ["Frame/ErrorCapture/ExceptionCtr.cs: UI_Label(key)"] = [],
        ["Resources/ResourcesDownLoadTemplate.cs: UI_Label(key)"] = [],
        ["Books/FinishChapterCtr.cs: UI_Label(choice.HeadingKey)"] = ["adv_chapter_end", "adv_end_chapter_end", "adv_chapter_event_end"],
        ["Books/FinishChapterCtr.cs: UI_Label(choice.DescriptionKey)"] =
        [
            "adv_prologuechapter_description", "adv_free_endchapter_description", "adv_endchapter_description",
            "adv_free_nextchapter_description", "adv_nextchapter_description", "adv_free_chapter_end_description", "adv_chapter_end_description",
        ],
        // The offer windows: their kind, and the shortage notice built by the questions' builder.
        ["Novel/NovelPageTemplate.Offers.cs: MenuLabel { Key = headingKey }"] = ["adv_offer_extra", "adv_offer_epilogue"],
        // The paid option's questions: their texts and buttons.
        ["Novel/NovelPageTemplate.Choices.cs: MenuLabel { Key = textKey }"] = ["adv_choice_shortage", "adv_offer_shortage"],
        ["Novel/NovelPageTemplate.Choices.cs: MenuLabel { Key = b.Key }"] = ["common_no_btn", "common_yes_btn", "common_back_btn", "adv_choice_to_items"],
        // The footer tabs pick their key by the tab's name.
        ["Frame/ViewSceneBuilder.Bars.cs: MenuLabel { Key = name switch"] = ["home_button_common", "footer_news_button", "footer_menu_button"],
        // The menu bar's entries, from the MenuEntries table.
        ["Frame/ViewSceneBuilder.Bars.cs: MenuLabel { Key = key }"] =
            ["menu_news_button", "present_page_title", "menu_album_button", "menu_item_button", "setting_page_title", "menu_help_button"],
        // The book pages' Caption(node, "key") helper; its literal keys are scanned.
        ["Books/BookPageTemplate.cs: MenuLabel { Key = key }"] = [],
        // Stand-in pages are titled by the key of the button that leads to them, from the TitleKeys table.
        ["Frame/PageTemplates.cs: MenuLabel { Key = key }"] =
            ["present_page_title", "setting_page_title", "menu_help_button", "menu_news_button", "menu_item_button", "footer_menu_button"],
        // The album profile's row captions.
        ["Albums/AlbumTemplate.cs: MenuLabel { Key = captionKey }"] = ["album_birthday", "album_bloodtype", "album_height", "album_hobby"],
        // A locked tile's question (the still's or the extra story's), and a tile's cover.
        ["Albums/AlbumTiles.cs: UI_Label(key)"] = ["album_cgs_lock", "album_scenario_lock", "album_locked", "album_coming_soon"],
        // The menu pages' title and entries, and the rows and headings of the settings and items pages.
        ["Menu/MenuPages.cs: MenuLabel { Key = titleKey }"] =
            ["footer_menu_button", "menu_news_button", "present_page_title", "menu_item_button", "setting_page_title", "menu_help_button"],
        ["Menu/MenuPages.cs: MenuLabel { Key = key }"] =
            ["menu_news_button", "present_page_title", "menu_item_button", "setting_page_title", "menu_help_button"],
        ["Menu/MenuPages.Settings.cs: MenuLabel { Key = key }"] =
        [
            "setting_user_id", "setting_version", "common_cache_clear", "setting_privacy", "setting_full_screen", "setting_skip_all",
            "setting_auto_wait_voice", "setting_backlog_button", "setting_rollback", "setting_continue_on_home", "setting_high_contrast", "setting_reduce_motion",
            "setting_speaker_focus", "setting_wide_backdrop", "setting_wide_text", "setting_gamepad",
        ],
        // The reader's sliders, from the ReaderSliders table, and the text size's steps.
        ["Menu/MenuPages.Reader.cs: MenuLabel { Key = key }"] =
        [
            "setting_text_speed", "setting_auto_delay", "setting_music_volume", "setting_effects_volume", "setting_voice_volume",
            "setting_auto_speed", "setting_text_size", "setting_window_opacity",
        ],
        ["Menu/SettingCtr.Reader.cs: UI_Label(step switch { 1 => \"setting_text_size_large\", 2 => \"setting_text_size_larger\", _ => \"setting_text_size_normal\", })"] =
            ["setting_text_size_large", "setting_text_size_larger", "setting_text_size_normal"],
        // The tutorial's arrow caption on its last page and the others.
        ["Menu/TutorialCtr.cs: UI_Label(flg ? \"tutorial_navi_2\" : \"tutorial_navi_1\")"] = ["tutorial_navi_1", "tutorial_navi_2"],
        ["Menu/MenuPages.Presents.cs: MenuLabel { Key = key }"] =
            ["item_ticket_title", "item_stone_title", "item_recovery", "item_free", "item_bought", "item_next_recovery"],
        // The present page's notices.
        ["Menu/PresentPageCtr.cs: UI_Label(title)"] = ["present_page_title", "common_ads_title"],
        ["Menu/PresentPageCtr.cs: UI_Label(text)"] = ["present_expired", "common_ads_finish_descri", "present_accepted"],
        // The data link's field refusals (from its checks) and its success notices.
        ["Menu/DataLinlCtr.cs: UI_Label(refusal)"] =
        [
            "data_link_input_mailaddress_miss", "data_link_input_password_count_miss", "data_link_input_password_miss",
            "data_link_input_check_password_miss",
        ],
        ["Menu/DataLinlCtr.cs: UI_Label(title)"] = ["data_link_entry_fin_title", "data_link_login_fin_title", "data_link_change_pass_title"],
        ["Menu/DataLinlCtr.cs: UI_Label(descri)"] = ["data_link_entry_fin_descri", "data_link_login_fin_descri", "data_link_change_pass_descri"],
    };

    [Fact]
    public void TheScanFindsTheAppsLiteralKeys()
    {
        var keys = LiteralKeys();

        // One key of each kind of lookup, so a scan that silently stops matching fails here.
        Assert.Contains("force_update_title", keys);       // GameData.UI_Label("...")
        Assert.Contains("support_contact", keys);          // Word("...") of the request and error popups
        Assert.Contains("asset_download_success_title", keys);
        Assert.Contains("home_mark_new", keys);            // new MenuLabel { Key = "..." }
        Assert.DoesNotContain("connection_error_retry", keys); // LocalWord: the app's own labels, not the server's
    }

    [Fact]
    public void EveryLookupWithABuiltKeyIsListedAndItsKeysAreInItsFile()
    {
        var found = RuntimeSites().ToHashSet(StringComparer.Ordinal);

        Assert.Empty(found.Except(RuntimeLookups.Keys));
        Assert.Empty(RuntimeLookups.Keys.Except(found));
        foreach (var (site, keys) in RuntimeLookups)
        {
            // A helper's callers may sit beside it: the keys are written in its file or another file of its folder.
            string file = site[..site.IndexOf(':', StringComparison.Ordinal)];
            string folder = Path.GetDirectoryName(file) ?? "";
            var texts = AppSources.Value.Where(s => Path.GetDirectoryName(s.Path) == folder).Select(s => s.Text).ToList();
            Assert.Contains(AppSources.Value, s => s.Path == file);
            Assert.All(keys, k => Assert.True(texts.Any(t => t.Contains($"\"{k}\"", StringComparison.Ordinal)), $"{site}: \"{k}\" is not written in {folder}"));
        }
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    [InlineData("fr")]
    public void EveryKeyTheAppLooksUpHasAWordInTheLanguage(string language)
    {
        var keys = LiteralKeys().Concat(RuntimeLookups.Values.SelectMany(k => k)).Distinct().Order(StringComparer.Ordinal).ToList();
        var words = Demo.Value.UiWords[language];

        var missing = keys.Where(k => !words.TryGetValue(k, out string? text) || string.IsNullOrWhiteSpace(text)).ToList();
        Assert.True(missing.Count == 0, $"{language} lacks: {string.Join(", ", missing)}");
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    [InlineData("fr")]
    public void LockedReadsTheSameOnTheBookPageAndInTheAlbums(string language)
    {
        var words = Demo.Value.UiWords[language];

        Assert.Equal(words["book_locked"], words["album_locked"]);
    }

    private static HashSet<string> LiteralKeys()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in AppSources.Value)
        {
            foreach (Regex pattern in new[] { LabelCall(), WordCall(), KeyInit(), CaptionCall() })
            {
                foreach (Match match in pattern.Matches(source.Text))
                    keys.Add(match.Groups["key"].Value);
            }
        }
        return keys;
    }

    private static IEnumerable<string> RuntimeSites()
    {
        foreach (var source in AppSources.Value)
        {
            // Spaces and line breaks count as one space, so that formatting never moves a site.
            foreach (Match match in BuiltKey().Matches(source.Text))
                yield return $"{source.Path}: {Spaces().Replace(match.Value.Trim(), " ")}";
        }
    }

    // GameData.UI_Label("key")
    [GeneratedRegex("""\bUI_Label\(\s*"(?<key>[^"]+)"\s*\)""")]
    private static partial Regex LabelCall();

    // Word("key") and Word("key", "fallback") of the popups: the server's word once logged in. LocalWord is not matched.
    [GeneratedRegex("""(?<![\w.])Word\(\s*"(?<key>[^"]+)"\s*[,)]""")]
    private static partial Regex WordCall();

    // new MenuLabel { Key = "key" }, new LabelLanguageCtr { Key = "key" }
    [GeneratedRegex("""\b(?:MenuLabel|LabelLanguageCtr)\s*\{\s*Key\s*=\s*"(?<key>[^"]+)"\s*\}""")]
    private static partial Regex KeyInit();

    // Caption(<text>, "key"); at the end of a statement, the form of the home page's helper.
    [GeneratedRegex("""(?<![\w.])Caption\(.*,\s*"(?<key>[a-z][a-z0-9_]*)"\);""")]
    private static partial Regex CaptionCall();

    // A lookup whose key is an expression: UI_Label(x), Now_Label_json[x], MenuLabel { Key = x }. Declarations are not calls.
    [GeneratedRegex("""(?<!string )\bUI_Label\((?!\s*")[^)]*\)|\bNow_Label_json\??\[(?!\s*")[^\]]*\]|\b(?:MenuLabel|LabelLanguageCtr)\s*\{\s*Key\s*=\s*(?![\s"])(?:\w+ switch|[^}]*\})""")]
    private static partial Regex BuiltKey();

    [GeneratedRegex("""\s+""")]
    private static partial Regex Spaces();

    private sealed record SourceFile(string Path, string Text);
}
