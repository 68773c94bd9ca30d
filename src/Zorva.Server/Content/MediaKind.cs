namespace Zorva.Server.Content;

/// <summary>What a media file is for; the names match the app's resource kinds, plus plain pictures.</summary>
internal enum MediaKind
{
    BackGround,
    Portrait,
    Album,
    Album_Discri,
    Banner,
    Book,
    Chapter,
    CharacterChoice,
    Bgm,
    Se,
    Voice,

    /// <summary>Fetched by URL only (home design layer, news images, tutorial covers, logos).</summary>
    Picture,
}
