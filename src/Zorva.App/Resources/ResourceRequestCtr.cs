using System.Globalization;
using Zorva.App.State;
using Zorva.Engine.Audio;
using Zorva.Engine.Media;
using Zorva.Engine.Net;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;

namespace Zorva.App.Resources;

/// <summary>
/// The download popup's worker: fetches one picture or sound, stores a picture re-encoded in its folder and a
/// sound in its in-memory table, and reports every file, stored or not, through its callback.
/// </summary>
public sealed class ResourceRequestCtr : PictureDownloadCtr
{
    public enum ResourceType
    {
        BackGround = 0,
        Portrait = 1,
        Album = 2,
        Album_Discri = 3,
        Banner = 4,
        Book = 5,
        Chapter = 6,
        CharacterChoice = 7,
        Bgm = 8,
        Se = 9,
        Voice = 10,
    }

    public enum Audio_Type
    {
        mp3 = 0,
        wav = 1,
        ogg = 2,
    }

    public ResourceType Resource_Type;
    public Audio_Type audioType = Audio_Type.mp3;
    public Action? CallBack;
    public string URL = "";
    public string NAME = "";

    public string BGM_Path = "";
    public string SE_Path = "";
    public string Voice_Path = "";

    /// <summary>Whether a kind is stored as a picture file (the sound kinds live in memory).</summary>
    public static bool IsImage(ResourceType type) => type < ResourceType.Bgm || type > ResourceType.Voice;

    /// <summary>Whether a kind is re-encoded as JPEG; every other picture kind is stored as PNG.</summary>
    public static bool StoredAsJpeg(ResourceType type) => type is ResourceType.BackGround or ResourceType.Album;

    /// <summary>The audio format a URL names; a URL naming none keeps <paramref name="previous"/>.</summary>
    public static Audio_Type AudioTypeOf(string url, Audio_Type previous) =>
        url.Contains(".mp3", StringComparison.Ordinal) ? Audio_Type.mp3
        : url.Contains(".wav", StringComparison.Ordinal) ? Audio_Type.wav
        : url.Contains(".ogg", StringComparison.Ordinal) ? Audio_Type.ogg
        : previous;

    protected override void Awake()
    {
        base.Awake();
        string data = Host.Application.DataPath;
        BGM_Path = ResourceFolders.PathOf(data, ResourceType.Bgm);
        SE_Path = ResourceFolders.PathOf(data, ResourceType.Se);
        Voice_Path = ResourceFolders.PathOf(data, ResourceType.Voice);
    }

    public void SetResouceRequest(ResourceType type, string url, string name, Action callback)
    {
        Resource_Type = type;
        URL = url ?? "";
        NAME = name ?? "";
        CallBack = callback;
        if (IsImage(type))
        {
            StartRoutine(ImageDownload());
        }
        else
        {
            audioType = AudioTypeOf(URL, audioType);
            StartRoutine(SoundDownload());
        }
    }

    private IEnumerator<Wait> ImageDownload() =>
        FetchPicture(URL, NAME, PictureFolderOf(Resource_Type) ?? "", StoredAsJpeg(Resource_Type), Resource_Type.ToString(),
            acceptNoStatus: true, _ => Finish());

    private IEnumerator<Wait> SoundDownload()
    {
        var request = BeginRequest(URL);
        request.BodyHandler = WebBodyHandler.AudioClip;
        request.AudioFormat = audioType switch
        {
            Audio_Type.wav => AudioFormat.Wav,
            Audio_Type.ogg => AudioFormat.OggVorbis,
            _ => AudioFormat.Mpeg,
        };
        yield return Wait.For(request.Send().Completion);
        if (IsFailure(request))
            LogServerError(Host, request, Resource_Type.ToString());
        else if (request.ResponseCode is 200 or 0 && request.AudioClip is { } clip && TableOf(Resource_Type) is { } table && table.TryAdd(NAME, clip))
            Host.Assets.Retain(clip); // held by the table until the next check, whatever plays or stops it meanwhile
        DropRequest();
        Finish();
    }

    private static Dictionary<string, AudioClip>? TableOf(ResourceType type) => type switch
    {
        ResourceType.Bgm => GameData.List_BGM,
        ResourceType.Se => GameData.List_SE,
        ResourceType.Voice => GameData.List_Voice,
        _ => null,
    };

    internal static bool IsFailure(WebRequest request) => request.Result != WebResult.Success;

    internal static void LogServerError(Zorva.Engine.EngineHost host, WebRequest request, string kind) =>
        host.Log.Warning(string.Format(CultureInfo.InvariantCulture, "Server ERROR\nError Message : {0}\nResponse Code : {1}\nCall Back Type : {2}\nCall Back URL : {3}\n",
            request.Error, request.ResponseCode, kind, request.Url));

    private void Finish()
    {
        var callback = CallBack;
        CallBack = null;
        callback?.Invoke();
    }
}
