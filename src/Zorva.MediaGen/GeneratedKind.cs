namespace Zorva.MediaGen;

/// <summary>What a generated file is for. The first eleven match the app's resource kinds by name.</summary>
public enum GeneratedKind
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
    Badge,
    Home,
    News,
    Logo,
}
