/*
 * Defines the JSON of the album pages and of the route book choice. A CharacterAlbum holds the
 * profile, the badges and a list of AlbumTile, and goes out either alone in CharacterAlbumAnswer
 * or as one of several in TitleAlbumAnswer. RouteBookView stands apart: its file names and sizes
 * are not nullable, so they are always written. The JSON names mix camelCase and snake_case even
 * within one record, so each is spelled out and renaming a C# property leaves the output
 * unchanged. Many neighbouring parameters are strings, so swapped arguments, such as a file name
 * and its URL, still compile; named arguments guard against that.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

/// <summary>
/// Puts a single album under "character" instead of sending it bare. To leave the file details out
/// of this answer, the code that builds it must pass null for the names and sizes of both badges
/// and, in each tile, for the still's name and size; the wrapper itself strips nothing.
/// </summary>
internal sealed record CharacterAlbumAnswer([property: JsonPropertyName("character")] CharacterAlbum Character);

/// <summary>
/// Lists the albums in the order they were added, and an empty list is written as [], not left out.
/// Here the nullable file names and sizes are expected to be filled. Each one is tested for null on
/// its own: a badge with a name but a null size is written with the name alone, while a size of 0
/// is still written as 0.
/// </summary>
internal sealed record TitleAlbumAnswer([property: JsonPropertyName("characters")] List<CharacterAlbum> Characters);

/// <summary>
/// A character's profile with its badges and album tiles. The title's album page also gives the badges' file names
/// and sizes; a character's own album leaves them out.
/// </summary>
internal sealed record CharacterAlbum(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("birthdayMonth")] int BirthdayMonth,
    [property: JsonPropertyName("birthdayDay")] int BirthdayDay,
    [property: JsonPropertyName("bloodtype")] string BloodType,
    [property: JsonPropertyName("height")] string Height,
    [property: JsonPropertyName("hobby")] string Hobby,
    [property: JsonPropertyName("is_public")] bool IsPublic,
    [property: JsonPropertyName("coming_soon")] bool ComingSoon,
    [property: JsonPropertyName("character_badge_file_name"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? BadgeFileName,
    [property: JsonPropertyName("character_badge_url")] string BadgeUrl,
    [property: JsonPropertyName("character_badge_file_size"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] double? BadgeFileSize,
    [property: JsonPropertyName("character_mosaic_badge_file_name"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? MosaicBadgeFileName,
    [property: JsonPropertyName("character_mosaic_badge_url")] string MosaicBadgeUrl,
    [property: JsonPropertyName("character_mosaic_badge_file_size"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] double? MosaicBadgeFileSize,
    [property: JsonPropertyName("chapters")] List<AlbumTile> Chapters);

/// <summary>An album tile; the title's album page also carries the still's file name and size.</summary>
internal sealed record AlbumTile(
    [property: JsonPropertyName("collectionId")] string CollectionId,
    [property: JsonPropertyName("opened")] bool Opened,
    [property: JsonPropertyName("chapterHasStill")] bool ChapterHasStill,
    [property: JsonPropertyName("still_file_url")] string StillUrl,
    [property: JsonPropertyName("still_file_type")] string StillType,
    [property: JsonPropertyName("extraChapterId")] string ExtraChapterId,
    [property: JsonPropertyName("book_name")] string BookName,
    [property: JsonPropertyName("chapter")] int ChapterNumber,
    [property: JsonPropertyName("isAccessibleChapter")] bool IsAccessibleChapter,
    [property: JsonPropertyName("book_id")] string BookId,
    [property: JsonPropertyName("chapterId")] string ChapterId,
    [property: JsonPropertyName("still_file_name"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? StillFileName,
    [property: JsonPropertyName("still_file_size"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] double? StillFileSize);

/// <summary>A route book the reader can choose, with its character's badge and banner files.</summary>
internal sealed record RouteBookView(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("character_name")] string CharacterName,
    [property: JsonPropertyName("character_description")] string CharacterDescription,
    [property: JsonPropertyName("is_public")] bool IsPublic,
    [property: JsonPropertyName("coming_soon")] bool ComingSoon,
    [property: JsonPropertyName("character_badge_file_name")] string BadgeFileName,
    [property: JsonPropertyName("character_badge_url")] string BadgeUrl,
    [property: JsonPropertyName("character_badge_file_size")] double BadgeFileSize,
    [property: JsonPropertyName("character_mosaic_badge_file_name")] string MosaicBadgeFileName,
    [property: JsonPropertyName("character_mosaic_badge_url")] string MosaicBadgeUrl,
    [property: JsonPropertyName("character_mosaic_badge_file_size")] double MosaicBadgeFileSize,
    [property: JsonPropertyName("character_banner_file_name")] string BannerFileName,
    [property: JsonPropertyName("character_banner_url")] string BannerUrl,
    [property: JsonPropertyName("character_banner_file_size")] double BannerFileSize,
    [property: JsonPropertyName("character_mosaic_banner_file_name")] string MosaicBannerFileName,
    [property: JsonPropertyName("character_mosaic_banner_url")] string MosaicBannerUrl,
    [property: JsonPropertyName("character_mosaic_banner_file_size")] double MosaicBannerFileSize);
