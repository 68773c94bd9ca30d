/*
 * Loads the test pack and the demo pack through ContentPackLoader, both as they stand and after a
 * deliberate edit, and checks what comes back. Load returns a result holding either a pack or a
 * list of errors, while LoadOrThrow hands over the pack or throws. Tests that need a damaged pack
 * make a PackCopy, edit one or more of its files, load the copy's Root and search the errors for
 * the expected file, position and message part. Script positions are zero-based row indexes, and
 * the JSON edits come from small function builders at the end of the class.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorva.Server.Content;

namespace Zorva.Server.Tests.Content;

public sealed class ContentPackLoaderTests
{
    [Fact]
    public void TestPackLoadsWithoutErrors()
    {
        var result = ContentPackLoader.Load(PackFolders.TestPack);

        Assert.Empty(result.Errors);
        var pack = result.Pack!;
        Assert.Equal(["c1", "c2", "c3", "a1", "a2"], pack.Chapters.Select(c => c.Id));
        // c3 and a1 each wait for the chapter listed just before them, so reordering the chapters
        // in the pack changes these two expectations as well.
        Assert.Equal("c2", pack.FindChapter("c3")!.UnlockAfter);
        Assert.Equal("c3", pack.FindChapter("a1")!.UnlockAfter);
        // a2 is listed as a chapter yet has no script, and the loader accepts that without an
        // error.
        Assert.False(pack.Scripts.ContainsKey("a2"));
        Assert.Equal("テストタイトル", pack.FindTitle("t1")!.Name.Get("ja"));
        // The test expects a language the title has no text for to give the English name instead
        // of null or an exception.
        Assert.Equal("Test Title", pack.FindTitle("t1")!.Name.Get("de"));
    }

    [Fact]
    public void ServedScriptIsRowJsonInTheAskedLanguageWithEnglishForOthers()
    {
        var script = ContentPackLoader.LoadOrThrow(PackFolders.TestPack).Scripts["c1"];

        var japanese = JsonNode.Parse(script.RowsJson("ja").Span)!.AsArray();
        var other = JsonNode.Parse(script.RowsJson("de").Span)!.AsArray();

        Assert.Equal("朝。", (string?)japanese[0]!["query"]);
        Assert.Equal("Morning.", (string?)other[0]!["query"]);
        // A translation must keep the row count of the English script; the loader refuses one that
        // differs, as the c1.ja case in BrokenCopies shows.
        Assert.Equal(japanese.Count, other.Count);
        var first = japanese[0]!.AsObject();
        // The JsonObject indexer gives null both for an absent key and for a key holding JSON
        // null, so ContainsKey is what proves that the key is really sent.
        Assert.True(first.ContainsKey("type") && first["type"] is null);
        Assert.True(first.ContainsKey("forms") && first["forms"] is null);
        Assert.False(first.ContainsKey("info"));
    }

    [Fact]
    public void MediaListsCarryWhatTheScriptsUseAndTheSoundsOfOfferedScenarios()
    {
        var pack = ContentPackLoader.LoadOrThrow(PackFolders.TestPack);

        // Sequence equality also fixes the order: backgrounds, portraits, music, sound effects,
        // then voices in this chapter.
        Assert.Equal(["bg_room", "portrait_amy_normal", "bgm_theme", "se_ding", "voice_amy"],
            pack.ScenarioMedia["c1"].Select(m => m.Id));
        Assert.Equal(["bg_room", "portrait_amy_normal"], pack.ScenarioMedia["x1"].Select(m => m.Id));
        // No English row of c3 sets Bgm, as the next assertion confirms, so bgm_theme can't have
        // come from the chapter's own music rows.
        Assert.Contains(pack.ScenarioMedia["c3"], m => m.Id == "bgm_theme");
        Assert.DoesNotContain(pack.Scripts["c3"].Rows("en"), r => r.Scenes.Bgm is not null);
        Assert.Equal("audio/ogg", pack.FindMedia("bgm_theme")!.ContentType);
    }

    /// <summary>
    /// Each case gives the file to edit, the edit, then the file, row and message part expected in
    /// the error. Row is null when the error concerns the whole file, such as a translation with a
    /// row too few. The "latter" case works in two steps: it renames every "later", then restores
    /// the block's own id, so only the jump is left pointing at a block that doesn't exist. A case
    /// may also report the other side of a mismatch: renaming the branch to "Happy end" yields an
    /// error about "Good end".
    /// </summary>
    public static TheoryData<string, Func<string, string>, string, int?, string> BrokenCopies => new()
    {
        { "scripts/c2.json", RemoveKey(3, "query"), "scripts/c2.json", 3, "missing key \"query\"" },
        { "scripts/c2.json", RemoveEffect(6, "flash"), "scripts/c2.json", 6, "missing key \"scenes.effects.flash\"" },
        { "scripts/c2.json", AddKey(0, "voice_over", true), "scripts/c2.json", 0, "unknown key \"voice_over\"" },
        { "scripts/c2.json", SetEffect(5, "earthquick", "huge"), "scripts/c2.json", 5, "unknown shake \"huge\"" },
        { "scripts/c2.json", t => t.Replace("\"later\"", "\"latter\"", StringComparison.Ordinal).Replace("\"id\": \"latter\"", "\"id\": \"later\""),
            "scripts/c2.json", 2, "jumps to block \"latter\"" },
        { "scripts/c3.script", t => t.Replace("@jump good_after", "@jump nowhere"), "scripts/c3.script", 5, "jumps to block \"nowhere\"" },
        { "scripts/c1.script", t => t.Replace("@bg bg_room", "@bg bg_nowhere"), "scripts/c1.script", 0, "\"bg_nowhere\" is in no media list" },
        { "scripts/c1.script", t => t.Replace("@voice voice_amy", "@voice se_ding"), "scripts/c1.script", 1, "listed as Se, not Voice" },
        { "scripts/c3.script", t => t.Replace("@choice c3_c good still : Paint", "@choice c3_c good still : Paint\n@choice c3_d good : Sing"),
            "scripts/c3.script", 1, "4 choices" },
        { "scripts/c3.script", t => t.Replace("@offer c3_x x1", "@offer c3_x x9"), "scripts/c3.script", 3, "scenario \"x9\"" },
        { "scripts/c1.script", t => t.Replace("@name", "@rename"), "scripts/c1.script", 2, "unknown directive @rename" },
        { "scripts/c1.ja.script", t => t.Replace("> 二。\n", ""), "scripts/c1.ja.script", null, "rows where the English script has" },
        { "scripts/x1.script", t => t.Replace("@end\n", ""), "scripts/x1.script", 1, "no row ends the script" },
        { "scripts/c3.script", t => t.Replace("@branch Good end", "@branch Happy end"), "scripts/c3.script", 8, "\"Good end\" on the book page" },
        { "scripts/c3.script", t => t.Replace("@choice c3_c good still : Paint", "@choice c3_c good still : Paint %nick_name%"), "scripts/c3.script", 1, "unknown placeholder %nick_name%" },
    };

    [Theory]
    [MemberData(nameof(BrokenCopies))]
    public void BrokenCopyIsRefusedWithTheFileAndRowNamed(string edited, Func<string, string> change, string file, int? row,
        string message)
    {
        // Each case gets its own copy, so edits can't add up from one case to the next.
        using var copy = new PackCopy(PackFolders.TestPack);
        copy.Edit(edited, change);

        var result = ContentPackLoader.Load(copy.Root);

        Assert.Null(result.Pack);
        // One error has to match in file, row and message together. Further errors are allowed,
        // since a single edit can break more than one rule.
        Assert.Contains(result.Errors, e => e.File == file && e.Row == row && e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void ChapterMayEndAtAnyRow()
    {
        using var copy = new PackCopy(PackFolders.TestPack);
        // The same two rows go from both languages, because dropping them from the English script
        // alone would make the row counts disagree and fail the load for another reason.
        copy.Edit("scripts/c1.script", t => t.Replace("> Two.\n> Three.\n", ""));
        copy.Edit("scripts/c1.ja.script", t => t.Replace("> 二。\n> 三。\n", ""));

        var result = ContentPackLoader.Load(copy.Root);

        // The errors are joined into the assertion message, so a failed load shows its causes.
        Assert.True(result.Succeeded, string.Join('\n', result.Errors));
        // The untouched script ends at row 8, the row named in the fade-out cases below; with two
        // rows gone, the end is at index 6.
        Assert.Equal(6, result.Pack!.Scripts["c1"].Rows("en").ToList().FindIndex(r => r.System.IsEnd == true));
    }

    /// <summary>
    /// The fade-out stands either one or two text lines before the end, yet both cases expect row
    /// 8: the error is filed on the row that ends the script, not on the one that fades. A
    /// directive adds no row, so the index stays the same.
    /// </summary>
    [Theory]
    [InlineData("> Three.\n@end\n", "@fadeout\n> Three.\n@end\n", 8)]
    [InlineData("> Two.\n", "@fadeout\n> Two.\n", 8)]
    public void EndHiddenBehindAFadeOutIsRefused(string from, string to, int endRow)
    {
        using var copy = new PackCopy(PackFolders.TestPack);
        copy.Edit("scripts/c1.script", t => t.Replace(from, to));

        var errors = ContentPackLoader.Load(copy.Root).Errors;

        Assert.Contains(errors, e => e.File == "scripts/c1.script" && e.Row == endRow && e.Message.Contains("last lines are hidden"));
    }

    [Fact]
    public void FadeOutFollowedByAFadeInBeforeTheEndIsAccepted()
    {
        using var copy = new PackCopy(PackFolders.TestPack);
        // The Japanese script needs no matching edit, because directives don't count as rows and
        // the two languages still agree in length.
        copy.Edit("scripts/c1.script", t => t.Replace("> Two.\n> Three.\n@end\n", "@fadeout\n> Two.\n> Three.\n@fadein\n@end\n"));

        var result = ContentPackLoader.Load(copy.Root);

        Assert.True(result.Succeeded, string.Join('\n', result.Errors));
    }

    [Fact]
    public void TheDemoEndingsAsTheyWereBeforeTheirFadeInAreRefused()
    {
        using var copy = new PackCopy(PackFolders.Demo);
        // Every listed language of the prologue gets the edit. PackCopy.Edit throws if one of them
        // lacks the searched text, so a changed demo script shows up here and not as a puzzling
        // assertion failure.
        foreach (string lang in new[] { "", ".ja", ".fr" })
            copy.Edit($"scripts/prologue_3{lang}.script", t => t.Replace("@fadein\n@bg black\n@clear\n@end\n", "@bg black\n@clear\n@end\n"));
        copy.Edit("scripts/ren_1.script", t => t.Replace("@fadein\n@bg black\n", "@bg black\n"));

        var errors = ContentPackLoader.Load(copy.Root).Errors;

        Assert.Contains(errors, e => e.File == "scripts/prologue_3.script" && e.Message.Contains("last lines are hidden"));
        Assert.Contains(errors, e => e.File == "scripts/ren_1.script" && e.Message.Contains("last lines are hidden"));
    }

    /// <summary>
    /// The cases cover a climb to the parent folder, an absolute path and a script name, which
    /// story.json gives without its extension. The error is expected on the JSON file that holds
    /// the name, not on the file it points to.
    /// </summary>
    [Theory]
    [InlineData("media.json", "\"bg_room.jpg\"", "\"../pack.json\"", "media.json")]
    [InlineData("media.json", "\"bg_room.jpg\"", "\"/etc/hostname\"", "media.json")]
    [InlineData("story.json", "\"script\": \"c2\"", "\"script\": \"../../outside\"", "story.json")]
    public void FileNamesThatLeaveThePackAreRefused(string file, string from, string to, string reportedIn)
    {
        using var copy = new PackCopy(PackFolders.TestPack);
        copy.Edit(file, t => t.Replace(from, to));

        var result = ContentPackLoader.Load(copy.Root);

        Assert.Null(result.Pack);
        // Asking for "folder" in the message keeps some other error on the same file from
        // satisfying the test.
        Assert.Contains(result.Errors, e => e.File == reportedIn && e.Message.Contains("folder"));
    }

    [Fact]
    public void MalformedPackFileIsReportedWithItsLineAndOtherFilesStillChecked()
    {
        using var copy = new PackCopy(PackFolders.TestPack);
        // The misspelt key makes home.json fail on its own; the second edit then shows that the
        // loader goes on to the word lists instead of stopping at the first bad file.
        copy.Edit("home.json", t => t.Replace("\"shelves\"", "\"shelfs\""));
        // The key goes wherever it stands in the file; the file stays well-formed.
        copy.Edit("ui-words/fr.json", t =>
        {
            var words = JsonNode.Parse(t)!.AsObject();
            words.Remove("present_accept");
            return words.ToJsonString();
        });

        var errors = ContentPackLoader.Load(copy.Root).Errors;

        Assert.Contains(errors, e => e.File == "home.json" && e.Line == 6 && e.Message.Contains("shelfs"));
        Assert.Contains(errors, e => e.File == "ui-words/fr.json" && e.Message.Contains("present_accept"));
    }

    /// <summary>
    /// These edits leave well-formed JSON with values that don't fit: nulls in place of items,
    /// names, lists or words, a fraction where a whole number belongs, and an unknown enum name.
    /// The path in the first message counts from zero, so the second chapter is chapters[1].
    /// </summary>
    [Theory]
    [InlineData("story.json", "\"chapters\": [\"c1\", \"c2\", \"c3\"]", "\"chapters\": [\"c1\", null, \"c3\"]", "$.books[0].chapters[1] is null")]
    [InlineData("story.json", "\"name\": \"Chapter 2\"", "\"name\": null", "name")]
    [InlineData("media.json", "[\"bg_room.jpg\"]", "null", "BackGround list is null")]
    [InlineData("ui-words/ja.json", "\"はい\"", "null", "\"common_yes_btn\" is empty")]
    [InlineData("scripts/c2.json", "\"flash\": 0", "\"flash\": 0.5", "flash")]
    [InlineData("pack.json", "\"Folder\"", "\"Cloud\"", "MediaSource")]
    public void HostileValuesGiveAnErrorNotACrash(string file, string from, string to, string message)
    {
        using var copy = new PackCopy(PackFolders.TestPack);
        copy.Edit(file, t => t.Replace(from, to));

        // Nothing here catches exceptions, so one escaping from Load fails the test by itself.
        var result = ContentPackLoader.Load(copy.Root);

        Assert.Null(result.Pack);
        Assert.Contains(result.Errors, e => e.File == file && e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void MissingFolderIsAnErrorNotAnException()
    {
        var result = ContentPackLoader.Load(Path.Combine(Path.GetTempPath(), "zorva-no-such-pack-" + Guid.NewGuid()));

        Assert.Null(result.Pack);
        // Exactly one error is expected: a missing folder must not turn into a separate complaint
        // for each file absent from it.
        Assert.Single(result.Errors);
        Assert.Throws<ContentPackException>(() => ContentPackLoader.LoadOrThrow(Path.Combine(Path.GetTempPath(), "zorva-none")));
    }

    private static Func<string, string> RemoveKey(int row, string key) => Rows(rows => rows[row]!.AsObject().Remove(key));

    private static Func<string, string> AddKey(int row, string key, bool value) => Rows(rows => rows[row]!.AsObject().Add(key, value));

    /// <summary>
    /// Goes down to scenes.effects before removing, which is why the expected message names the
    /// full path "scenes.effects.flash".
    /// </summary>
    private static Func<string, string> RemoveEffect(int row, string key) =>
        Rows(rows => rows[row]!["scenes"]!["effects"]!.AsObject().Remove(key));

    private static Func<string, string> SetEffect(int row, string key, string value) =>
        Rows(rows => rows[row]!["scenes"]!["effects"]![key] = value);

    /// <summary>
    /// Returns a function instead of running at once, so a case can be declared before any file is
    /// read. When PackCopy.Edit calls it, the text is parsed as an array, changed in place and
    /// written back; rows keep their positions, so the index edited is the index expected in the
    /// error.
    /// </summary>
    private static Func<string, string> Rows(Action<JsonArray> change) => text =>
    {
        var rows = JsonNode.Parse(text)!.AsArray();
        change(rows);
        return rows.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    };
}
