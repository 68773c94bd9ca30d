/*
 * Holds a table of named yes-or-no tests that decide which script features a row shows.
 * ContentCoverage calls each test with a row and the one before it, and prints the names as
 * feature labels. The small helpers above the table read the optional parts of a row, so that a
 * missing part gives false or an empty sequence and not an exception. Tests are independent, and
 * one row can match several of them.
 */
using Zorva.Server.Content.Scripts;

namespace Zorva.Server.Content.Coverage;

/// <summary>Every script feature the demo must show, as a test on a row and the row before it.</summary>
internal static class RowFeatures
{
    /// <summary>
    /// Either name token is enough, so a speaker name with %last_name% matches both the general
    /// test and the last-name test.
    /// </summary>
    private static bool HasPlaceholder(string text) => text.Contains("%first_name%") || text.Contains("%last_name%");

    /// <summary>
    /// An inventory entry without a portrait does not fill its position. "portrait removed" relies
    /// on this: a portrait at left followed by an entry at left without one counts as removed,
    /// while a different portrait at left does not.
    /// </summary>
    private static bool Has(ScriptRow row, string position) => row.Inventories.Any(i => i.Position == position && i.Portrait is not null);

    /// <summary>
    /// A row without music compares null with the name and gives false.
    /// </summary>
    private static bool Bgm(ScriptRow row, string transition) => row.Scenes.Bgm?.Transition == transition;

    /// <summary>
    /// The empty sequence lets the tests call Any on rows without sound effects.
    /// </summary>
    private static IEnumerable<ScriptSe> Se(ScriptRow row) => row.Scenes.Se ?? [];

    // Music goes on over a tap only as far as the next row: "running" means the row before played some.
    private static bool MusicRunning(ScriptRow? before) => before?.Scenes.Bgm?.Transition is "play" or "cross_fade" or "fade_in";

    /// <summary>
    /// Choices serve two purposes, told apart by IncludeSpecialScenario. When it is true they are
    /// an offer and this returns nothing, so an offer that costs stones is not counted as a paid
    /// choice; when it is false or null they are the reader's options.
    /// </summary>
    private static IEnumerable<ScriptChoice> Options(ScriptRow row) =>
        row.System.IncludeSpecialScenario == true ? [] : row.Forms?.Choices ?? [];

    /// <summary>
    /// The counterpart of Options: only the first choice is looked at, and null means the row has
    /// no offer. An offer whose IsEpilogue is false or null counts as an extra scenario.
    /// </summary>
    private static ScriptChoice? Offer(ScriptRow row) =>
        row.System.IncludeSpecialScenario == true && row.Forms?.Choices is [var first, ..] ? first : null;

    /// <summary>
    /// Tests that compare with the row before are false on the first row, where it is null. A sound
    /// effect's Loop has three states: true starts a loop, false stops one, and null is neither.
    /// The end-of-text stop looks only at effects listed earlier in the same row: a loop of effect
    /// 5 followed by its stop matches, but the reverse order does not. A paid call reads the price
    /// of the second choice, and a call with fewer choices does not match.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<ScriptRow, ScriptRow?, bool> Test)> All =
    [
        ("speaker name with the hero's name", (r, _) => HasPlaceholder(r.SpeakerName)),
        ("speaker name with the hero's last name", (r, _) => r.SpeakerName.Contains("%last_name%")),
        ("choice text with the hero's last name", (r, _) => Options(r).Any(c => c.Content.Contains("%last_name%"))),
        ("text with the hero's name", (r, _) => HasPlaceholder(r.Query)),
        ("narration line", (r, _) => !r.ShowBalloon && r.SpeakerName.Length == 0),
        ("named line in the narration window", (r, _) => !r.ShowBalloon && r.SpeakerName.Length > 0),
        ("balloon line", (r, _) => r.ShowBalloon),
        ("escape sequence in text", (r, _) => r.Query.Contains('\\')),
        ("background change", (r, p) => r.Scenes.Background is { } b && p?.Scenes.Background is { } pb && b != pb),
        ("black screen", (r, _) => r.Scenes.Background is null),
        ("background sent as null", (r, _) => r.Scenes.BackgroundSentAsNull),
        ("inventory entry without a portrait", (r, _) => r.Inventories.Any(i => i.Portrait is null)),
        ("portrait at left", (r, _) => Has(r, "left")),
        ("portrait at center", (r, _) => Has(r, "center")),
        ("portrait at right", (r, _) => Has(r, "right")),
        ("portrait removed", (r, p) => p is not null && r.Forms?.ChoiceType != "phone"
            && p.Inventories.Any(i => i.Portrait is not null && !Has(r, i.Position))),
        ("music play", (r, _) => Bgm(r, "play")),
        ("music cross-fade", (r, _) => Bgm(r, "cross_fade")),
        ("music fade-in", (r, _) => Bgm(r, "fade_in")),
        ("music fade-in over running music", (r, p) => Bgm(r, "fade_in") && MusicRunning(p)),
        ("music cross-fade over running music", (r, p) => Bgm(r, "cross_fade") && MusicRunning(p)
            && p!.Scenes.Bgm!.Id != r.Scenes.Bgm!.Id),
        ("music fade-out", (r, _) => Bgm(r, "fade_out")),
        ("music fade-out over running music", (r, p) => Bgm(r, "fade_out") && MusicRunning(p)),
        ("music stop", (r, _) => Bgm(r, "stop")),
        ("sound effect at once", (r, _) => Se(r).Any(s => s.Timing != "end")),
        ("sound effect play_count 0 at once", (r, _) => Se(r).Any(s => s.Timing != "end" && s.PlayCount == 0)),
        ("sound effect at the end of the text", (r, _) => Se(r).Any(s => s.Timing == "end")),
        ("sound effect played several times", (r, _) => Se(r).Any(s => s.PlayCount > 1)),
        ("sound effect looping", (r, _) => Se(r).Any(s => s.Loop == true || (s.Timing == "end" && s.PlayCount == 0))),
        ("sound effect stopped", (r, _) => Se(r).Any(s => s.Loop == false)),
        ("end-of-text stop of a live looping effect", (r, _) => Se(r).Any(s => s.Loop == false && s.Timing == "end"
            && Se(r).TakeWhile(o => o != s).Any(o => o.Id == s.Id && o.Loop == true && o.Timing != "end"))),
        ("voice", (r, _) => r.Scenes.Voice is not null),
        ("colour filter on", (r, _) => r.Scenes.Effects.ColorFilter is { AlphaChannel: > 0 }),
        ("colour filter off", (r, _) => r.Scenes.Effects.ColorFilter is { AlphaChannel: 0 }),
        ("sepia on", (r, _) => r.Scenes.Effects.ColorEffect == "sepia"),
        ("sepia off", (r, p) => r.Scenes.Effects.ColorEffect is null && p?.Scenes.Effects.ColorEffect == "sepia"),
        ("flashback on", (r, _) => r.Scenes.Effects.Flashback),
        ("flashback off", (r, p) => !r.Scenes.Effects.Flashback && p?.Scenes.Effects.Flashback == true),
        ("weak shake", (r, _) => r.Scenes.Effects.Earthquick == "weak"),
        ("medium shake", (r, _) => r.Scenes.Effects.Earthquick == "medium"),
        ("strong shake", (r, _) => r.Scenes.Effects.Earthquick == "strong"),
        ("white flashes", (r, _) => r.Scenes.Effects.Flash > 0),
        ("fade-in transition", (r, _) => r.System.BeforeTransition == "fade_in"),
        ("fade-in and white flashes on one row", (r, _) => r.System.BeforeTransition == "fade_in" && r.Scenes.Effects.Flash > 0),
        ("fade-out transition", (r, _) => r.System.AfterTransition == "fade_out"),
        ("jump to a block", (r, _) => !string.IsNullOrEmpty(r.System.JumpBlockId)),
        ("hero-name input", (r, _) => r.Type == "name_field"),
        ("free choice", (r, _) => r.Forms?.ChoiceType != "phone" && Options(r).Any(c => c.RequireStoneCount == 0 && !c.HasStill)),
        ("paid choice", (r, _) => r.Forms?.ChoiceType != "phone" && Options(r).Any(c => c.RequireStoneCount > 0 && !c.HasStill)),
        ("still choice", (r, _) => Options(r).Any(c => c.HasStill)),
        ("incoming call", (r, _) => r.Forms?.ChoiceType == "phone"),
        ("paid incoming call", (r, _) => r.Forms?.ChoiceType == "phone" && Options(r).ElementAtOrDefault(1)?.RequireStoneCount > 0),
        ("end of a call", (r, _) => r.Forms?.ChoiceActionStop == true),
        ("still unlocked while reading", (r, _) => r.Scenes.Album is not null),
        ("key block with an ending", (r, _) => r.System.IsKey == true && r.Info is not null),
        ("key block reusing the latest ending name", (r, _) => r.System.IsKey == true && r.Info is null),
        ("ending name on a row that is not a key", (r, _) => r.System.IsKey != true && r.Info is not null),
        ("empty forms", (r, _) => r.Forms is { Choices: null, ChoiceType: null, ChoiceActionStop: null }),
        ("extra-scenario offer", (r, _) => Offer(r) is { IsEpilogue: not true }),
        ("epilogue offer", (r, _) => Offer(r) is { IsEpilogue: true }),
        ("offer on the last row", (r, _) => Offer(r) is not null && r.System.IsEnd == true),
        ("end of the script (isEnd)", (r, _) => r.System.IsEnd == true),
    ];
}
