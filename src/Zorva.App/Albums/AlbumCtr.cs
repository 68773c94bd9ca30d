using System.Globalization;
using Zorva.App.Api;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Json;
using Zorva.Engine.Media;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Albums;

/// <summary>
/// The still album of one character: name tabs, the profile and badge, and a tile per chapter whose still is shown
/// once reached; locked tiles say why and can lead to their chapter, opened ones enlarge.
/// </summary>
public sealed class AlbumCtr : Component
{
    public const string TemplatePath = "Prefab/Canvas/Sub/Album";
    public const string CharacterAlbumPath = "Prefab/Canvas/Sub/CharaAlbum";

    public enum ImageType
    {
        jpg = 0,
        gif = 1,
    }

    /// <summary>The title's characters, as the book record lists them.</summary>
    public static JsonNode CharacterJson { get => SessionState.Current.Album_CharacterJson; set => SessionState.Current.Album_CharacterJson = value; }

    /// <summary>The character whose stills open first.</summary>
    public static string Choice_Character_ID { get => SessionState.Current.Album_Choice_Character_ID; set => SessionState.Current.Album_Choice_Character_ID = value; }

    /// <summary>The title whose characters the character album shows ("" = the first title).</summary>
    public static string ID_Title { get => SessionState.Current.CharaAlbum_ID_Title; set => SessionState.Current.CharaAlbum_ID_Title = value; }

    /// <summary>The character the character album opens on ("" = the first).</summary>
    public static string Name_Chara { get => SessionState.Current.CharaAlbum_Name_Chara; set => SessionState.Current.CharaAlbum_Name_Chara = value; }

    // The tint of a coming-soon badge. The tabs of the characters not shown use the theme's muted ink, which reads on
    // the light tab face where a light grey would not.
    public static readonly Color ComingSoonTint = new(0.4627451f, 0.42745098f, 0.3254902f);

    public GameObject? Temp_Stil;
    public GameObject? Temp_CharaName;
    public GameObject? Obj_CharaThum;
    public GameObject? Trns_AlbumContent;
    public GameObject? Trns_CharaNames;
    public Text? Text_CharaName;
    public Text? Text_Birthday;
    public Text? Text_BloodType;
    public Text? Text_Height;
    public Text? Text_Hobby;
    public GameObject? Ctr_Connect;
    public ImageExpansionCtr? Ctr_Expansion;
    public CommonCanvasCtr? Ctr_CommonPopup;
    public SubCanvasCtr? Ctr_SubCanvas;
    public MessageCanvasCtr? Message;
    public JsonNode AlbumJson = JsonNode.Missing;

    public readonly Dictionary<string, bool> Tbl_Opened = new(StringComparer.Ordinal);
    public readonly Dictionary<string, bool> Tbl_Accessible_Chapter = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Tbl_Get_BookID = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Tbl_Get_ChapterID = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Tbl_ExScenarioID = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> Tbl_Get_ChapterNumber = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ImageType> Tbl_ImageType = new(StringComparer.Ordinal);
    public string ID_Choice_Collection = "";

    // Pictures fetched for this album: dropped when the tiles are rebuilt and when the album goes.
    private readonly List<Texture> _textures = [];
    private readonly Dictionary<string, Texture> _stills = new(StringComparer.Ordinal);
    private readonly List<GameObject> _tiles = [];
    private bool _closing;

    // The character album's list of every character of the title, and the one shown.
    private JsonNode _titleCharacters = JsonNode.Missing;
    private JsonNode _tabs = JsonNode.Missing;
    private string _shown = "";

    /// <summary>Opened from the menu: every character of a title, from one request.</summary>
    public bool TitleMode => GameObject.Name.StartsWith(nameof(SubCanvasCtr.SubPopup.CharaAlbum), StringComparison.Ordinal);

    /// <summary>The id of the character shown.</summary>
    public string Shown => _shown;

    /// <summary>True once the album has an answer on screen.</summary>
    public bool Built { get; private set; }

    /// <summary>The tiles in the order shown.</summary>
    public IReadOnlyList<GameObject> Tiles => _tiles;

    protected override void Awake()
    {
        Ctr_SubCanvas = Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>();
        Ctr_CommonPopup = Host.Scenes.Find(ScenePaths.CommonCanvas)?.GetComponent<CommonCanvasCtr>();
        Message = Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>();
        Ctr_Expansion = GetComponent<ImageExpansionCtr>();
        Ctr_Connect = GameObject.Find("Panel/Connect");
        Trns_CharaNames = GameObject.Find("Panel/CharaNames");
        Temp_CharaName = Trns_CharaNames?.Find("Tab");
        Trns_AlbumContent = GameObject.Find("Panel/ScrollView/Viewport/Content");
        Temp_Stil = Trns_AlbumContent?.Find("Still");
        Obj_CharaThum = GameObject.Find("Panel/Profile/CharaThum");
        Text_CharaName = TextAt("Panel/Profile/CharaName");
        Text_Birthday = TextAt("Panel/Profile/Birthday");
        Text_BloodType = TextAt("Panel/Profile/BloodType");
        Text_Height = TextAt("Panel/Profile/Height");
        Text_Hobby = TextAt("Panel/Profile/Hobby");
        GameObject.Find("Panel/CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClick_CloseBtn);
    }

    private Text? TextAt(string path) => GameObject.Find(path)?.GetComponent<Text>();

    protected override void Start()
    {
        if (TitleMode)
        {
            RequestTitleAlbum();
            return;
        }
        if (!CharacterJson.IsArray || CharacterJson.Count == 0 || string.IsNullOrEmpty(Choice_Character_ID))
        {
            FailAndClose();
            return;
        }
        RequestAlbum();
    }

    private void RequestAlbum()
    {
        Ctr_Connect?.SetActive(true);
        var request = ServerRequestCtr.Create(Host, "Album_API");
        request.ApiCallback.Add(CallBackGetAlbum);
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.characters, new WebForm(), GameData.Access_Token ?? "",
            "/" + Uri.EscapeDataString(Choice_Character_ID) + "/albums", false, ServerRequestCtr.ConnectingType.Connect);
    }

    private void RequestTitleAlbum()
    {
        Ctr_Connect?.SetActive(true);
        var request = ServerRequestCtr.Create(Host, "CharaAlbum_API");
        request.ApiCallback.Add(CallBackGetTitleAlbum);
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.titles, new WebForm(), GameData.Access_Token ?? "",
            "/" + Uri.EscapeDataString(ID_Title) + "/albums", false, ServerRequestCtr.ConnectingType.Connect);
    }

    public void CallBackGetTitleAlbum(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (GameObject.IsDestroyPending)
            return;
        var characters = json?["data"]["characters"] ?? JsonNode.Missing;
        var tabs = JsonNode.Parse("[]");
        foreach (var character in characters.Items)
        {
            string id = character["id"].AsString(character["name"].AsString());
            if (id.Length > 0 && character.HasKey("chapters"))
                tabs.Add(JsonNode.Parse("{}").Set("character_id", id).Set("character_name", character["name"].AsString()));
        }
        if (tabs.Count == 0)
        {
            // Nothing to show: the album closes without a word.
            Ctr_Connect?.SetActive(false);
            Close();
            return;
        }
        _titleCharacters = characters;
        _tabs = tabs;
        string first = tabs[0]["character_id"].AsString();
        var named = characters.Items.FirstOrDefault(c => c["name"].AsString() == Name_Chara && Name_Chara.Length > 0);
        ShowTitleCharacter(named is null ? first : named["id"].AsString(named["name"].AsString()));
    }

    private void ShowTitleCharacter(string id)
    {
        var character = _titleCharacters.Items.FirstOrDefault(c => c["id"].AsString(c["name"].AsString()) == id);
        if (character is null)
            return;
        _shown = id;
        AlbumJson = JsonNode.Parse("{}").Set("character", character);
        Build(character);
    }

    private void FailAndClose()
    {
        if (OrvaneManager.CurrentDebugMode)
            Message?.ActivePopup(MessageCanvasCtr.MessageType.Normal, "注意", "アルバムの登録情報が足りなくて\nエラー発生する恐れがあるので\n強制的にアルバムを閉じました", "しょぼ〜ん");
        else
            Message?.ActivePopup(MessageCanvasCtr.MessageType.Normal, GameData.UI_Label("common_check_title"), GameData.UI_Label("connection_error"),
                GameData.UI_Label("common_user_name_ok_btn"));
        Ctr_Connect?.SetActive(false);
        Close();
    }

    public void CallBackGetAlbum(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (GameObject.IsDestroyPending)
            return;
        var data = json?["data"] ?? JsonNode.Missing;
        var character = data["character"];
        if (character.Count == 0)
        {
            FailAndClose();
            return;
        }
        AlbumJson = data;
        _shown = Choice_Character_ID;
        Build(character);
    }

    private void Build(JsonNode character)
    {
        ClearTiles();
        Ctr_Expansion?.Player?.Clear();
        Set(Text_CharaName, character["name"].AsString());
        int month = character["birthdayMonth"].AsInt(), day = character["birthdayDay"].AsInt();
        // A character whose birthday is not told yet shows a question mark rather than 0/0.
        Set(Text_Birthday, month > 0 && day > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", month, day) : "?");
        Set(Text_BloodType, character["bloodtype"].AsString());
        Set(Text_Height, character["height"].AsString() + "cm");
        Set(Text_Hobby, character["hobby"].AsString());
        bool comingSoon = character["coming_soon"].AsBool();
        SetBadge(character, comingSoon);
        SetTabs();
        var chapters = character["chapters"];
        int index = 0;
        foreach (var entry in chapters.Items)
        {
            if (entry["collectionId"].AsString() is not { Length: > 0 } id || Tbl_Opened.ContainsKey(id))
                continue;
            _tiles.Add(BuildTile(entry, id, index++, comingSoon));
        }
        if (Trns_AlbumContent is not null)
        {
            int rows = (index + 1) / 2;
            Trns_AlbumContent.Transform.SizeDelta = new(AlbumTemplate.Width, Math.Max(1, rows) * (AlbumTemplate.TileHeight + 20));
            Trns_AlbumContent.Transform.AnchoredPosition = new(Trns_AlbumContent.Transform.AnchoredPosition.X, 0);
        }
        Ctr_Connect?.SetActive(false);
        Built = true;
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }

    private void SetBadge(JsonNode character, bool comingSoon)
    {
        if (Obj_CharaThum?.GetComponent<RawImage>() is not { } badge)
            return;
        var soon = Obj_CharaThum.GetChild(0);
        bool isPublic = character["is_public"].AsBool();
        string url = isPublic ? character["character_badge_url"].AsString() : character["character_mosaic_badge_url"].AsString();
        badge.Texture = null;
        badge.Color = isPublic && comingSoon ? ComingSoonTint : Color.White;
        soon.SetActive(isPublic && comingSoon);
        if (url.Length == 0)
        {
            badge.Color = Color.White;
            soon.SetActive(false);
            return;
        }
        AlbumPictures.Fetch(GameObject, url, _textures, () => true, texture => badge.Texture = texture);
    }

    private void SetTabs()
    {
        if (Trns_CharaNames is null || Temp_CharaName is null)
            return;
        int index = 0;
        var list = TitleMode ? _tabs : CharacterJson;
        float width = Math.Min(150, (AlbumTemplate.Width - 60 - 10 * (list.Count - 1)) / Math.Max(1, list.Count));
        foreach (var item in list.Items)
        {
            string id = item["character_id"].AsString();
            if (id.Length == 0)
                continue;
            var tab = Trns_CharaNames.Find(id);
            if (tab is null)
            {
                tab = Host.Scenes.Instantiate(Temp_CharaName, Trns_CharaNames);
                tab.Name = id;
                tab.SetActive(true);
                var button = tab.GetComponent<Button>()!;
                button.OnClick.RemoveAllListeners();
                string tabId = id;
                button.OnClick.AddListener(() => OnClick_ChangeCharaBtn(tabId));
            }
            tab.Transform.AnchoredPosition = new(index++ * (width + 10), 0);
            tab.Transform.SizeDelta = new(width, tab.Transform.SizeDelta.Y);
            string name = item["character_name"].AsString();
            bool current = id == _shown;
            if (tab.Find("Text")?.GetComponent<Text>() is { } caption)
            {
                caption.Value = current ? "< " + name + " >" : name;
                caption.Color = current ? Color.White : AppTheme.Theme.Muted;
            }
            if (tab.GetComponent<Image>() is { } face)
                face.Color = current ? AppTheme.Theme.Accent : AppTheme.Theme.Surface;
        }
    }

    private GameObject BuildTile(JsonNode entry, string id, int index, bool comingSoon)
    {
        var tile = Host.Scenes.Instantiate(Temp_Stil!, Trns_AlbumContent!);
        tile.Name = id;
        tile.SetActive(true);
        tile.Transform.AnchoredPosition = new(30 + index % 2 * (AlbumTemplate.TileWidth + 30), index / 2 * (AlbumTemplate.TileHeight + 20));
        var stillObj = tile.GetChild(0);
        var still = stillObj.GetComponent<RawImage>()!;
        var stillButton = stillObj.GetComponent<Button>()!;
        var story = stillObj.Find("Story")!;
        var lockMark = stillObj.Find("Lock")!;
        var read = tile.Find("ReadBtn");
        var readButton = read?.GetComponent<Button>();
        var texts = tile.GetChild(1);
        Set(texts.Find("BookName")?.GetComponent<Text>(), entry["book_name"].AsString());
        int chapter = entry["chapter"].AsInt();
        Set(texts.Find("ChapterText")?.GetComponent<Text>(), "Chapter" + chapter.ToString(CultureInfo.InvariantCulture));

        bool opened = entry["opened"].AsBool();
        bool hasStill = entry["chapterHasStill"].AsBool();
        string extra = entry["extraChapterId"].AsString();
        string type = entry["still_file_type"].AsString();
        var imageType = type == "image/gif" ? ImageType.gif : ImageType.jpg;
        stillButton.OnClick.AddListener(() => OnClick_StillBtn(tile));
        readButton?.OnClick.AddListener(() => OnClick_ReadBtn(tile));
        still.Color = AppTheme.Theme.Soft;

        if (comingSoon)
        {
            Placeholder(still, lockMark, "album_coming_soon");
            stillButton.Interactable = false;
            DontRead(read);
        }
        else if (opened && hasStill)
        {
            string url = entry["still_file_url"].AsString();
            if (imageType == ImageType.gif)
                FetchGif(stillObj, url);
            else if (type.Length == 0 || type == "image/jpeg")
                FetchPicture(id, still, url);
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
            story.SetActive(true);
            stillButton.Interactable = false;
            DontRead(read);
        }

        Tbl_Opened[id] = opened;
        Tbl_Accessible_Chapter[id] = entry["isAccessibleChapter"].AsBool();
        Tbl_Get_BookID[id] = entry["book_id"].AsString();
        Tbl_Get_ChapterID[id] = entry["chapterId"].AsString();
        Tbl_ExScenarioID[id] = extra;
        Tbl_Get_ChapterNumber[id] = chapter;
        Tbl_ImageType[id] = imageType;
        return tile;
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

    private void FetchPicture(string id, RawImage still, string url)
    {
        AlbumPictures.Fetch(GameObject, url, _textures, () => _tiles.Any(t => t.Name == id && !t.IsDestroyPending), texture =>
        {
            _stills[id] = texture;
            still.Texture = texture;
            still.Color = Color.White;
        });
    }

    private void FetchGif(GameObject stillObj, string url)
    {
        if (url.Length == 0)
            return;
        stillObj.AddComponent<GifPlayerCtr>();
        var gif = stillObj.AddComponent<CacheRawTextureGIfRequestCtr>();
        if (stillObj.GetComponent<RawImage>() is { } image)
            image.Color = Color.White;
        StartRoutine(gif.GetSet_CacheRequest_Gif(url));
    }

    public void OnClick_ChangeCharaBtn(string characterId)
    {
        if (characterId == _shown || _closing)
            return;
        if (TitleMode)
        {
            ShowTitleCharacter(characterId);
            return;
        }
        Choice_Character_ID = characterId;
        RequestAlbum();
    }

    public void OnClick_ReadBtn(GameObject tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        string id = ID_Choice_Collection = tile.Name;
        if (Tbl_Opened.GetValueOrDefault(id))
        {
            StartExScenario(Tbl_ExScenarioID.GetValueOrDefault(id, ""));
            return;
        }
        AskLocked(id, "album_scenario_lock");
    }

    public void OnClick_StillBtn(GameObject tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        string id = ID_Choice_Collection = tile.Name;
        if (!Tbl_Opened.GetValueOrDefault(id))
        {
            AskLocked(id, "album_cgs_lock");
            return;
        }
        Enlarge(id);
    }

    private void Enlarge(string id)
    {
        if (Ctr_Expansion is null)
            return;
        var tile = _tiles.FirstOrDefault(t => t.Name == id);
        if (Tbl_ImageType.GetValueOrDefault(id) == ImageType.gif)
        {
            var player = tile?.GetChild(0).GetComponent<GifPlayerCtr>();
            if (player?.m_gifTextureList is not { Count: > 0 } frames || Ctr_Expansion.Player is null
                || Ctr_Expansion.Obj_Popup?.Find("Image")?.GetComponent<RawImage>() is not { } big)
                return;
            Ctr_Expansion.Player.SetUp_GifResource(big, frames, player.loopCount, player.width, player.height);
            Ctr_Expansion.Show(null, fullScreenTap: false);
        }
        else if (_stills.TryGetValue(id, out var picture))
            Ctr_Expansion.Show(picture, fullScreenTap: true);
    }

    /// <summary>The opened stills that can be enlarged, in tile order.</summary>
    public IReadOnlyList<string> Enlargeable() =>
        [.. _tiles.Select(t => t.Name).Where(id => Tbl_Opened.GetValueOrDefault(id)
            && (_stills.ContainsKey(id) || _tiles.First(t => t.Name == id).GetChild(0).GetComponent<GifPlayerCtr>()?.m_gifTextureList is { Count: > 0 }))];

    private void AskLocked(string id, string key)
    {
        if (Ctr_CommonPopup is null)
            return;
        string title = GameData.UI_Label("common_check_title");
        if (Tbl_Accessible_Chapter.GetValueOrDefault(id))
            Ctr_CommonPopup.OpenPopup_Normal(title, GameData.UI_Label(key),
                [GameData.UI_Label("common_yes_btn"), GameData.UI_Label("common_no_btn")], [GoToChapter, Ctr_CommonPopup.ClosePopup]);
        else
            Ctr_CommonPopup.OpenPopup_Normal(title, GameData.UI_Label("album_no_read"), [GameData.UI_Label("common_yes_btn")], [Ctr_CommonPopup.ClosePopup]);
    }

    private void GoToChapter()
    {
        Ctr_CommonPopup?.ClosePopup();
        string id = ID_Choice_Collection;
        ChapterCtr.ID_Book = Tbl_Get_BookID.GetValueOrDefault(id, "");
        ChapterCtr.Start_Page_Index = Math.Max(0, Tbl_Get_ChapterNumber.GetValueOrDefault(id) - 1);
        Ctr_SubCanvas?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Chapter);
        Close();
    }

    private void StartExScenario(string scenarioId)
    {
        if (scenarioId.Length == 0 || _closing)
            return;
        // At the story's end the reader comes back to this album, on the same character.
        SessionState.Current.AlbumExScenario_Return = TitleMode ? nameof(SubCanvasCtr.SubPopup.CharaAlbum) : nameof(SubCanvasCtr.SubPopup.Album);
        if (TitleMode)
            Name_Chara = _titleCharacters.Items.FirstOrDefault(c => c["id"].AsString(c["name"].AsString()) == _shown)?["name"].AsString() ?? "";
        ExScenarioStartCtr.Start(GameObject, scenarioId);
    }

    public void OnClick_CloseBtn() => Close();

    private void Close()
    {
        if (_closing)
            return;
        _closing = true;
        GameObject.Name += "(Closed)";
        GameObject.Destroy();
        Host.ReleaseUnusedAssets();
    }

    private void ClearTiles()
    {
        foreach (var tile in _tiles)
            tile.Destroy();
        _tiles.Clear();
        foreach (var texture in _textures)
        {
            if (!ReferenceEquals(texture, Obj_CharaThum?.GetComponent<RawImage>()?.Texture))
                texture.Destroy();
        }
        _textures.RemoveAll(t => !ReferenceEquals(t, Obj_CharaThum?.GetComponent<RawImage>()?.Texture));
        _stills.Clear();
        Tbl_Opened.Clear();
        Tbl_Accessible_Chapter.Clear();
        Tbl_Get_BookID.Clear();
        Tbl_Get_ChapterID.Clear();
        Tbl_ExScenarioID.Clear();
        Tbl_Get_ChapterNumber.Clear();
        Tbl_ImageType.Clear();
    }

    // Desktop keys: Escape closes full screen, then the enlargement, then the album; the arrows move through the enlarged stills.
    protected override void Update()
    {
        if (!Built || _closing)
            return;
        var input = Host.Input;
        var expansion = Ctr_Expansion;
        if (input.IsKeyPressed(Key.Escape) && Host.Scenes.Find(ScenePaths.CommonCanvas + "/DontTouch") is { ActiveInHierarchy: true }
            && Host.Scenes.Find(ScenePaths.MessagePopup) is not { ActiveInHierarchy: true })
        {
            Ctr_CommonPopup?.ClosePopup();
            return;
        }
        if (!PopupKeys.IsTopmost(GameObject))
            return;
        if (input.IsKeyPressed(Key.Escape))
        {
            if (expansion is { IsFullScreen: true })
                expansion.CloseFullScreen();
            else if (expansion is { IsOpen: true })
                expansion.Close();
            else
                OnClick_CloseBtn();
            return;
        }
        int step = input.IsKeyPressed(Key.Right) ? 1 : input.IsKeyPressed(Key.Left) ? -1 : 0;
        if (step == 0)
            return;
        if (expansion is not { IsOpen: true })
        {
            StepCharacter(step);
            return;
        }
        if (expansion is not { IsFullScreen: false, Flg_Animation: false })
            return;
        var ids = Enlargeable();
        int at = ids.ToList().IndexOf(ID_Choice_Collection);
        int next = at + step;
        if (at < 0 || next < 0 || next >= ids.Count)
            return;
        ID_Choice_Collection = ids[next];
        ShowInPlace(ids[next]);
    }

    // Left and Right walk the name tabs.
    private void StepCharacter(int step)
    {
        var ids = (TitleMode ? _tabs : CharacterJson).Items.Select(i => i["character_id"].AsString()).Where(i => i.Length > 0).ToList();
        int next = ids.IndexOf(_shown) + step;
        if (next >= 0 && next < ids.Count)
            OnClick_ChangeCharaBtn(ids[next]);
    }

    // The enlargement stays open and only its picture changes.
    private void ShowInPlace(string id)
    {
        var expansion = Ctr_Expansion!;
        var big = expansion.Obj_Popup?.Find("Image")?.GetComponent<RawImage>();
        if (big is null)
            return;
        expansion.Player?.Clear();
        var tile = _tiles.First(t => t.Name == id);
        if (Tbl_ImageType.GetValueOrDefault(id) == ImageType.gif && tile.GetChild(0).GetComponent<GifPlayerCtr>() is { m_gifTextureList: { Count: > 0 } frames } player)
        {
            expansion.Player?.SetUp_GifResource(big, frames, player.loopCount, player.width, player.height);
            expansion.Still = null;
        }
        else if (_stills.TryGetValue(id, out var picture))
        {
            big.Texture = picture;
            expansion.Still = picture;
        }
    }

    protected override void OnDestroy()
    {
        Ctr_Expansion?.Player?.Clear();
        foreach (var tile in _tiles)
            tile.GetChild(0).GetComponent<GifPlayerCtr>()?.Clear();
        foreach (var texture in _textures)
            texture.Destroy();
        _textures.Clear();
        _stills.Clear();
    }
}
