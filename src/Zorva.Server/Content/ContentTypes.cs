/*
 * Looks up a media type by file extension, ignoring case, so "A.PNG" gives image/png;
 * MediaCatalogue uses the same table to turn away other extensions.
 */
namespace Zorva.Server.Content;

/// <summary>Maps the media file extensions a pack may use to content types.</summary>
internal static class ContentTypes
{
    private static readonly Dictionary<string, string> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".gif"] = "image/gif",
        [".wav"] = "audio/wav",
        [".mp3"] = "audio/mpeg",
        [".ogg"] = "audio/ogg",
    };

    public static bool IsKnown(string fileName) => ByExtension.ContainsKey(Path.GetExtension(fileName));

    /// <summary>
    /// A name with an unlisted extension, or none, gets the generic binary type instead of an
    /// error.
    /// </summary>
    public static string FromFileName(string fileName) =>
        ByExtension.TryGetValue(Path.GetExtension(fileName), out string? type) ? type : "application/octet-stream";
}
