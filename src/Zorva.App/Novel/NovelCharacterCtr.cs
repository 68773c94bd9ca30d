using System.Numerics;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Novel;

/// <summary>The portraits of the novel page in three slots: 0 = center, 1 = left, 2 = right.</summary>
public sealed class NovelCharacterCtr : Component
{
    public GameObject?[] CharacterObj = new GameObject?[3];
    public string FilePath = "";
    public string ImagePath = "";

    /// <summary>Height of a portrait on the page, in design units; the width follows the picture.</summary>
    public float PortraitHeight = 880;

    protected override void Awake() => FilePath = NovelImageFile.PortraitFolder(Host);

    /// <summary>The slot of a position name: "right" 2, "left" 1, anything else 0.</summary>
    public static int SlotOf(string? position) => position switch
    {
        "right" => 2,
        "left" => 1,
        _ => 0,
    };

    /// <summary>Shows the portrait <paramref name="resourceName"/> in the slot of <paramref name="position"/>.</summary>
    public void SetChara(string? position, string resourceName)
    {
        var slot = CharacterObj[SlotOf(position)];
        if (slot?.GetComponent<RawImage>() is not { } image)
            return;
        var texture = TextureLoad(resourceName);
        image.Texture = texture;
        if (texture.Height > 0)
            slot.Transform.SizeDelta = new Vector2(PortraitHeight * texture.Width / texture.Height, PortraitHeight);
        slot.SetActive(true);
    }

    /// <summary>Empties the slot of <paramref name="position"/>.</summary>
    public void UnSet_Chara(string? position)
    {
        var slot = CharacterObj[SlotOf(position)];
        if (slot is not { ActiveSelf: true })
            return;
        if (slot.GetComponent<RawImage>() is { } image)
            image.Texture = null;
        slot.SetActive(false);
    }

    /// <summary>Empties every slot: right, left, center.</summary>
    public void UnSet_AllChara()
    {
        UnSet_Chara("right");
        UnSet_Chara("left");
        UnSet_Chara("center");
    }

    /// <summary>Loads one portrait picture (a placeholder when it is missing).</summary>
    public Texture TextureLoad(string name)
    {
        ImagePath = FilePath + name;
        return NovelPictureStore.For(Host).Load(FilePath, name, out _);
    }
}
