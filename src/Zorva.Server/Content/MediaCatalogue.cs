/*
 * Checks the listed media files and gives each accepted one an entry. The first three checks skip
 * a bad file and go on with the next, so one run reports them all.
 */
namespace Zorva.Server.Content;

/// <summary>Turns media.json (kind → file names) into media entries; the id is the file name without extension.</summary>
internal static class MediaCatalogue
{
    public const string File = "media.json";

    public static IReadOnlyList<MediaEntry> Build(string root, Dictionary<MediaKind, List<string>> lists, MediaSource source,
        List<ContentError> errors)
    {
        var entries = new List<MediaEntry>();
        // Shared by all kinds, because FindMedia looks up by id alone.
        var ids = new HashSet<string>();
        foreach (var (kind, files) in lists)
        {
            if (files is null)
            {
                errors.Add(new ContentError(File, null, null, $"the {kind} list is null"));
                continue;
            }
            foreach (string file in files)
            {
                void Fail(string message) => errors.Add(new ContentError(File, null, null, $"{kind} \"{file}\": {message}"));
                if (!PackPaths.IsSafe(file))
                {
                    Fail("file names must stay inside the media folder");
                    continue;
                }
                if (!ContentTypes.IsKnown(file))
                {
                    Fail("unknown file type (png, jpg, gif, wav, mp3, ogg)");
                    continue;
                }
                // Folder and extension are dropped, so "a/room.png" and "b/room.wav" both give
                // "room" and the second is refused.
                string id = Path.GetFileNameWithoutExtension(Path.GetFileName(file));
                if (!ids.Add(id))
                {
                    Fail($"the id \"{id}\" is listed twice");
                    continue;
                }
                // Only packs that keep their media in the folder are checked on disk. A missing
                // file is reported but its entry is still added, so later lookups find the id.
                if (source == MediaSource.Folder && !System.IO.File.Exists(PackPaths.Resolve(Path.Combine(root, "media"), file)))
                    Fail("the file is not in the media folder");
                entries.Add(new MediaEntry { Id = id, Kind = kind, File = file });
            }
        }
        return entries;
    }
}
