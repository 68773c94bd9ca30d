using Zorva.Server.Content.Scripts;

namespace Zorva.Server.Content;

/// <summary>A loaded, validated content pack. Everything the server serves about stories comes from here.</summary>
internal sealed record ContentPack
{
    public required string Directory { get; init; }
    public required string Id { get; init; }

    /// <summary>Languages the pack writes ("en" always, then e.g. "ja", "fr").</summary>
    public required IReadOnlyList<string> Languages { get; init; }
    public required MediaSource MediaSource { get; init; }

    /// <summary>Folder holding the media files when <see cref="MediaSource"/> is <see cref="MediaSource.Folder"/>.</summary>
    public string MediaDirectory => Path.Combine(Directory, "media");

    public required StoryRules Rules { get; init; }
    public required PresentRules Presents { get; init; }
    public required IReadOnlyList<TitleEntry> Titles { get; init; }
    public required IReadOnlyList<BookEntry> Books { get; init; }

    /// <summary>Every chapter of every book, in book order then reading order.</summary>
    public required IReadOnlyList<ChapterEntry> Chapters { get; init; }
    public required IReadOnlyList<ScenarioEntry> Scenarios { get; init; }
    public required IReadOnlyList<CharacterEntry> Characters { get; init; }
    public required IReadOnlyList<MediaEntry> Media { get; init; }
    public required HomeLayout Home { get; init; }
    public required IReadOnlyList<NewsPost> Posts { get; init; }
    public required IReadOnlyList<Feature> Features { get; init; }
    public required IReadOnlyList<HelpTopic> HelpTopics { get; init; }
    public required IReadOnlyList<TutorialRecommendation> Tutorial { get; init; }

    /// <summary>Language code → UI word key → text.</summary>
    public required IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> UiWords { get; init; }

    /// <summary>Scripts by chapter or scenario id.</summary>
    public required IReadOnlyDictionary<string, ScenarioScript> Scripts { get; init; }

    /// <summary>Media each chapter or scenario needs, by its id (what its resource list serves).</summary>
    public required IReadOnlyDictionary<string, IReadOnlyList<MediaEntry>> ScenarioMedia { get; init; }

    public TitleEntry? FindTitle(string id) => Titles.FirstOrDefault(t => t.Id == id);

    public BookEntry? FindBook(string id) => Books.FirstOrDefault(b => b.Id == id);

    public ChapterEntry? FindChapter(string id) => Chapters.FirstOrDefault(c => c.Id == id);

    public ScenarioEntry? FindScenario(string id) => Scenarios.FirstOrDefault(s => s.Id == id);

    public CharacterEntry? FindCharacter(string id) => Characters.FirstOrDefault(c => c.Id == id);

    public MediaEntry? FindMedia(string id) => Media.FirstOrDefault(m => m.Id == id);

    public NewsPost? FindPost(string id) => Posts.FirstOrDefault(p => p.Id == id);

    public IEnumerable<ChapterEntry> ChaptersOf(BookEntry book) => book.Chapters.Select(id => FindChapter(id)!);

    /// <summary>The UI words of <paramref name="language"/>; unknown languages get English.</summary>
    public IReadOnlyDictionary<string, string> UiWordsFor(string? language) =>
        language is not null && UiWords.TryGetValue(language, out var words) ? words : UiWords[LocalText.Fallback];

    /// <summary>The media file of <paramref name="media"/> under <paramref name="mediaDirectory"/>, never outside it.</summary>
    public static string ResolveFile(string mediaDirectory, MediaEntry media) =>
        PackPaths.Resolve(mediaDirectory, media.File);
}
