using System.Globalization;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Json;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Albums;

/// <summary>What both albums know of an entry, keyed by its <c>collectionId</c>.</summary>
public sealed class AlbumTables
{
    public readonly Dictionary<string, bool> Opened = new(StringComparer.Ordinal);
    public readonly Dictionary<string, bool> Accessible = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> BookID = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> ChapterID = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> ExScenarioID = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> ChapterNumber = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AlbumCtr.ImageType> ImageType = new(StringComparer.Ordinal);

    public void Record(string id, JsonNode entry, AlbumCtr.ImageType type)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Opened[id] = entry["opened"].AsBool();
        Accessible[id] = entry["isAccessibleChapter"].AsBool();
        BookID[id] = entry["book_id"].AsString();
        ChapterID[id] = entry["chapterId"].AsString();
        ExScenarioID[id] = entry["extraChapterId"].AsString();
        ChapterNumber[id] = entry["chapter"].AsInt();
        ImageType[id] = type;
    }

    public void Clear()
    {
        Opened.Clear();
        Accessible.Clear();
        BookID.Clear();
        ChapterID.Clear();
        ExScenarioID.Clear();
        ChapterNumber.Clear();
        ImageType.Clear();
    }
}

/// <summary>The tile states and questions both albums share.</summary>
internal static class AlbumTiles
{
    /// <summary>
    /// Fills <paramref name="tile"/> for <paramref name="entry"/>: its texts, then coming soon, opened with a still
    /// (<paramref name="openedStill"/> shows it), opened without, locked with a still, or locked without.
    /// </summary>
    public static AlbumCtr.ImageType Fill(GameObject tile, JsonNode entry, bool comingSoon, Action<GameObject, RawImage> openedStill,
        Action onStill, Action onRead)
    {
        var stillObj = tile.GetChild(0);
        var still = stillObj.GetComponent<RawImage>()!;
        var stillButton = stillObj.GetComponent<Button>()!;
        var story = stillObj.Find("Story")!;
        var lockMark = stillObj.Find("Lock")!;
        var read = tile.Find("ReadBtn");
        var texts = tile.GetChild(1);
        Set(texts.Find("BookName")?.GetComponent<Text>(), entry["book_name"].AsString());
        Set(texts.Find("ChapterText")?.GetComponent<Text>(), "Chapter" + entry["chapter"].AsInt().ToString(CultureInfo.InvariantCulture));

        bool opened = entry["opened"].AsBool();
        bool hasStill = entry["chapterHasStill"].AsBool();
        string extra = entry["extraChapterId"].AsString();
        var type = entry["still_file_type"].AsString() == "image/gif" ? AlbumCtr.ImageType.gif : AlbumCtr.ImageType.jpg;
        stillButton.OnClick.AddListener(onStill);
        read?.GetComponent<Button>()?.OnClick.AddListener(onRead);
        still.Color = AppTheme.Theme.Soft;

        if (comingSoon)
        {
            // Nothing of a character still to come reacts, its read button included.
            Placeholder(still, lockMark, "album_coming_soon");
            stillButton.Interactable = false;
            DontRead(read);
            if (read?.GetComponent<Button>() is { } button)
                button.Interactable = false;
        }
        else if (opened && hasStill)
        {
            openedStill(stillObj, still);
            if (extra.Length == 0)
                read?.Destroy();
        }
        else if (opened)
        {
            story.SetActive(true);
            stillButton.Interactable = false;
            if (extra.Length == 0)
                read?.Destroy();
        }
        else if (hasStill)
        {
            Placeholder(still, lockMark, "album_locked");
            if (extra.Length > 0)
                DontRead(read);
            else
                read?.Destroy();
        }
        else
        {
            Placeholder(still, lockMark, "album_locked");
            StoryTag(story);
            stillButton.Interactable = false;
            DontRead(read);
        }
        return type;
    }

    public static void Set(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }

    /// <summary>The profile texts of a character record under <paramref name="info"/>.</summary>
    public static void Profile(GameObject info, JsonNode character)
    {
        Set(info.Find("CharaName")?.GetComponent<Text>(), character["name"].AsString());
        int month = character["birthdayMonth"].AsInt(), day = character["birthdayDay"].AsInt();
        // A character whose birthday is not told yet shows a question mark rather than 0/0.
        Set(info.Find("Birthday")?.GetComponent<Text>(), month > 0 && day > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", month, day) : "?");
        Set(info.Find("BloodType")?.GetComponent<Text>(), character["bloodtype"].AsString());
        // A height not told yet ("?") takes no unit.
        string height = character["height"].AsString();
        Set(info.Find("Height")?.GetComponent<Text>(), height.Length > 0 && char.IsDigit(height[^1]) ? height + "cm" : height);
        Set(info.Find("Hobby")?.GetComponent<Text>(), character["hobby"].AsString());
    }

    private static void Placeholder(RawImage still, GameObject lockMark, string key)
    {
        still.Color = AppTheme.Theme.Soft;
        lockMark.SetActive(true);
        var text = lockMark.Find("Text");
        if (text?.GetComponent<MenuLabel>() is { } label)
            label.Key = key;
        if (text?.GetComponent<Text>() is { } caption)
            caption.Value = GameData.UI_Label(key);
    }

    // On a locked tile the story mark is a tag in the corner above the lock cover; spread over the whole still under
    // the cover, its word showed through around the lock's.
    private static void StoryTag(GameObject story)
    {
        story.SetActive(true);
        story.SetAsLastSibling();
        Place.At(StoryTagInset, StoryTagInset, StoryTagWidth, StoryTagHeight).ApplyTo(story.Transform);
        if (story.GetComponent<Image>() is { } face)
        {
            face.Color = AppTheme.Theme.Surface;
            face.Style = new ShapeStyle { CornerRadius = StoryTagHeight / 2 };
        }
        if (story.Find("Text")?.GetComponent<Text>() is { } word)
        {
            word.FontSize = 20;
            word.Wrap = false;
            word.Overflow = TextOverflow.Ellipsis;
        }
    }

    public const float StoryTagInset = 10;
    public const float StoryTagWidth = 150;
    public const float StoryTagHeight = 38;

    // A read button that is shown but cannot be used yet.
    private static void DontRead(GameObject? read)
    {
        if (read?.GetComponent<Button>() is { } button)
        {
            button.Interactable = true;
            if (read.GetComponent<Image>() is { } face)
            {
                face.Style = AppTheme.Theme.Pill(false, read.Transform.SizeDelta.Y);
                face.Color = AppTheme.Theme.Tint;
            }
            if (read.Find("Text")?.GetComponent<Text>() is { } caption)
                caption.Color = AppTheme.Theme.Muted;
        }
    }

    /// <summary>A locked entry says why; when its chapter can be read now, yes leads there.</summary>
    public static void AskLocked(CommonCanvasCtr? common, bool accessible, string key, Action goToChapter)
    {
        if (common is null)
            return;
        string title = GameData.UI_Label("common_check_title");
        if (accessible)
            common.OpenPopup_Normal(title, GameData.UI_Label(key),
                [GameData.UI_Label("common_yes_btn"), GameData.UI_Label("common_no_btn")], [goToChapter, common.ClosePopup]);
        else
            common.OpenPopup_Normal(title, GameData.UI_Label("album_no_read"), [GameData.UI_Label("common_yes_btn")], [common.ClosePopup]);
    }

    /// <summary>The book page of the entry's book, on its chapter.</summary>
    public static void GoToChapter(CommonCanvasCtr? common, SubCanvasCtr? sub, AlbumTables tables, string id)
    {
        common?.ClosePopup();
        ChapterCtr.ID_Book = tables.BookID.GetValueOrDefault(id, "");
        ChapterCtr.Start_Page_Index = Math.Max(0, tables.ChapterNumber.GetValueOrDefault(id) - 1);
        sub?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Chapter);
    }

    /// <summary>Escape on an album's enlargement: full screen first, then the enlargement; false when neither is open.</summary>
    public static bool StepBack(ImageExpansionCtr? expansion)
    {
        if (expansion is { IsFullScreen: true })
            expansion.CloseFullScreen();
        else if (expansion is { IsOpen: true })
            expansion.Close();
        else
            return false;
        return true;
    }

    /// <summary>
    /// An album's desktop keys: Escape steps back out of full screen and the enlargement, then <paramref name="close"/>s
    /// the album; Left/Right <paramref name="turn"/> the album's own pages, or move through the enlarged stills. Returns
    /// the still to show in place of the current one, or null.
    /// </summary>
    public static string? Keys(InputState input, ImageExpansionCtr? expansion, Action close, Action<int> turn,
        Func<IReadOnlyList<string>> enlargeable, string current)
    {
        if (input.IsKeyPressed(Key.Escape))
        {
            if (!StepBack(expansion))
                close();
            return null;
        }
        int step = input.IsKeyPressed(Key.Right) ? 1 : input.IsKeyPressed(Key.Left) ? -1 : 0;
        if (step == 0)
            return null;
        if (expansion is not { IsOpen: true })
        {
            turn(step);
            return null;
        }
        return StepStill(expansion, enlargeable(), current, step);
    }

    /// <summary>
    /// Left/Right on an open enlargement: the next or previous of <paramref name="ids"/> (the enlargeable stills in
    /// tile order) from <paramref name="current"/>; null at either end, in full screen or while it opens.
    /// </summary>
    public static string? StepStill(ImageExpansionCtr expansion, IReadOnlyList<string> ids, string current, int step)
    {
        if (step == 0 || expansion is not { IsOpen: true, IsFullScreen: false, Flg_Animation: false })
            return null;
        int at = ids.ToList().IndexOf(current);
        int next = at + step;
        return at < 0 || next < 0 || next >= ids.Count ? null : ids[next];
    }

    /// <summary>The open enlargement shows <paramref name="tile"/>'s still in place: its GIF frames, else <paramref name="picture"/>.</summary>
    public static void ShowInPlace(ImageExpansionCtr expansion, GameObject tile, bool gif, Texture? picture)
    {
        if (expansion.Obj_Popup?.Find("Image")?.GetComponent<RawImage>() is not { } big)
            return;
        expansion.Player?.Clear();
        if (gif && tile.GetChild(0).GetComponent<GifPlayerCtr>() is { m_gifTextureList: { Count: > 0 } frames } player)
        {
            expansion.Player?.SetUp_GifResource(big, frames, player.loopCount, player.width, player.height);
            expansion.Still = null;
        }
        else if (picture is not null)
        {
            big.Texture = picture;
            expansion.Still = picture;
        }
    }

    /// <summary>Closes an album popup and lets go of what nothing uses any more; true once it is going.</summary>
    public static bool Close(GameObject album)
    {
        album.Name += "(Closed)";
        album.Destroy();
        album.Host?.ReleaseUnusedAssets();
        return true;
    }

    /// <summary>Escape on an album: closes the common question over it first; true when it did.</summary>
    public static bool CloseQuestion(Zorva.Engine.EngineHost host, CommonCanvasCtr? common)
    {
        if (host.Input.IsKeyPressed(Zorva.Engine.Input.Key.Escape) && host.Scenes.Find(ScenePaths.CommonCanvas + "/DontTouch") is { ActiveInHierarchy: true }
            && host.Scenes.Find(ScenePaths.MessagePopup) is not { ActiveInHierarchy: true })
        {
            common?.ClosePopup();
            return true;
        }
        return false;
    }
}
