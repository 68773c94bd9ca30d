/*
 * Turns a post's JSON blocks into labels and images under one container and stacks them in a
 * column. The caller sets BlocksJson and Title, then calls ViewStart; DeleteStart empties the
 * column before another post is shown. Images arrive later through Shown, which sizes the node and
 * calls Relayout again, so positions are recomputed from the children rather than stored. Wire
 * makes a block tappable when it has a web or book link. The same component serves the news page
 * and the news popup, told apart by the parent's name.
 */
using Zorva.App.Frame;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>Lays out one news post's title and body blocks (text, image, link) in a column.</summary>
public sealed class NewsDetailsCtr : Component
{
    public const float BlockWidth = 458;
    public const float MinTextHeight = 20;
    public const float Gap = 18;
    public static readonly Color TextColor = new(69 / 255f, 45 / 255f, 45 / 255f);
    public static readonly Color LinkColor = new(0, 0, 1);

    public JsonNode BlocksJson = JsonNode.Missing;
    public string Title = "";
    public GameObject? ContentTrns;
    public Texture? LineTexture;
    public string path = "";

    /// <summary>The width the blocks are laid out in: the container's, up to the post's design width.</summary>
    private float Width => ContentTrns is { } c && c.Transform.Rect.Width > 0 ? Math.Min(c.Transform.Rect.Width, BlockWidth) : BlockWidth;

    /// <summary>
    /// Content is looked for directly under this object first and then inside a Window child, so
    /// both layouts work.
    /// </summary>
    protected override void Awake() => ContentTrns ??= GameObject.Find("ScrollView/Viewport/Content") ?? GameObject.Find("Window/ScrollView/Viewport/Content");

    public void ViewStart()
    {
        if (ContentTrns is null)
            return;
        // In the popup the title becomes the first block of the column and scrolls with it;
        // elsewhere it goes into a fixed header label.
        if (GameObject.Parent?.Name == nameof(SubCanvasCtr.SubPopup.NewsPopup))
            AddText(GameData.UnEscape(Title), TextColor, bold: true);
        else if (GameObject.Find("Title/Text")?.GetComponent<Text>() is { } title)
            title.Value = Title;
        for (int i = 0; i < BlocksJson.Count; i++)
        {
            var block = BlocksJson[i];
            switch (block["type"].AsString())
            {
                case "text":
                    AddText(GameData.UnEscape(GameData.UnEscape(block["content"].AsString())), TextColor, bold: false);
                    break;
                case "link":
                    Wire(AddText(GameData.UnEscape(block["content"].AsString()), LinkColor, bold: false).GameObject, block);
                    break;
                case "image":
                    AddImage(block);
                    break;
                default:
                    // Kinds this version does not know are left out; the rest of the post still reads.
                    break;
            }
        }
        // Labels are created at y 0 with the minimum height, so they overlap until this call
        // measures and stacks them.
        Relayout();
    }

    public void DeleteStart()
    {
        if (ContentTrns is null)
            return;
        // Going backwards keeps the remaining indexes valid even if a child leaves the list at
        // once.
        for (int i = ContentTrns.ChildCount - 1; i >= 0; i--)
            ContentTrns.GetChild(i).Destroy();
        Relayout();
    }

    public void OnClick_URL(string url)
    {
        if (!Host.Application.OpenUrl(url))
            Host.Log.Warning("A news link was not opened.");
    }

    public void OnClick_Book(string id)
    {
        // Book and page are static and are set before the popup is requested, so they are in place
        // when it is created.
        Books.ChapterCtr.ID_Book = id;
        Books.ChapterCtr.Start_Page_Index = 0;
        Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Chapter);
    }

    /// <summary>Stacks the blocks top to bottom, centred, and makes the container as tall as they are.</summary>
    public void Relayout()
    {
        if (ContentTrns is null)
            return;
        float width = Width;
        // Blocks are laid out at no more than 458 but centred in the real container: with a 500
        // wide container a full block starts at x 21, and a 200 wide picture at x 150.
        float outer = ContentTrns.Transform.Rect.Width > 0 ? ContentTrns.Transform.Rect.Width : width;
        float y = 0;
        for (int i = 0; i < ContentTrns.ChildCount; i++)
        {
            var block = ContentTrns.GetChild(i);
            // A destroyed child can still be listed for a while; counting it would leave a hole in
            // the column.
            if (block.IsDestroyPending)
                continue;
            float w = width;
            float h;
            if (block.GetComponent<Text>() is { } text)
                h = Math.Max(MinTextHeight, text.GetPreferredHeight(width));
            else
            {
                // Anything that is not text keeps the size it was given. A picture still loading
                // has height 0 but already adds one gap.
                w = block.Transform.SizeDelta.X;
                h = block.Transform.SizeDelta.Y;
            }
            Place.At((outer - w) / 2, y, w, h).ApplyTo(block.Transform);
            y += h + Gap;
        }
        var size = ContentTrns.Transform.SizeDelta;
        ContentTrns.Transform.SizeDelta = new System.Numerics.Vector2(size.X, Math.Max(0, y));
        // The sum ends with a gap after the last block, which the popup window leaves out: blocks
        // of 40 and 100 give a content height of 176 and a popup height of 158.
        if (GameObject.Parent?.Name == nameof(SubCanvasCtr.SubPopup.NewsPopup) && GameObject.FindChild("Window") is { } window)
            MenuPages.PlaceNewsPopup(window, Math.Max(0, y - Gap));
    }

    private Text AddText(string value, Color color, bool bold)
    {
        var text = AppTheme.Ui.Label(ContentTrns!, "Text", Place.At(0, 0, Width, MinTextHeight), value,
            size: 25, color: color, align: TextAnchor.UpperCenter, bold: bold);
        text.Wrap = true;
        return text;
    }

    private void AddImage(JsonNode block)
    {
        // The node is created before its picture is loaded, so it holds its place among the blocks
        // whatever order the downloads finish in.
        var node = UiKit.Node(ContentTrns!, "RawImage", Place.At(0, 0, Width, 0), new RawImage { Color = Color.White });
        Wire(node, block);
        string url = block["bannerUrl"].AsString();
        if (string.IsNullOrEmpty(url))
        {
            node.Destroy();
            return;
        }
        CacheRawTextureRequestCtr.Start(GameObject, url, Shown, node);
    }

    private void Shown(Texture? texture, GameObject target)
    {
        // The post may have been cleared while the picture was loading, in which case its node
        // must not be touched.
        if (target.IsDestroyPending)
            return;
        if (texture is null)
        {
            // A picture that cannot be had leaves no gap.
            target.Destroy();
            Relayout();
            return;
        }
        target.GetComponent<RawImage>()!.Texture = texture;
        // With ImageSize a 916 x 500 picture becomes 458 x 250, while a 300 x 200 one keeps its
        // size. The new height then has to push the later blocks down, hence the relayout.
        target.Transform.SizeDelta = ImageSize(texture.Width, texture.Height);
        Relayout();
    }

    /// <summary>The size a picture is shown at: its own, or the column's width with its shape kept when wider.</summary>
    public static System.Numerics.Vector2 ImageSize(int width, int height) =>
        width >= BlockWidth + 1
            ? new System.Numerics.Vector2(BlockWidth, MathF.Ceiling(BlockWidth / width * height))
            : new System.Numerics.Vector2(width, height);

    private void Wire(GameObject node, JsonNode block)
    {
        string link = block["link"].AsString();
        Action? action = block["link_type"].AsString() switch
        {
            "web" when link.Length > 0 => () => OnClick_URL(link),
            "book" when link.Length > 0 => () => OnClick_Book(link),
            _ => null,
        };
        // An empty link or an unknown link type yields no action, and the block stays plain
        // without a button.
        if (action is null)
            return;
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(action);
        // A label has to be a raycast target for taps to reach its button.
        if (node.GetComponent<Text>() is { } text)
            text.RaycastTarget = true;
    }
}
