/*
 * Runs the album page from request to close. Start checks the character data left in the session
 * and calls RequestAlbum; the reply comes to CallBackGetAlbum, which hands it to Build for the
 * badge, tabs and tiles. Picking another tab repeats the same request and rebuild. A tile carries
 * its collection id as its name, and clicks use that id to look up the tables and choose between
 * enlarging, starting a scenario and asking about a locked chapter. Fetched pictures are owned
 * through _textures, and _closing stops further actions once the page is on its way out.
 */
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

    public enum ImageType
    {
        /// <summary>
        /// Being zero, this is also what GetValueOrDefault gives for an id without a record, so an
        /// unknown tile is handled as a plain picture.
        /// </summary>
        jpg = 0,
        gif = 1,
    }

    /// <summary>The title's characters, as the book record lists them.</summary>
    public static JsonNode CharacterJson { get => SessionState.Current.Album_CharacterJson; set => SessionState.Current.Album_CharacterJson = value; }

    /// <summary>The character whose stills open first.</summary>
    public static string Choice_Character_ID { get => SessionState.Current.Album_Choice_Character_ID; set => SessionState.Current.Album_Choice_Character_ID = value; }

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

    /// <summary>
    /// Facts per collection id, recorded by BuildTile and emptied by ClearTiles; the Tbl_
    /// properties below read from it.
    /// </summary>
    private readonly AlbumTables _tables = new();
    public Dictionary<string, bool> Tbl_Opened => _tables.Opened;
    public Dictionary<string, bool> Tbl_Accessible_Chapter => _tables.Accessible;
    public Dictionary<string, string> Tbl_Get_BookID => _tables.BookID;
    public Dictionary<string, string> Tbl_Get_ChapterID => _tables.ChapterID;
    public Dictionary<string, string> Tbl_ExScenarioID => _tables.ExScenarioID;
    public Dictionary<string, int> Tbl_Get_ChapterNumber => _tables.ChapterNumber;
    public Dictionary<string, ImageType> Tbl_ImageType => _tables.ImageType;
    /// <summary>
    /// Id of the tile last clicked or stepped to. GoToChapter reads it when the locked-tile
    /// question is answered, so it has to be set before AskLocked.
    /// </summary>
    public string ID_Choice_Collection = "";

    // Pictures fetched for this album: dropped when the tiles are rebuilt and when the album goes.
    private readonly List<Texture> _textures = [];
    /// <summary>
    /// Loaded still pictures by tile id, for enlarging. The same textures are in _textures, which
    /// is the list that destroys them, so clearing this map frees nothing by itself.
    /// </summary>
    private readonly Dictionary<string, Texture> _stills = new(StringComparer.Ordinal);
    private readonly List<GameObject> _tiles = [];
    /// <summary>
    /// Takes the result of AlbumTiles.Close; while true, tab changes, scenario starts, key handling
    /// and a second close are ignored.
    /// </summary>
    private bool _closing;

    /// <summary>
    /// Set when a reply is accepted, whereas Choice_Character_ID changes at the click. Between the
    /// two the old character is still on screen, and the tabs and arrow steps go by this field.
    /// </summary>
    private string _shown = "";

    /// <summary>The id of the character shown.</summary>
    public string Shown => _shown;

    /// <summary>True once the album has an answer on screen.</summary>
    public bool Built { get; private set; }

    /// <summary>The tiles in the order shown.</summary>
    public IReadOnlyList<GameObject> Tiles => _tiles;

    /// <summary>
    /// Finds the nodes by the names AlbumTemplate gives them. A renamed node leaves its field null,
    /// and many later steps then skip their part without an error, so names must change in both
    /// places.
    /// </summary>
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
        // The opener has to fill CharacterJson and Choice_Character_ID before this page starts;
        // without them there is neither a tab list nor an id to request.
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
        // The id is escaped because it becomes one segment of the path: an id "a/b" is sent as
        // "/a%2Fb/albums".
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.characters, new WebForm(), GameData.Access_Token ?? "",
            "/" + Uri.EscapeDataString(Choice_Character_ID) + "/albums", false, ServerRequestCtr.ConnectingType.Connect);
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
        // The reply can arrive after the page was closed, when its nodes must no longer be
        // touched.
        if (!GameObject.IsLive)
            return;
        // A null reply becomes JsonNode.Missing, so a failed request and a reply without a
        // character both end at the Count test below.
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
        // Has to come first: it empties the tables, so the duplicate test in the loop sees only
        // ids from this reply, and it releases the former character's pictures.
        ClearTiles();
        Ctr_Expansion?.Player?.Clear();
        if (GameObject.Find("Panel/Profile") is { } profile)
            AlbumTiles.Profile(profile, character);
        bool comingSoon = character["coming_soon"].AsBool();
        SetBadge(character, comingSoon);
        SetTabs();
        var chapters = character["chapters"];
        int index = 0;
        foreach (var entry in chapters.Items)
        {
            // Skips entries without an id and ids already recorded. The index advances only for
            // tiles that are built, so a skipped entry leaves no hole in the grid.
            if (entry["collectionId"].AsString() is not { Length: > 0 } id || Tbl_Opened.ContainsKey(id))
                continue;
            _tiles.Add(BuildTile(entry, id, index++, comingSoon));
        }
        if (Trns_AlbumContent is not null)
        {
            // Two tiles share a row and an odd one takes a row of its own: 5 tiles give (5 + 1) /
            // 2 = 3 rows, and 3 * (330 + 20) = 1050 in height. An empty album keeps the height of
            // one row.
            int rows = (index + 1) / 2;
            Trns_AlbumContent.Transform.SizeDelta = new(AlbumTemplate.Width, Math.Max(1, rows) * (AlbumTemplate.TileHeight + 20));
            // Scrolls back to the top, since the former character's list may have been scrolled
            // down.
            Trns_AlbumContent.Transform.AnchoredPosition = new(Trns_AlbumContent.Transform.AnchoredPosition.X, 0);
        }
        Ctr_Connect?.SetActive(false);
        Built = true;
    }

    private void SetBadge(JsonNode character, bool comingSoon)
    {
        if (Obj_CharaThum?.GetComponent<RawImage>() is not { } badge)
            return;
        var soon = Obj_CharaThum.GetChild(0);
        bool isPublic = character["is_public"].AsBool();
        // A character who is not public gets the mosaic picture, and neither the coming-soon tint
        // nor its cover.
        string url = isPublic ? character["character_badge_url"].AsString() : character["character_mosaic_badge_url"].AsString();
        // Removes the former character's badge while the new one loads. ClearTiles spared that
        // texture because it was still displayed; it stays in _textures and is destroyed by a
        // later rebuild or by OnDestroy.
        badge.Texture = null;
        badge.Color = isPublic && comingSoon ? ComingSoonTint : Color.White;
        soon.SetActive(isPublic && comingSoon);
        // With no picture to load, the tint and the cover set above are taken back.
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
        var list = CharacterJson;
        // Tabs shrink to fit one line with gaps of 10, up to 150 wide. Five characters get (690 -
        // 60 - 40) / 5 = 118 each; three would get about 203 and are held at 150.
        float width = Math.Min(150, (AlbumTemplate.Width - 60 - 10 * (list.Count - 1)) / Math.Max(1, list.Count));
        foreach (var item in list.Items)
        {
            string id = item["character_id"].AsString();
            if (id.Length == 0)
                continue;
            // A tab made by an earlier build is found by its id and reused. Only a new tab gets a
            // listener, so rebuilding does not make one click fire twice.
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
            // Position and size are set on reused tabs too; the index counts only characters with
            // an id, so the row has no gaps.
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
        // The name is the link back to the data: the click handlers, FetchPicture and Enlarge all
        // identify a tile by it.
        tile.Name = id;
        tile.SetActive(true);
        // Even indexes go left and odd ones right. Index 3 gives x = 30 + 1 * 330 = 360 and y =
        // -(3 / 2) * 350 = -350, the right tile of the second row.
        tile.Transform.AnchoredPosition = new(30 + index % 2 * (AlbumTemplate.TileWidth + 30), -(index / 2) * (AlbumTemplate.TileHeight + 20));
        string type = entry["still_file_type"].AsString();
        // The picture callback chooses the loader by the file type the server names. An empty type
        // counts as JPEG, and a type other than GIF or JPEG fetches nothing.
        var imageType = AlbumTiles.Fill(tile, entry, comingSoon, (stillObj, still) =>
        {
            string url = entry["still_file_url"].AsString();
            if (type == "image/gif")
                FetchGif(stillObj, url);
            else if (type.Length == 0 || type == "image/jpeg")
                FetchPicture(id, still, url);
        }, () => OnClick_StillBtn(tile), () => OnClick_ReadBtn(tile));
        // Recorded after Fill because the image type is Fill's result.
        _tables.Record(id, entry, imageType);
        return tile;
    }

    private void FetchPicture(string id, RawImage still, string url)
    {
        // The picture is wanted only while a live tile with this id is listed. One that arrives
        // after a switch to a character without that tile is destroyed by Fetch instead of being
        // kept.
        AlbumPictures.Fetch(GameObject, url, _textures, () => _tiles.Any(t => t.Name == id && !t.IsDestroyPending), texture =>
        {
            _stills[id] = texture;
            still.Texture = texture;
            still.Color = Color.White;
        });
    }

    /// <summary>
    /// GIF frames live in the tile's GifPlayerCtr and do not enter _textures or _stills. Enlarge
    /// and Enlargeable therefore ask the player for its frames, and OnDestroy clears the players
    /// separately.
    /// </summary>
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
        // Must be set before the request, which builds its path from it, and again read by the
        // callback to set _shown.
        Choice_Character_ID = characterId;
        RequestAlbum();
    }

    public void OnClick_ReadBtn(GameObject tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        string id = ID_Choice_Collection = tile.Name;
        // An id missing from the table reads as false and is treated as locked.
        if (Tbl_Opened.GetValueOrDefault(id))
        {
            // A tile without a scenario id passes an empty string, which StartExScenario ignores.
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
            // Until the frames have arrived, or if the popup has no image to play them in, the
            // click does nothing.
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

    private void AskLocked(string id, string key) =>
        AlbumTiles.AskLocked(Ctr_CommonPopup, Tbl_Accessible_Chapter.GetValueOrDefault(id), key, GoToChapter);

    /// <summary>
    /// Passed to AskLocked as the answer to its question, so it runs later than the click and takes
    /// the tile from ID_Choice_Collection.
    /// </summary>
    private void GoToChapter()
    {
        AlbumTiles.GoToChapter(Ctr_CommonPopup, Ctr_SubCanvas, _tables, ID_Choice_Collection);
        Close();
    }

    private void StartExScenario(string scenarioId)
    {
        if (scenarioId.Length == 0 || _closing)
            return;
        // At the story's end the reader comes back to this album, on the same character.
        SessionState.Current.AlbumExScenario_Return = nameof(SubCanvasCtr.SubPopup.Album);
        ExScenarioStartCtr.Start(GameObject, scenarioId);
    }

    public void OnClick_CloseBtn() => Close();

    private void Close()
    {
        // The flag keeps what AlbumTiles.Close returns, so a close that reports false can be tried
        // again.
        if (!_closing)
            _closing = AlbumTiles.Close(GameObject);
    }

    private void ClearTiles()
    {
        foreach (var tile in _tiles)
            tile.Destroy();
        // Emptied at once, so that pictures still on their way no longer find their old tile in
        // the list.
        _tiles.Clear();
        // Destroys the pictures except the one the badge still displays. The RemoveAll below uses
        // the same test and keeps that one listed, so it remains owned; the two conditions must
        // change together.
        foreach (var texture in _textures)
        {
            if (!ReferenceEquals(texture, Obj_CharaThum?.GetComponent<RawImage>()?.Texture))
                texture.Destroy();
        }
        _textures.RemoveAll(t => !ReferenceEquals(t, Obj_CharaThum?.GetComponent<RawImage>()?.Texture));
        _stills.Clear();
        _tables.Clear();
    }

    // Desktop keys: Escape closes full screen, then the enlargement, then the album; the arrows move through the enlarged stills.
    protected override void Update()
    {
        if (!Built || _closing)
            return;
        var input = Host.Input;
        var expansion = Ctr_Expansion;
        // The order matters: an open question is dealt with first, then a popup lying above the
        // album keeps the keys, and only then does the album read them.
        if (AlbumTiles.CloseQuestion(Host, Ctr_CommonPopup))
            return;
        if (!PopupKeys.IsTopmost(GameObject))
            return;
        // A non-null result is the id of the still to enlarge next; it becomes the current choice,
        // so the next key press steps on from there.
        if (AlbumTiles.Keys(input, expansion, OnClick_CloseBtn, StepCharacter, Enlargeable, ID_Choice_Collection) is { } next && expansion is not null)
        {
            ID_Choice_Collection = next;
            AlbumTiles.ShowInPlace(expansion, _tiles.First(t => t.Name == next), Tbl_ImageType.GetValueOrDefault(next) == ImageType.gif,
                _stills.GetValueOrDefault(next));
        }
    }

    // Left and Right walk the name tabs.
    private void StepCharacter(int step)
    {
        var ids = CharacterJson.Items.Select(i => i["character_id"].AsString()).Where(i => i.Length > 0).ToList();
        // Steps stop at both ends instead of wrapping. If the shown id is not in the list, IndexOf
        // gives -1, so a step of +1 opens the first character and a step of -1 gives -2 and is
        // ignored.
        int next = ids.IndexOf(_shown) + step;
        if (next >= 0 && next < ids.Count)
            OnClick_ChangeCharaBtn(ids[next]);
    }

    protected override void OnDestroy()
    {
        Ctr_Expansion?.Player?.Clear();
        // Child 0 is the tile's StillBtn, the object FetchGif puts the player on; plain pictures
        // have no player and are skipped.
        foreach (var tile in _tiles)
            tile.GetChild(0).GetComponent<GifPlayerCtr>()?.Clear();
        foreach (var texture in _textures)
            texture.Destroy();
        _textures.Clear();
        _stills.Clear();
    }
}
