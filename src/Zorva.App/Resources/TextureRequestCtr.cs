using Zorva.Engine.Routines;
using Zorva.Engine.Scene;

namespace Zorva.App.Resources;

/// <summary>
/// A throw-away picture worker: fetches one picture into the store, reports its kind and the path written
/// ("" when nothing was), advances an attached progress panel, and destroys its own object.
/// </summary>
public sealed class TextureRequestCtr : PictureDownloadCtr
{
    /// <summary>The picture kinds of <see cref="ResourceRequestCtr.ResourceType"/>, under the names the picture screens use.</summary>
    public enum TextureType
    {
        BackGround = ResourceRequestCtr.ResourceType.BackGround,
        Portrait = ResourceRequestCtr.ResourceType.Portrait,
        Album = ResourceRequestCtr.ResourceType.Album,
        Album_Discri = ResourceRequestCtr.ResourceType.Album_Discri,
        Banner = ResourceRequestCtr.ResourceType.Banner,
        Book = ResourceRequestCtr.ResourceType.Book,
        BookChoice = ResourceRequestCtr.ResourceType.Chapter,
        CharacterChoice = ResourceRequestCtr.ResourceType.CharacterChoice,
    }

    public Action<TextureType, string>? TextureDL_Callback;
    public DownLoadCtr? Down_Load_Ctr;
    public TextureType Type;
    public string URL = "";
    public string NAME = "";
    public bool Popup_flg;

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

    /// <summary>The resource kind a picture kind is defined as.</summary>
    public static ResourceRequestCtr.ResourceType ResourceTypeOf(TextureType type) => (ResourceRequestCtr.ResourceType)(int)type;

    public void SetTextureRequest(TextureType type, string url, string name, bool popup)
    {
        Type = type;
        URL = url ?? "";
        NAME = name ?? "";
        Popup_flg = popup;
        StartRoutine(Download());
    }

    private IEnumerator<Wait> Download() =>
        FetchPicture(URL, NAME, PictureFolderOf(ResourceTypeOf(Type)) ?? CharacterChoice_Path,
            ResourceRequestCtr.StoredAsJpeg(ResourceTypeOf(Type)), Type.ToString(), acceptNoStatus: false, Complete);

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
