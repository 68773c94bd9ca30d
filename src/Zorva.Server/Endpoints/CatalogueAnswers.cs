/*
 * Defines the JSON shapes of the home page, of a book with its chapters, and of a chapter's media
 * lists. Each JsonPropertyName fixes the key on the wire, so a C# property can be renamed freely,
 * while changing a key changes what the app receives. CatalogueEndpoints fills the book and
 * resource records by position from the content pack and the user's reading state. Many
 * neighbouring parameters share a type, so reordering them can swap values without a compile
 * error.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

/// <summary>The home page: its design layer, banners and shelves of book covers.</summary>
internal sealed record HomeAnswer(
    [property: JsonPropertyName("img")] HomeImages Images,
    [property: JsonPropertyName("tit")] List<HomeShelfView> Shelves,
    [property: JsonPropertyName("pku")] PickUpView? PickUp);

/// <summary>The pick-up panel's works with every language's title and picture: the panel chooses by the app's language.</summary>
internal sealed record PickUpView(
    [property: JsonPropertyName("tirrel")] PickUpWorkView First,
    [property: JsonPropertyName("brosk")] PickUpWorkView Second,
    [property: JsonPropertyName("pellin")] PickUpJapaneseView JapaneseOnly);

/// <summary>
/// The Book property goes out as "id". Here "img" and "tit" are objects with one text per language,
/// unlike the "tit" of HomeShelfView, which is a single string.
/// </summary>
internal sealed record PickUpWorkView(
    [property: JsonPropertyName("id")] string Book,
    [property: JsonPropertyName("img")] LanguageTexts Images,
    [property: JsonPropertyName("tit")] LanguageTexts Titles);

/// <summary>
/// The set of languages is fixed by these properties, and none is nullable, so a caller has to
/// supply a text for all three.
/// </summary>
internal sealed record LanguageTexts(
    [property: JsonPropertyName("ja")] string Japanese,
    [property: JsonPropertyName("fr")] string French,
    [property: JsonPropertyName("en")] string English);

/// <summary>
/// Carries two book ids, and plain strings in "img" and "tit" where PickUpWorkView has one text per
/// language.
/// </summary>
internal sealed record PickUpJapaneseView(
    [property: JsonPropertyName("rele")] string ReleaseBook,
    [property: JsonPropertyName("dev")] string DevBook,
    [property: JsonPropertyName("img")] string Image,
    [property: JsonPropertyName("tit")] string Title);

/// <summary>
/// HomeAnswer sends this record as "img" too, so within that answer the design layer sits at
/// img.img and the banners at img.fea. The design may be null; the banner list may not.
/// </summary>
internal sealed record HomeImages(
    [property: JsonPropertyName("img")] HomeDesignView? Design,
    [property: JsonPropertyName("fea")] List<HomeBannerView> Banners);

/// <summary>
/// The particle name and popup URL are not nullable, so they need a string even when the flag
/// beside them is false.
/// </summary>
internal sealed record HomeDesignView(
    [property: JsonPropertyName("bg")] MediaSlot Background,
    [property: JsonPropertyName("hi")] MediaSlot Upper,
    [property: JsonPropertyName("fi")] MediaSlot Lower,
    [property: JsonPropertyName("mh")] MediaSlot Header,
    [property: JsonPropertyName("par")] bool HasParticle,
    [property: JsonPropertyName("efe")] string Particle,
    [property: JsonPropertyName("pop")] bool Popup,
    [property: JsonPropertyName("pop_url")] string PopupUrl);

internal sealed record MediaSlot([property: JsonPropertyName("id")] string Id, [property: JsonPropertyName("url")] string Url);

internal sealed record HomeBannerView(
    [property: JsonPropertyName("lt")] string LinkType,
    [property: JsonPropertyName("url")] string Url,
    [property: JsonPropertyName("link")] string Link);

internal sealed record HomeShelfView(
    [property: JsonPropertyName("tit")] string Title,
    [property: JsonPropertyName("chp")] List<BookCover> Books);

/// <summary>
/// The six flags are neighbouring bools passed by position: a swapped pair compiles and shows up
/// only as a wrong mark in the app.
/// </summary>
internal sealed record BookCover(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("main_cover_file_url")] string CoverUrl,
    [property: JsonPropertyName("new")] bool IsNew,
    [property: JsonPropertyName("pur")] bool HasStoneChapters,
    [property: JsonPropertyName("op")] bool Owned,
    [property: JsonPropertyName("cs")] bool ComingSoon,
    [property: JsonPropertyName("plg")] bool IsPrologue,
    [property: JsonPropertyName("include_free_chapter")] bool IncludesFreeChapter);

internal sealed record BookAnswer([property: JsonPropertyName("book")] BookView Book);

/// <summary>
/// ChapterCount is the length of Chapters. MainImageUrl is null when the media library has no such
/// image, whereas a book without a character gets "" for both CharacterId and Character. Characters
/// lists everyone in the book's title, not just this book's character.
/// </summary>
internal sealed record BookView(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("chapter_count")] int ChapterCount,
    [property: JsonPropertyName("chapters")] List<ChapterView> Chapters,
    [property: JsonPropertyName("main_image_url")] string? MainImageUrl,
    [property: JsonPropertyName("character_id")] string CharacterId,
    [property: JsonPropertyName("character")] string Character,
    [property: JsonPropertyName("characters")] List<CharacterName> Characters,
    [property: JsonPropertyName("title")] BookTitleView Title);

internal sealed record CharacterName(
    [property: JsonPropertyName("character_id")] string Id,
    [property: JsonPropertyName("character_name")] string Name);

/// <summary>
/// Setting holds the names the user has stored for this title, and the two defaults come from the
/// title in the user's locale. They are sent side by side and not merged here.
/// </summary>
internal sealed record BookTitleView(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("prologue_book_id")] string? PrologueBookId,
    [property: JsonPropertyName("read_prologue")] bool ReadPrologue,
    [property: JsonPropertyName("setting")] HeroName Setting,
    [property: JsonPropertyName("default_first_name")] string DefaultFirstName,
    [property: JsonPropertyName("default_last_name")] string DefaultLastName);

/// <summary>
/// The keys mix camel case ("consumeItem", "comingSoon") with snake case ("can_read"), so a general
/// naming policy could not replace the attributes. EndBook is copied from the book, so it is the
/// same for each of its chapters.
/// </summary>
internal sealed record ChapterView(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("description")] string Description,
    [property: JsonPropertyName("note")] string Note,
    [property: JsonPropertyName("consumeItem")] ChapterPrice Price,
    [property: JsonPropertyName("comingSoon")] bool ComingSoon,
    [property: JsonPropertyName("can_read")] bool CanRead,
    [property: JsonPropertyName("isOpenedSecretChapter")] bool IsOpenedSecretChapter,
    [property: JsonPropertyName("finish_even_once")] bool FinishedOnce,
    [property: JsonPropertyName("is_recent_added")] bool IsRecentAdded,
    [property: JsonPropertyName("branch")] List<EndingView> Branches,
    [property: JsonPropertyName("line_number")] int LineNumber,
    [property: JsonPropertyName("end_book")] bool EndBook);

/// <summary>
/// Both costs are sent even when zero. CatalogueViews.IsFree asks for 0 and 0, and also that the
/// chapter is not coming soon.
/// </summary>
internal sealed record ChapterPrice(
    [property: JsonPropertyName("ticket")] int Tickets,
    [property: JsonPropertyName("zorva_stone")] int Stones);

/// <summary>
/// IsFinished is true once the ending's block id is among the blocks in the user's reading state.
/// </summary>
internal sealed record EndingView(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("is_finished")] bool IsFinished);

/// <summary>
/// The chapter's files are split by media kind, and a kind without files is an empty list, not
/// null.
/// </summary>
internal sealed record ResourcesAnswer(
    [property: JsonPropertyName("backgrounds")] List<ResourceView> Backgrounds,
    [property: JsonPropertyName("portraits")] List<ResourceView> Portraits,
    [property: JsonPropertyName("bgm")] List<ResourceView> Bgm,
    [property: JsonPropertyName("se")] List<ResourceView> Se,
    [property: JsonPropertyName("voice")] List<ResourceView> Voice);

/// <summary>A resource record: name, download URL, size in kilobytes and change time as decimal text.</summary>
internal sealed record ResourceView(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("resource_url")] string Url,
    [property: JsonPropertyName("size")] double SizeKb,
    [property: JsonPropertyName("updated_at")] string UpdatedAt);
