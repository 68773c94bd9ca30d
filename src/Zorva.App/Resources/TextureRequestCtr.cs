using Zorva.Engine.Media;
using Zorva.Engine.Net;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;

namespace Zorva.App.Resources;

/// <summary>
/// A throw-away picture worker: fetches one picture into the store, reports its kind and the path written
/// ("" when nothing was), advances an attached progress panel, and destroys its own object.
/// </summary>
public sealed class TextureRequestCtr : Component
{
    public enum TextureType
    {
        BackGround = 0,
        Portrait = 1,
        Album = 2,
        Album_Discri = 3,
        Banner = 4,
        Book = 5,
        BookChoice = 6,
        CharacterChoice = 7,
    }

    public Action<TextureType, string>? TextureDL_Callback;
    public DownLoadCtr? Down_Load_Ctr;
    public TextureType Type;
    public string URL = "";
    public string NAME = "";
    public bool Popup_flg;

    public string BackGround_Path = "";
    public string Portrait_Path = "";
    public string Album_Path = "";
    public string Banner_Path = "";
    public string Book_Path = "";
    public string BookChoice_Path = "";
    public string CharacterChoice_Path = "";

    private WebRequest? _request;
    private bool _done;

    /// <summary>Creates a worker on a new object under <paramref name="parent"/>, hooks <paramref name="callback"/> and starts it.</summary>
    public static TextureRequestCtr Start(GameObject parent, TextureType type, string url, string name,
        Action<TextureType, string>? callback, DownLoadCtr? panel = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = new GameObject("TextureRequest");
        node.SetParent(parent);
        var worker = node.AddComponent<TextureRequestCtr>();
        worker.Down_Load_Ctr = panel;
        worker.TextureDL_Callback += callback;
        worker.SetTextureRequest(type, url, name, panel is not null);
        return worker;
    }

    /// <summary>The folder kind of a picture kind: the same numbers, the same folders.</summary>
    public static ResourceRequestCtr.ResourceType ResourceTypeOf(TextureType type) => (ResourceRequestCtr.ResourceType)(int)type;

    protected override void Awake()
    {
        string data = Host.Application.DataPath;
        BackGround_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.BackGround);
        Portrait_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.Portrait);
        Album_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.Album);
        Banner_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.Banner);
        Book_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.Book);
        BookChoice_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.Chapter);
        CharacterChoice_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.CharacterChoice);
    }

    protected override void OnDestroy()
    {
        _request?.Dispose();
        _request = null;
    }

    public void SetTextureRequest(TextureType type, string url, string name, bool popup)
    {
        Type = type;
        URL = url ?? "";
        NAME = name ?? "";
        Popup_flg = popup;
        StartRoutine(Download());
    }

    private string FolderOf(TextureType type) => type switch
    {
        TextureType.BackGround => BackGround_Path,
        TextureType.Portrait => Portrait_Path,
        TextureType.Album or TextureType.Album_Discri => Album_Path,
        TextureType.Banner => Banner_Path,
        TextureType.Book => Book_Path,
        TextureType.BookChoice => BookChoice_Path,
        _ => CharacterChoice_Path,
    };

    private IEnumerator<Wait> Download()
    {
        string written = "";
        if (!ResourceFolders.IsSafeName(NAME))
        {
            Host.Log.Warning($"保存できないリソース名です : \"{NAME}\" ({Type})");
            yield return Wait.NextFrame;
        }
        else
        {
            _request = Host.Web.Get(URL);
            _request.BodyHandler = WebBodyHandler.Texture;
            yield return Wait.For(_request.Send().Completion);
            Texture? texture = null;
            if (ResourceRequestCtr.IsFailure(_request))
                ResourceRequestCtr.LogServerError(Host, _request, Type.ToString());
            else if (_request.ResponseCode == 200)
                texture = _request.Texture;
            if (texture is not null)
            {
                string path = FolderOf(Type) + NAME;
                if (StoredImageWriter.Write(Host, path, texture, ResourceRequestCtr.StoredAsJpeg(ResourceTypeOf(Type))))
                    written = path;
                texture.Destroy();
            }
            _request.Dispose();
            _request = null;
        }
        Complete(written);
    }

    private void Complete(string path)
    {
        if (_done)
            return;
        _done = true;
        if (Popup_flg && Down_Load_Ctr is not null)
            Down_Load_Ctr.Now_DL_Cnt += 1;
        TextureDL_Callback?.Invoke(Type, path);
        GameObject.Destroy();
    }
}
