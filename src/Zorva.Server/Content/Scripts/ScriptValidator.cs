/*
 * Checks finished rows, whether compiled or read from JSON, and reports by adding to the error
 * list. Validate first gathers the block ids of the whole script, so jumps may point forwards,
 * then runs CheckRow on each row, which hands the choices to CheckForms. CheckEnds follows with
 * what a single row cannot show: a missing end, endings without a key row and, through
 * CheckHiddenEnd, an end reached while the screen is still faded out. A bad value does not stop
 * the checks; an empty script does.
 */
using System.Text.RegularExpressions;

namespace Zorva.Server.Content.Scripts;

/// <summary>Checks what a row refers to: blocks, media, stills, scenarios, and the kinds the app knows.</summary>
internal static partial class ScriptValidator
{
    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex ColorCode();

    /// <summary>
    /// Needs letters or underscores between two percent signs, so "100%" is plain text.
    /// </summary>
    [GeneratedRegex("%[A-Za-z_]+%")]
    private static partial Regex Placeholder();

    /// <summary>
    /// SourceLines must have an entry for each row, null where there is no line, since errors look
    /// it up by row index.
    /// </summary>
    public static void Validate(CompiledScript script, ScriptContext context, List<ContentError> errors)
    {
        var rows = script.Rows;
        if (rows.Count == 0)
        {
            errors.Add(new ContentError(context.File, null, null, "the script has no rows"));
            return;
        }
        var blocks = rows.Select(r => r.Id).ToHashSet();
        // Shared by the rows, so a choice id repeated anywhere in the script is found.
        var choiceIds = new HashSet<string>();
        for (int i = 0; i < rows.Count; i++)
        {
            int index = i;
            void Fail(string message) => errors.Add(new ContentError(context.File, index, script.SourceLines[index], message));
            CheckRow(rows[i], blocks, choiceIds, context, Fail);
        }
        CheckEnds(script, context, errors);
    }

    private static void CheckRow(ScriptRow row, HashSet<string> blocks, HashSet<string> choiceIds, ScriptContext context,
        Action<string> fail)
    {
        // A null name means the row uses none. A known name of the wrong kind fails too, such as a
        // portrait used as background.
        void Media(string? name, MediaKind kind, string what)
        {
            if (name is null) return;
            if (!context.Media.TryGetValue(name, out var found)) fail($"{what} \"{name}\" is in no media list");
            else if (found != kind) fail($"{what} \"{name}\" is listed as {found}, not {kind}");
        }
        // Empty counts as no jump, as it does in Successor.
        void Jump(string? block, string what)
        {
            if (!string.IsNullOrEmpty(block) && !blocks.Contains(block)) fail($"{what} jumps to block \"{block}\", which no row has");
        }

        if (row.Type is not (null or "name_field")) fail($"unknown row type \"{row.Type}\"");
        // Case counts here: "%First_Name%" matches the pattern but is neither of the accepted
        // names, so it fails.
        foreach (string text in new[] { row.SpeakerName, row.Query }.Concat((row.Forms?.Choices ?? []).Select(c => c.Content)))
            foreach (Match m in Placeholder().Matches(text))
                if (m.Value is not ("%first_name%" or "%last_name%")) fail($"unknown placeholder {m.Value}");

        var scenes = row.Scenes;
        Media(scenes.Background, MediaKind.BackGround, "background");
        if (scenes.Bgm is { } bgm)
        {
            // The id is not looked up for "fade_out" and "stop", where it may be "": the compiler
            // writes that when no music was playing.
            if (!ScriptBgm.Transitions.Contains(bgm.Transition)) fail($"unknown music transition \"{bgm.Transition}\"");
            else if (bgm.Transition is not ("fade_out" or "stop")) Media(bgm.Id, MediaKind.Bgm, "music");
        }
        foreach (var se in scenes.Se ?? [])
        {
            Media(se.Id, MediaKind.Se, "sound effect");
            if (se.Timing is not (null or "start" or "end")) fail($"unknown sound timing \"{se.Timing}\"");
            if (se.PlayCount is null && se.Loop is null) fail($"sound effect \"{se.Id}\" needs play_count or loop");
        }
        Media(scenes.Voice?.Id, MediaKind.Voice, "voice");
        if (scenes.Album is { } album && !context.Stills.Contains(album.Id)) fail($"still \"{album.Id}\" is in no album");

        var effects = scenes.Effects;
        // Both ends of the range are allowed; 0 is how the overlay is switched off.
        if (effects.ColorFilter is { } filter
            && (!ColorCode().IsMatch(filter.ColorCode) || filter.AlphaChannel is < 0 or > 100))
            fail("a colour filter needs \"#RRGGBB\" and an alpha of 0 to 100");
        if (effects.ColorEffect is not (null or "sepia")) fail($"unknown colour effect \"{effects.ColorEffect}\"");
        if (effects.Earthquick is { } shake && !ScriptEffects.Shakes.Contains(shake)) fail($"unknown shake \"{shake}\"");
        if (effects.Flash < 0) fail("flash count cannot be negative");

        foreach (var item in row.Inventories)
        {
            if (!ScriptInventory.Positions.Contains(item.Position)) fail($"unknown portrait position \"{item.Position}\"");
            Media(item.Portrait, MediaKind.Portrait, "portrait");
        }

        var system = row.System;
        if (system.BeforeTransition is not (null or "fade_in")) fail($"unknown entry transition \"{system.BeforeTransition}\"");
        if (system.AfterTransition is not (null or "fade_out")) fail($"unknown exit transition \"{system.AfterTransition}\"");
        Jump(system.JumpBlockId, "the row");
        // In a chapter, a key row's id must be the block of an ending, and a name it gives must
        // equal that ending's name in the script's language. Without Info only the block is
        // checked; outside a chapter neither branch runs.
        if (system.IsKey == true && context.IsChapter)
        {
            var ending = context.Endings.FirstOrDefault(e => e.BlockId == row.Id);
            if (ending is null)
                fail($"key block \"{row.Id}\" is not one of the chapter's endings");
            else if (row.Info is { } info && info.Branch != ending.Name.Get(context.Language))
                fail($"the ending is called \"{info.Branch}\" here but \"{ending.Name.Get(context.Language)}\" on the book page");
        }
        // A name given ahead of its key row is what that key row's ending popup shows.
        else if (row.Info is { } early && context.IsChapter && !context.Endings.Any(e => e.Name.Get(context.Language) == early.Branch))
            fail($"ending name \"{early.Branch}\" is not one of the chapter's endings");

        CheckForms(row, context, choiceIds, fail, Jump);
    }

    private static void CheckForms(ScriptRow row, ScriptContext context, HashSet<string> choiceIds, Action<string> fail,
        Action<string?, string> jump)
    {
        var forms = row.Forms;
        var choices = forms?.Choices ?? [];
        if (forms?.ChoiceType is not (null or "phone")) fail($"unknown choice type \"{forms!.ChoiceType}\"");
        if (choices.Count > ScriptForms.MaxChoices) fail($"{choices.Count} choices; the app shows at most {ScriptForms.MaxChoices}");
        if (forms?.ChoiceType == "phone" && choices.Count != 2) fail("an incoming call needs exactly two options (decline, take)");
        bool offer = row.System.IncludeSpecialScenario == true;
        if (offer && (choices.Count == 0 || choices[0].JumpScenarioId is null))
            fail("an offer row needs its first choice to name a scenario");
        for (int i = 0; i < choices.Count; i++)
        {
            var choice = choices[i];
            if (!choiceIds.Add(choice.Id)) fail($"choice id \"{choice.Id}\" is used twice");
            if (choice.RequireStoneCount < 0) fail($"choice \"{choice.Id}\" has a negative price");
            // The first choice of an offer row leads to a scenario, so its block is not checked;
            // the other choices go through the block check.
            if (offer && i == 0)
            {
                if (!context.Scenarios.Contains(choice.JumpScenarioId ?? "")) fail($"offer names unknown scenario \"{choice.JumpScenarioId}\"");
            }
            else
                jump(choice.JumpBlockId, $"choice \"{choice.Id}\"");
        }
    }

    private static void CheckEnds(CompiledScript script, ScriptContext context, List<ContentError> errors)
    {
        var rows = script.Rows;
        var ends = Enumerable.Range(0, rows.Count).Where(i => rows[i].System.IsEnd == true).ToList();
        // Blames the last row; [^1] exists because Validate has already returned for an empty
        // script.
        if (ends.Count == 0)
            errors.Add(new ContentError(context.File, rows.Count - 1, script.SourceLines[^1], "no row ends the script (isEnd)"));
        CheckHiddenEnd(script, context, errors);
        // One row must have both the ending's block id and the key flag; the two on different rows
        // do not count.
        foreach (var ending in context.Endings.Where(e => !rows.Any(r => r.Id == e.BlockId && r.System.IsKey == true)))
            errors.Add(new ContentError(context.File, null, null, $"ending block \"{ending.BlockId}\" has no key row"));
    }

    // After a fade-out the page stays black until a row enters with a fade-in: an end reached in between closes
    // the script on lines the reader never sees the scene of.
    private static void CheckHiddenEnd(CompiledScript script, ScriptContext context, List<ContentError> errors)
    {
        var rows = script.Rows;
        // Follows the taps from each fade-out. With a fade-out on row 0, nothing special on row 1
        // and the end on row 2, the error lands on row 2. A fade-in on row 1, or on row 2 itself,
        // ends the walk first.
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].System.AfterTransition != "fade_out")
                continue;
            // Jumps can form a loop; a row met twice stops the walk.
            var seen = new HashSet<int>();
            // Starts after the fading row, so an end on that row itself is no error.
            int at = Successor(rows, i);
            while (at >= 0 && seen.Add(at) && rows[at].System.BeforeTransition != "fade_in")
            {
                if (rows[at].System.IsEnd == true)
                {
                    errors.Add(new ContentError(context.File, at, script.SourceLines[at],
                        $"the last lines are hidden: the fade-out of row {i} is not followed by a fade-in before the end"));
                    break;
                }
                // Choices stop the walk, as the next row then depends on the reader; the end test
                // above has already run for this row.
                at = rows[at].Forms?.Choices is { Count: > 0 } ? -1 : Successor(rows, at);
            }
        }
    }

    // The row a tap leads to: the jump target, else the next row; -1 past the end.
    private static int Successor(IReadOnlyList<ScriptRow> rows, int row)
    {
        string? jump = rows[row].System.JumpBlockId;
        if (!string.IsNullOrEmpty(jump))
        {
            // Several rows can carry the id; the first one is where the jump lands.
            for (int i = 0; i < rows.Count; i++)
            {
                if (rows[i].Id == jump)
                    return i;
            }
            // CheckRow has already reported such a target through Jump, so the walk just stops.
            return -1;
        }
        return row + 1 < rows.Count ? row + 1 : -1;
    }
}
