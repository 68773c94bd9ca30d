using System.Globalization;
using System.Text;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using ResourceType = Zorva.App.Resources.ResourceRequestCtr.ResourceType;

namespace Zorva.App.Resources;

/// <summary>
/// The resource check of a screen: the screen registers the media it needs, the check keeps what is on disk and
/// current, and either calls back at once or opens the download popup for the rest.
/// </summary>
public sealed class ResourcesCtr : Component
{
    public Dictionary<string, ResourceType> Tbl_Type = [];
    public Dictionary<string, string> Tbl_Path = [];
    public Dictionary<string, string> Tbl_Resources = [];
    public Dictionary<string, string> Tbl_Meta = [];
    public Dictionary<string, string> Tbl_DownLoad_Request = [];
    public Dictionary<string, ResourceType> Tbl_DownLoad_Request_Type = [];
    public Dictionary<string, float> Tbl_Want_KiloByte = [];
    public float Want_KiloByteCnt;

    /// <summary>
    /// Opens the download sub-popup once its hand-over fields are set; the app frame points this at its popup
    /// catalogue. Unset, the popup is built under "Canvas/SubCanvas" (or beside this screen).
    /// </summary>
    public static Func<ResourcesCtr, GameObject?>? OpenDownLoadPopup
    {
        get => SessionState.Current.OpenDownLoadPopup;
        set => SessionState.Current.OpenDownLoadPopup = value;
    }

    /// <summary>Registers one resource; a name already registered keeps its first registration.</summary>
    public void Add_Resource(string name, string url, float kiloByte, ResourceType type, string? updatedAt = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Tbl_Resources.ContainsKey(name))
            return;
        Tbl_Resources[name] = url ?? "";
        Tbl_Want_KiloByte[name] = kiloByte;
        Tbl_Path[name] = ResourceFolders.PathOf(Host.Application.DataPath, type);
        Tbl_Type[name] = type;
        if (type is ResourceType.BackGround or ResourceType.Portrait)
            Tbl_Meta[name] = updatedAt ?? "";
    }

    /// <summary>Registers every record of a media list (`id`, `resource_url`, `size`, `updated_at`) as <paramref name="type"/>.</summary>
    public void Add_Resources(JsonNode list, ResourceType type)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            var record = list[i];
            string name = record["id"].AsString();
            if (name.Length == 0)
                continue;
            Add_Resource(name, record["resource_url"].AsString(), (float)record["size"].AsDouble(), type, record["updated_at"].AsString());
        }
    }

    /// <summary>Registers a chapter's media list: backgrounds, portraits, then the music, effects and voices it has.</summary>
    public void Add_ChapterResources(JsonNode data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Add_Resources(data["backgrounds"], ResourceType.BackGround);
        Add_Resources(data["portraits"], ResourceType.Portrait);
        Add_Resources(data["bgm"], ResourceType.Bgm);
        Add_Resources(data["se"], ResourceType.Se);
        Add_Resources(data["voice"], ResourceType.Voice);
    }

    public void Resource_Check(Action CallBack, bool loading)
    {
        foreach (string name in Tbl_Resources.Keys)
            CheckOne(name);

        if (Tbl_DownLoad_Request.Count > 0)
        {
            ResourcesDownLoadCtr.Tbl_DownLoad_Content = Tbl_DownLoad_Request;
            ResourcesDownLoadCtr.Tbl_DownLoad_Type = Tbl_DownLoad_Request_Type;
            ResourcesDownLoadCtr.CallBack = CallBack;
            ResourcesDownLoadCtr.Loading = loading;
            ResourcesDownLoadCtr.KiloByteCnt = Want_KiloByteCnt;
            (OpenDownLoadPopup ?? ResourcesDownLoadCtr.OpenDefault)(this);
            Initialize();
        }
        else
        {
            Initialize();
            CallBack?.Invoke();
        }
    }

    public void Initialize()
    {
        // New maps rather than cleared ones: the popup holds the request maps it was handed.
        Tbl_Type = [];
        Tbl_Path = [];
        Tbl_Resources = [];
        Tbl_Meta = [];
        Tbl_DownLoad_Request = [];
        Tbl_DownLoad_Request_Type = [];
        Tbl_Want_KiloByte = [];
        Want_KiloByteCnt = 0;
        foreach (var table in new[] { GameData.List_BGM, GameData.List_SE, GameData.List_Voice })
        {
            foreach (var clip in table.Values)
                Host.Assets.Release(clip);
        }
        GameData.List_BGM = [];
        GameData.List_SE = [];
        GameData.List_Voice = [];
    }

    public static void MetaTextSave(string path, string text)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    private void CheckOne(string name)
    {
        var type = Tbl_Type[name];
        if (!ResourceFolders.IsSafeName(name))
        {
            // Never looked up on disk; the download step refuses it for a picture (with a warning) and reports it as failed.
            Request(name, type);
            return;
        }
        string file = Tbl_Path[name] + name;
        string meta = ResourceFolders.MetaPath(Tbl_Path[name], name);
        bool dated = type is ResourceType.BackGround or ResourceType.Portrait;
        if (!File.Exists(file))
        {
            Request(name, type);
            if (dated)
                SaveMeta(meta, name);
            return;
        }
        if (IsPicture(type) && !ImageCodec.LooksWhole(file))
        {
            // Empty, cut or noise: shown blank for ever unless fetched again.
            Host.Log.Warning($"保存された画像が壊れています。取り直します : {name}");
            Delete(file);
            Request(name, type);
            if (dated)
            {
                Delete(meta);
                SaveMeta(meta, name);
            }
            return;
        }
        if (!dated)
            return;
        if (ReadMeta(meta) is { } stored)
        {
            if (!TryParseSeconds(Tbl_Meta[name], out double server))
            {
                Host.Log.Warning($"更新日時が読めません : {name} \"{Tbl_Meta[name]}\"");
                return;
            }
            if (!(stored < server))
                return;
        }
        Delete(file);
        Delete(meta);
        SaveMeta(meta, name);
        Request(name, type);
    }

    private static bool IsPicture(ResourceType type) => type is not (ResourceType.Bgm or ResourceType.Se or ResourceType.Voice);

    private void Request(string name, ResourceType type)
    {
        Tbl_DownLoad_Request[name] = Tbl_Resources[name];
        Tbl_DownLoad_Request_Type[name] = type;
        Want_KiloByteCnt += Tbl_Want_KiloByte[name];
    }

    /// <summary>The stored time of a meta file, or null when it is missing, unreadable or not a number.</summary>
    private double? ReadMeta(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            if (TryParseSeconds(File.ReadAllText(path, Encoding.UTF8), out double seconds))
                return seconds;
            Host.Log.Warning($"メタファイルが壊れています : {path}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"メタファイルを読めません : {path} ({e.Message})");
            return null;
        }
    }

    internal static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && double.IsFinite(seconds);

    private void SaveMeta(string path, string name)
    {
        try
        {
            MetaTextSave(path, Tbl_Meta.GetValueOrDefault(name, ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its meta file the picture is fetched again by the next check.
            Host.Log.Warning($"メタファイルを書けません : {path} ({e.Message})");
        }
    }

    private void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"ファイルを削除できません : {path} ({e.Message})");
        }
    }
}
