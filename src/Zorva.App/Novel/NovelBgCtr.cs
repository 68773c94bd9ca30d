using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Novel;

/// <summary>The full-screen background of the novel page, read from the stored background pictures.</summary>
public sealed class NovelBgCtr : Component
{
    public RawImage? BgImg;
    public string FilePath = "";
    public string ImagePath = "";
    public Texture? After_texture;

    protected override void Awake() => FilePath = NovelImageFile.BackgroundFolder(Host);

    /// <summary>Shows the background <paramref name="name"/> in its own colours.</summary>
    public void SetBg(string name)
    {
        var texture = TextureLoad(name);
        if (BgImg is null)
            return;
        BgImg.Texture = texture;
        BgImg.Color = Color.White;
    }

    /// <summary>No background: a black screen.</summary>
    public void SetClearBg()
    {
        if (BgImg is null)
            return;
        BgImg.Texture = null;
        BgImg.Color = Color.Black;
    }

    /// <summary>Loads one background picture; the one loaded before is freed unless it is the same unchanged picture.</summary>
    public Texture TextureLoad(string name)
    {
        ImagePath = FilePath + name;
        var texture = NovelPictureStore.For(Host).Load(FilePath, name, out bool found);
        if (After_texture is not null && !ReferenceEquals(After_texture, texture))
        {
            if (BgImg is not null && ReferenceEquals(BgImg.Texture, After_texture))
                BgImg.Texture = null;
            After_texture.Destroy();
        }
        After_texture = found ? texture : null;
        return texture;
    }

    protected override void OnDestroy()
    {
        After_texture?.Destroy();
        After_texture = null;
    }
}
