namespace Zorva.MediaGen;

/// <summary>One file in the output folder.</summary>
/// <param name="Id">The media id scripts and lists use (the file name without extension).</param>
/// <param name="Name">The file name, e.g. "bg_cafe.jpg".</param>
/// <param name="Kind">What the file is for.</param>
/// <param name="Path">Full path of the file.</param>
/// <param name="Bytes">Length of the file.</param>
/// <param name="Regenerated">True when this run wrote the file; false when its stamp was current.</param>
public sealed record GeneratedFile(string Id, string Name, GeneratedKind Kind, string Path, long Bytes, bool Regenerated)
{
    /// <summary>"png", "jpg", "gif", "wav", "mp3" or "ogg".</summary>
    public string Extension => System.IO.Path.GetExtension(Name).TrimStart('.');
}
