using Zorva.Engine.Media;
using Zorva.Engine.Net;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Resources;

/// <summary>
/// A GIF element: fetches the file, decodes it into frames and hands them to the element's player; the element's
/// button stays untappable until a GIF has arrived.
/// </summary>
public sealed class CacheRawTextureGIfRequestCtr : Component
{
    public GameObject? Obj_CallBack;
    public Action<Texture?, GameObject>? Tex_CallBack;
    public Texture? get_texture;
    public string URL = "";

    private WebRequest? _request;

    /// <summary>The frames of the last GIF decoded here, kept for a player that is attached later.</summary>
    public IReadOnlyList<Texture> Frames { get; private set; } = [];

    /// <summary>The stored repeat count of the last GIF decoded here (0 = for ever).</summary>
    public int LoopCount { get; private set; }

    protected override void OnDestroy()
    {
        _request?.Dispose();
        _request = null;
    }

    public IEnumerator<Wait> GetSet_CacheRequest_Gif(string url)
    {
        var button = GetComponent<Button>();
        if (button is not null)
            button.Interactable = false;
        URL = url ?? "";
        _request?.Dispose();
        var request = _request = Host.Web.Get(URL);
        yield return Wait.For(request.Send().Completion);
        if (ResourceRequestCtr.IsFailure(request))
        {
            request.Dispose();
            _request = null;
            yield break;
        }
        byte[] bytes = request.Bytes;
        request.Dispose();
        _request = null;
        if (!GifDecoder.TryDecode(bytes, out var gif, out _) || gif.Frames.Count == 0)
        {
            Host.Log.Info("Gif読み込みに失敗");
            yield break;
        }
        Frames = gif.CreateTextures(Path.GetFileName(URL), TextureFilter.Bilinear);
        LoopCount = gif.LoopCount;
        int[] delays = [.. gif.Frames.Select(f => f.DelayMs)];
        if (GetComponent<IGifPlayer>() is { } player && GetComponent<RawImage>() is { } image)
            player.Play(image, Frames, delays, gif.LoopCount, gif.Width, gif.Height);
        if (button is not null)
            button.Interactable = true;
    }
}
