using Zorva.App.Resources;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;

namespace Zorva.App.Albums;

/// <summary>Pictures an album or the route choice fetches by URL and owns until it goes.</summary>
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
}
