/*
 * Turns the script files of a pack into one ScenarioScript per chapter or scenario, holding rows
 * by language. For each target and language, Load finds the file, reads or compiles it, validates
 * it and compares a translation's flow with the English one. Problems go to the shared error list,
 * and only languages without any are kept. The pack's media ids must be unique, because they
 * become dictionary keys.
 */
using Zorva.Server.Content.Scripts;

namespace Zorva.Server.Content;

/// <summary>Finds, compiles and checks the script of every chapter and scenario in every language of the pack.</summary>
internal static class ScriptFiles
{
    public static IReadOnlyDictionary<string, ScenarioScript> Load(ContentPack pack, List<ContentError> errors)
    {
        var media = pack.Media.ToDictionary(m => m.Id, m => m.Kind);
        var stills = pack.Characters.SelectMany(c => c.Album).Select(a => a.CollectionId).ToHashSet();
        var scenarios = pack.Scenarios.Select(s => s.Id).ToHashSet();
        var scripts = new Dictionary<string, ScenarioScript>();
        // Chapters and scenarios become one list of the same shape; scenarios have no endings, and
        // chapters without a script are left out.
        var targets = pack.Chapters.Where(c => c.Script is not null)
            .Select(c => (c.Id, Script: c.Script!, c.Endings, IsChapter: true))
            .Concat(pack.Scenarios.Select(s => (s.Id, s.Script, Endings: (IReadOnlyList<EndingEntry>)[], IsChapter: false)));
        foreach (var (id, name, endings, isChapter) in targets)
        {
            // PackValidator reports such a name. It must be skipped here because
            // PackPaths.Resolve, used by Find, would throw.
            if (!PackPaths.IsSafe(name))
                continue;
            var byLanguage = new Dictionary<string, IReadOnlyList<ScriptRow>>();
            CompiledScript? english = null;
            foreach (string language in pack.Languages)
            {
                string? file = Find(pack.Directory, name, language);
                if (file is null)
                {
                    // Only the fallback language must have a script; a missing translation is
                    // served in that language by ScenarioScript.
                    if (language == LocalText.Fallback)
                        errors.Add(new ContentError($"scripts/{name}.script", null, null, $"the script of \"{id}\" is missing"));
                    continue;
                }
                // Taken before reading, so that compile, validation and shape errors all count
                // against this language.
                int before = errors.Count;
                var compiled = Read(pack, file, language, errors);
                if (compiled is null)
                    continue;
                ScriptValidator.Validate(compiled, new ScriptContext(file, media, stills, scenarios, endings, isChapter, language), errors);
                // Kept even when validation found errors, so that translations can still be
                // compared. The languages run in pack order, and a translation is compared only
                // once English has been compiled.
                if (language == LocalText.Fallback)
                    english = compiled;
                else if (english is not null)
                    SameShape(english, compiled, file, errors);
                if (errors.Count == before)
                    byLanguage[language] = compiled.Rows;
            }
            // ScenarioScript falls back to this language for any other, so without clean rows in
            // it the whole script is left out, clean translations included.
            if (byLanguage.ContainsKey(LocalText.Fallback))
                scripts[id] = new ScenarioScript(id, byLanguage);
        }
        return scripts;
    }

    private static string? Find(string root, string name, string language)
    {
        // The first existing file wins. For "intro" in the fallback language the order is
        // intro.script, intro.json, intro.en.script, intro.en.json; another language needs its
        // code in the name, and .script again comes before .json.
        string[] stems = language == LocalText.Fallback ? [name, $"{name}.en"] : [$"{name}.{language}"];
        return stems.SelectMany(stem => new[] { $"scripts/{stem}.script", $"scripts/{stem}.json" })
            .FirstOrDefault(relative => File.Exists(PackPaths.Resolve(root, relative)));
    }

    private static CompiledScript? Read(ContentPack pack, string file, string language, List<ContentError> errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(PackPaths.Resolve(pack.Directory, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, null, null, "the file cannot be read: " + e.Message));
            return null;
        }
        // JSON files already hold rows, while other files are compiled, with Offer supplying the
        // choice for a scenario that the script names.
        if (file.EndsWith(".json", StringComparison.Ordinal))
            return ScriptRowReader.Read(text, file, errors);
        return ScriptCompiler.Compile(text, file, (choiceId, scenarioId) => Offer(pack, choiceId, scenarioId, language), errors);
    }

    /// <summary>
    /// Builds the choice from the pack's scenario entry, so price and texts are not repeated in
    /// scripts. Texts come in the script's language, and an unknown scenario gives null.
    /// </summary>
    private static ScriptChoice? Offer(ContentPack pack, string choiceId, string scenarioId, string language)
    {
        var scenario = pack.FindScenario(scenarioId);
        if (scenario is null)
            return null;
        return new ScriptChoice
        {
            Id = choiceId,
            Content = scenario.Title.Get(language),
            RequireStoneCount = scenario.StoneCost,
            HasStill = scenario.HasStill,
            JumpBlockId = "",
            IsEpilogue = scenario.Kind == ScenarioKind.Epilogue,
            JumpScenarioId = scenario.Id,
            JumpScenarioTitle = scenario.Title.Get(language),
            JumpScenarioDescription = scenario.Description.Get(language),
        };
    }

    // Line numbers and choice ids are shared by every language, so a translation must keep the English flow.
    private static void SameShape(CompiledScript english, CompiledScript translated, string file, List<ContentError> errors)
    {
        if (english.Rows.Count != translated.Rows.Count)
        {
            errors.Add(new ContentError(file, null, null,
                $"{translated.Rows.Count} rows where the English script has {english.Rows.Count}"));
            // Once the counts differ, rows no longer pair up by index, and comparing them would
            // only add misleading errors.
            return;
        }
        for (int i = 0; i < english.Rows.Count; i++)
        {
            // SourceLines runs parallel to Rows, so the error can name the translation's own line,
            // or none if the file has no lines.
            if (Shape(english.Rows[i]) != Shape(translated.Rows[i]))
                errors.Add(new ContentError(file, i, translated.SourceLines[i], "the row's flow differs from the English script"));
        }
    }

    /// <summary>
    /// Joins what must be equal in all languages into one comparable string, with nulls as empty
    /// parts. A choice c1 that jumps to b2 for 3 stones without a still becomes c1&gt;b2$3False.
    /// Speaker, text and choice wording are left out because translations change them.
    /// </summary>
    private static string Shape(ScriptRow row) => string.Join('|',
        row.Id, row.Type, row.System.JumpBlockId, row.System.IsEnd, row.System.IsKey, row.System.IncludeSpecialScenario,
        row.Scenes.Album?.Id, row.Forms?.ChoiceType,
        string.Join(',', (row.Forms?.Choices ?? []).Select(c => $"{c.Id}>{c.JumpBlockId}${c.RequireStoneCount}{c.HasStill}")));
}
