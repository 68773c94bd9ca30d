using Zorva.App.Resources;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;

namespace Zorva.App.Albums;

/// <summary>Pictures an album or the route choice fetches by URL or reads from the store, and owns until it goes.</summary>
internal static class AlbumPictures
{
    /// <summary>
    /// Fetches <paramref name="url"/> under <paramref name="owner"/>; a picture that arrives while <paramref name="wanted"/>
    /// holds joins <paramref name="owned"/> and is shown, one that arrives too late is dropped at once.
    /// </summary>
    public static void Fetch(GameObject owner, string url, List<Texture> owned, Func<bool> wanted, Action<Texture> show)
    {
        if (url.Length == 0)
            return;
        CacheTextureRequestCtr.Start(owner, url, texture =>
        {
            if (texture is null)
                return;
            if (owner.IsDestroyPending || !wanted())
            {
                texture.Destroy();
                return;
            }
            owned.Add(texture);
            show(texture);
        });
    }

    /// <summary>
    /// The stored picture <paramref name="file"/> of <paramref name="type"/>'s folder, added to <paramref name="owned"/>;
    /// null when it is missing or cannot be read (the picture loader reads ".png" and ".jpg" files only).
    /// </summary>
    public static Texture? Stored(Zorva.Engine.EngineHost host, ResourceRequestCtr.ResourceType type, string file, List<Texture> owned)
    {
        if (file.Length == 0 || !ResourceFolders.IsSafeName(file))
            return null;
        string path = ResourceFolders.PathOf(host.Application.DataPath, type) + file;
        var texture = ReturnSprite.Texture2DFromFile(path);
        if (texture is not null)
            owned.Add(texture);
        return texture;
    }
}
