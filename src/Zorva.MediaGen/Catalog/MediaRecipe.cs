namespace Zorva.MediaGen.Catalog;

/// <summary>
/// How to make one file: its id and format, the renderer, and what goes into its stamp — a version to bump
/// when its drawing or synthesis changes, and its parameters in a stable text form. Sounds also name the
/// bit rate of their MPEG copy.
/// </summary>
internal sealed record MediaRecipe(
    string Id,
    GeneratedKind Kind,
    string Extension,
    int Version,
    string Parameters,
    Func<byte[]> Render,
    int MpegBitrate = 0)
{
    public string FileName => $"{Id}.{Extension}";

    public bool IsSound => Extension == "wav";
}
