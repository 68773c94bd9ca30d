using System.Text;

namespace Zorva.App.Resources;

/// <summary>
/// The local resource store under the persistent data folder: its folders, where each kind of resource is kept,
/// the meta file of a stored picture, and which resource names may become file names.
/// </summary>
public static class ResourceFolders
{
    public const string BackGround = "/resource/texture/adventure/background";
    public const string Portrait = "/resource/texture/adventure/portrait";
    public const string Album = "/resource/texture/adventure/album";
    public const string Banner = "/resource/texture/home/banner";
    public const string Book = "/resource/texture/home/book";
    public const string BookChoice = "/resource/texture/bookchoice";
    public const string CharacterChoice = "/resource/texture/characterchoice";
    public const string BackGroundMeta = "/resource/texture/adventure/background/meta";
    public const string PortraitMeta = "/resource/texture/adventure/portrait/meta";
    public const string Bgm = "/resource/sound/adventure/bgm";
    public const string Se = "/resource/sound/adventure/se";
    public const string Voice = "/resource/sound/adventure/voice";

    /// <summary>Every folder of the store, in the order the start-up creates them.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        BackGround, Portrait, Album, Banner, Book, BookChoice, CharacterChoice, BackGroundMeta, PortraitMeta, Bgm, Se, Voice,
    ];

    // Most file systems refuse names longer than 255 bytes; the meta file adds "_"-for-"." and ".txt".
    private const int MaxNameBytes = 250;

    /// <summary>Creates each folder of the store that does not exist yet.</summary>
    public static void CreateAll(string dataPath)
    {
        foreach (string folder in All)
        {
            string path = Absolute(dataPath, folder);
            if (!Directory.Exists(path))
                Directory.CreateDirectory(path);
        }
    }

    /// <summary>The absolute path of a store folder, without a trailing slash.</summary>
    public static string Absolute(string dataPath, string folder) => dataPath.TrimEnd('/', '\\') + folder;

    /// <summary>The absolute folder of a resource kind with its trailing slash.</summary>
    public static string PathOf(string dataPath, ResourceRequestCtr.ResourceType type) => Absolute(dataPath, FolderOf(type)) + "/";

    /// <summary>The store folder of a resource kind (relative to the data folder).</summary>
    public static string FolderOf(ResourceRequestCtr.ResourceType type) => type switch
    {
        ResourceRequestCtr.ResourceType.BackGround => BackGround,
        ResourceRequestCtr.ResourceType.Portrait => Portrait,
        ResourceRequestCtr.ResourceType.Album or ResourceRequestCtr.ResourceType.Album_Discri => Album,
        ResourceRequestCtr.ResourceType.Banner => Banner,
        ResourceRequestCtr.ResourceType.Book => Book,
        ResourceRequestCtr.ResourceType.Chapter => BookChoice,
        ResourceRequestCtr.ResourceType.CharacterChoice => CharacterChoice,
        ResourceRequestCtr.ResourceType.Bgm => Bgm,
        ResourceRequestCtr.ResourceType.Se => Se,
        ResourceRequestCtr.ResourceType.Voice => Voice,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a resource kind"),
    };

    /// <summary>The meta file of a stored picture: its folder's "meta/" with every "." of the name turned into "_", plus ".txt".</summary>
    public static string MetaPath(string folderWithSlash, string name) => folderWithSlash + "meta/" + name.Replace('.', '_') + ".txt";

    /// <summary>
    /// Whether a resource name from the server can be used as a file name inside its folder: one plain segment,
    /// not "." or "..", no separator, no character the file system refuses, not too long.
    /// </summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name is "." or ".." || name.Trim().Length == 0)
            return false;
        if (Path.IsPathRooted(name) || name.IndexOfAny(['/', '\\', ':']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            return false;
        foreach (char c in name)
        {
            if (char.IsControl(c))
                return false;
        }
        return Encoding.UTF8.GetByteCount(name) <= MaxNameBytes;
    }
}
