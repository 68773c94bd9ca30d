namespace Zorva.MediaGen.Art;

/// <summary>The faces a portrait can make; the names are the file-name suffixes.</summary>
internal enum Expression
{
    Normal,
    Smile,
    Angry,
    Sad,
    Surprised,
    Blush,
}
