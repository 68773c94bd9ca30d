/*
 * Reads the JSON files of a pack folder, builds one ContentPack from them and checks it. Load
 * passes a single error list through each stage, so one run can report problems from several files
 * instead of stopping at the first. The order matters: media entries and chapter order are needed
 * to build the pack, and validation and script loading take the built pack. LoadOrThrow wraps Load
 * for callers that want an exception instead of a result.
 */
using Zorva.Server.Content.Scripts;

namespace Zorva.Server.Content;

/// <summary>Loads a pack folder and checks it whole: every error is reported with its file and row.</summary>
internal static class ContentPackLoader
{
    public static ContentLoadResult Load(string directory)
    {
        var errors = new List<ContentError>();
        if (!Directory.Exists(directory))
            return new ContentLoadResult(null, [new ContentError(directory, null, null, "the pack folder does not exist")]);
        string root = Path.GetFullPath(directory);

        var pack = PackJson.Read<PackFile>(root, "pack.json", errors, null, required: true);
        var story = PackJson.Read<StoryFile>(root, "story.json", errors, null, required: true);
        var mediaLists = PackJson.Read<Dictionary<MediaKind, List<string>>>(root, "media.json", errors, null, required: true);
        var characters = PackJson.Read(root, "characters.json", errors, new CharactersFile());
        var home = PackJson.Read(root, "home.json", errors, new HomeLayout());
        var news = PackJson.Read(root, "news.json", errors, new NewsFile());
        var help = PackJson.Read(root, "help.json", errors, new HelpFile());
        var tutorial = PackJson.Read(root, "tutorial.json", errors, new TutorialFile());
        // When pack.json could not be read, the UI words are still read for English, so their
        // errors join the same report.
        var languages = pack?.Languages ?? [LocalText.Fallback];
        // English goes in front when the pack leaves it out, because UiWordsFor falls back to it:
        // ["ja"] becomes ["en", "ja"].
        if (!languages.Contains(LocalText.Fallback))
            languages = [LocalText.Fallback, .. languages];
        var uiWords = UiWordFiles.Read(root, languages, errors);
        // Checked only after all reads, so the list already holds the errors of the other files.
        // The steps below need all eight objects.
        if (pack is null || story is null || mediaLists is null || characters is null || home is null || news is null
            || help is null || tutorial is null)
            return new ContentLoadResult(null, errors);

        var media = MediaCatalogue.Build(root, mediaLists, pack.Media, errors);
        var chapters = ChapterOrder.Resolve(story, errors);

        var loaded = new ContentPack
        {
            Directory = root,
            Id = pack.Id,
            Languages = languages,
            MediaSource = pack.Media,
            Rules = pack.Rules,
            Presents = pack.Presents,
            Titles = story.Titles,
            Books = story.Books,
            Chapters = chapters,
            Scenarios = story.Scenarios,
            Characters = characters.Characters,
            Media = media,
            Home = home,
            Posts = news.Posts,
            Features = news.Features,
            HelpTopics = help.Topics,
            Tutorial = tutorial.Recommendations,
            UiWords = uiWords,
            Scripts = new Dictionary<string, ScenarioScript>(),
            ScenarioMedia = new Dictionary<string, IReadOnlyList<MediaEntry>>(),
        };
        // Validation runs while Scripts and ScenarioMedia are still empty; both are filled in the
        // copy made at the end.
        PackValidator.Validate(loaded, errors);
        var scripts = ScriptFiles.Load(loaded, errors);
        // A non-empty list from any stage drops the pack, which keeps the rule that Pack is null
        // whenever there is an error.
        if (errors.Count > 0)
            return new ContentLoadResult(null, errors);
        return new ContentLoadResult(
            loaded with { Scripts = scripts, ScenarioMedia = ScenarioMediaLists.Build(loaded, scripts) }, errors);
    }

    public static ContentPack LoadOrThrow(string directory)
    {
        var result = Load(directory);
        return result.Succeeded ? result.Pack! : throw new ContentPackException(result.Errors);
    }
}
