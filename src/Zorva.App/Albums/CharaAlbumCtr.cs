/*
 * Requests one title's characters and chapter entries, has the picture files they name brought
 * into the resource store, and builds a page per character from a template. Control runs from
 * Awake (scene lookups, pager hidden) through Start (request) and CallBackGetAlbum (files
 * registered) to BuildPages, which the resource check calls back; Update ignores keys until Built
 * is set there. A tile's object name is its collectionId, and the click and key handlers use it to
 * look up the shared tables and the loaded stills. Page numbers run downwards from 0, so they are
 * negated before they index the page list.
 */
using Zorva.App.Api;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Json;
using Zorva.Engine.Media;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;
using ResourceType = Zorva.App.Resources.ResourceRequestCtr.ResourceType;

namespace Zorva.App.Albums;

/// <summary>
/// Every character of a title, one page each in a swipe pager with page dots: badge and profile above the
/// character's chapter tiles. Badges and stills come into the resource store first and are shown from there.
/// </summary>
public sealed class CharaAlbumCtr : Component, IContentPageOwner
{
    public const string TemplatePath = "Prefab/Canvas/Sub/CharaAlbum";

    /// <summary>The title whose characters the album shows ("" = the first title).</summary>
    public static string ID_Title { get => SessionState.Current.CharaAlbum_ID_Title; set => SessionState.Current.CharaAlbum_ID_Title = value; }

    /// <summary>The character the album opens on ("" = the first).</summary>
    public static string Name_Chara { get => SessionState.Current.CharaAlbum_Name_Chara; set => SessionState.Current.CharaAlbum_Name_Chara = value; }

    /// <summary>
    /// Both templates are looked up in Awake, copied in BuildPages and destroyed at its end, so
    /// nothing can be built from them afterwards.
    /// </summary>
    public GameObject? Obj_Templete_Character;
    public GameObject? Obj_Templete_Mark;
    public GameObject? Trns_Character_Content;
    public GameObject? Trns_Mark_Content;
    public ResourcesCtr? Ctr_Resources;
    public ContentScrollRectCtr? Ctr_ScrollRect;
    public ImageExpansionCtr? Ctr_Expansion;
    public CommonCanvasCtr? Ctr_CommonPopup;
    public SubCanvasCtr? Ctr_SubCanvas;
    public GameObject? Ctr_Connect;
    /// <summary>
    /// Holds just the characters list of the reply, not the whole reply; BuildPages reads it after
    /// the resource check, so CallBackGetAlbum must set it first.
    /// </summary>
    public JsonNode Json_Album = JsonNode.Missing;
    /// <summary>
    /// The collectionId last clicked, or last reached with the arrow keys in the enlargement.
    /// GoToChapter reads it when the locked popup is answered, and Update steps from it.
    /// </summary>
    public string ID_Choice_Collection = "";

    /// <summary>
    /// One set of tables for all the pages together, so a collectionId is known once per album and
    /// not once per character.
    /// </summary>
    private readonly AlbumTables _tables = new();
    public Dictionary<string, bool> Tbl_Opened => _tables.Opened;
    public Dictionary<string, bool> Tbl_Accessible_Chapter => _tables.Accessible;
    public Dictionary<string, string> Tbl_Get_BookID => _tables.BookID;
    public Dictionary<string, string> Tbl_Get_ChapterID => _tables.ChapterID;
    public Dictionary<string, string> Tbl_ExScenarioID => _tables.ExScenarioID;
    public Dictionary<string, int> Tbl_Get_ChapterNumber => _tables.ChapterNumber;

    // Pictures read from the store for this album: they go with it.
    private readonly List<Texture> _textures = [];
    /// <summary>
    /// Still pictures by collectionId, for opened entries shown as a plain picture. A still playing
    /// as a GIF has no entry here, and that is how OnClick_StillBtn tells the two apart.
    /// </summary>
    private readonly Dictionary<string, Texture> _stills = new(StringComparer.Ordinal);
    private readonly List<GameObject> _pages = [];
    /// <summary>
    /// Runs parallel to _pages: dot i belongs to page i, which UpdateMarks relies on.
    /// </summary>
    private readonly List<GameObject> _marks = [];
    /// <summary>
    /// Set by the first Close and not reset; it stops a second close, a story start and further key
    /// handling.
    /// </summary>
    private bool _closing;
    /// <summary>
    /// True from the start of a MovePage slide until OnPageSettled; further turns are dropped in
    /// between, not queued.
    /// </summary>
    private bool _moving;

    /// <summary>True once the pages are built and shown.</summary>
    public bool Built { get; private set; }

    /// <summary>The character pages in order.</summary>
    public IReadOnlyList<GameObject> Pages => _pages;

    /// <summary>The page shown: 0, −1, −2, … as the pager counts.</summary>
    public int PageIndex => Ctr_ScrollRect?.pageIndex ?? 0;

    /// <summary>The name of the character shown.</summary>
    public string Shown => _pages.Count > 0 ? _pages[Math.Clamp(-PageIndex, 0, _pages.Count - 1)].Name : "";

    protected override void Awake()
    {
        Ctr_SubCanvas = Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>();
        Ctr_CommonPopup = Host.Scenes.Find(ScenePaths.CommonCanvas)?.GetComponent<CommonCanvasCtr>();
        Ctr_Expansion = GetComponent<ImageExpansionCtr>();
        Ctr_Resources = GetComponent<ResourcesCtr>() ?? GameObject.AddComponent(new ResourcesCtr());
        Ctr_Connect = GameObject.Find("Top/Connect");
        var scroll = GameObject.Find("ScrollView");
        Ctr_ScrollRect = scroll?.GetComponent<ContentScrollRectCtr>();
        Trns_Character_Content = scroll?.Find("Content");
        Obj_Templete_Character = Trns_Character_Content?.Find("Character");
        Trns_Mark_Content = GameObject.Find("Top/Marks");
        Obj_Templete_Mark = Trns_Mark_Content?.Find("Mark");
        GameObject.Find("Top/CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClick_CloseBtn);
        // Nothing shows until the pages are built.
        scroll?.SetActive(false);
        Trns_Mark_Content?.SetActive(false);
    }

    /// <summary>
    /// The title id is escaped because it becomes a segment of the request path. The reply arrives
    /// in CallBackGetAlbum.
    /// </summary>
    protected override void Start()
    {
        Ctr_Connect?.SetActive(true);
        var request = ServerRequestCtr.Create(Host, "CharaAlbum_API");
        request.ApiCallback.Add(CallBackGetAlbum);
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.titles, new WebForm(), GameData.Access_Token ?? "",
            "/" + Uri.EscapeDataString(ID_Title) + "/albums", false, ServerRequestCtr.ConnectingType.Connect);
    }

    public void CallBackGetAlbum(ServerRequestCtr.Api api, JsonNode? json)
    {
        // The reply can come after the album was closed, when there is nothing left to fill.
        if (!GameObject.IsLive)
            return;
        var characters = json?["data"]["characters"] ?? JsonNode.Missing;
        if (characters.Count == 0 || Ctr_Resources is null)
        {
            // Nothing to show: the album closes without a word.
            Ctr_Connect?.SetActive(false);
            Close();
            return;
        }
        Json_Album = characters;
        foreach (var character in characters.Items)
        {
            // Both badge variants are registered for a character; SetBadge picks one later by
            // is_public.
            Register(character, "character_badge", ResourceType.Album_Discri);
            Register(character, "character_mosaic_badge", ResourceType.Album_Discri);
            foreach (var entry in character["chapters"].Items.Where(e => e["chapterHasStill"].AsBool()))
                Register(entry, "still", ResourceType.Album);
        }
        // BuildPages is handed over as the callback because it reads badges and stills from the
        // store, so the registered files have to be dealt with first.
        Ctr_Resources.Resource_Check(BuildPages, loading: true);
        Ctr_Connect?.SetActive(false);
    }

    // One stored file of a record: "{prefix}_file_name", "{prefix}_url" (or "_file_url"), "{prefix}_file_size".
    private void Register(JsonNode record, string prefix, ResourceType type)
    {
        // With the prefix "still" this reads still_file_name, still_url (still_file_url if that
        // key is absent) and still_file_size. A record without a name or an address is skipped,
        // and its picture then falls back to the plain face when the page is built.
        string name = record[prefix + "_file_name"].AsString();
        string url = record.HasKey(prefix + "_url") ? record[prefix + "_url"].AsString() : record[prefix + "_file_url"].AsString();
        if (name.Length > 0 && url.Length > 0)
            Ctr_Resources!.Add_Resource(name, url, (float)record[prefix + "_file_size"].AsDouble(), type);
    }

    private void BuildPages()
    {
        if (!GameObject.IsLive || Obj_Templete_Character is null || Trns_Character_Content is null)
            return;
        int index = 0;
        foreach (var character in Json_Album.Items)
        {
            string name = character["name"].AsString();
            // A page is found again by its character's name (Position, Shown), so a nameless
            // character or a repeated name gets no page.
            if (name.Length == 0 || _pages.Any(p => p.Name == name))
                continue;
            // The index advances only for pages really built, so skipped characters leave no gap:
            // if the second of three has no name, the third takes index 1.
            _pages.Add(BuildPage(character, name, index++));
            if (Obj_Templete_Mark is not null && Trns_Mark_Content is not null)
            {
                var mark = Host.Scenes.Instantiate(Obj_Templete_Mark, Trns_Mark_Content);
                mark.Name = name;
                mark.SetActive(true);
                _marks.Add(mark);
            }
        }
        // The templates go; the pager measures its pages from the first real one.
        Remove(Obj_Templete_Character);
        Remove(Obj_Templete_Mark);
        // The content is as wide as all pages side by side, three pages giving three widths, and
        // never narrower than one page even when none was built.
        Trns_Character_Content.Transform.SizeDelta = new(Math.Max(1, _pages.Count) * CharaAlbumTemplate.Width, CharaAlbumTemplate.Height);
        PlaceMarks();
        Position();
        Ctr_ScrollRect?.GameObject.SetActive(true);
        Trns_Mark_Content?.SetActive(true);
        Ctr_Connect?.SetActive(false);
        Built = true;
    }

    private static void Remove(GameObject? template)
    {
        template?.Destroy();
    }

    /// <summary>
    /// Expects the template to hold Info, Info/CharaThum and List/Viewport/Content/Still; the
    /// lookups are not null-checked. The caller makes sure that both the template and the content
    /// exist.
    /// </summary>
    private GameObject BuildPage(JsonNode character, string name, int index)
    {
        var page = Host.Scenes.Instantiate(Obj_Templete_Character!, Trns_Character_Content!);
        page.Name = name;
        page.SetActive(true);
        page.Transform.AnchoredPosition = new(index * CharaAlbumTemplate.Width, 0);
        var info = page.Find("Info")!;
        SetBadge(info.Find("CharaThum")!, character);
        AlbumTiles.Profile(info, character);

        var list = page.Find("List/Viewport/Content")!;
        var template = list.Find("Still")!;
        bool comingSoon = character["coming_soon"].AsBool();
        int n = 0;
        foreach (var entry in character["chapters"].Items)
        {
            // Entries without an id are skipped, and so is an id already recorded, whether on this
            // page or an earlier character's; the first occurrence keeps the tile.
            if (entry["collectionId"].AsString() is not { Length: > 0 } id || _tables.Opened.ContainsKey(id))
                continue;
            var tile = Host.Scenes.Instantiate(template, list);
            tile.Name = id;
            tile.SetActive(true);
            // Two columns, filled row by row. The fourth tile (n = 3) gets column 3 % 2 = 1 and
            // row 3 / 2 = 1, so it sits one tile width plus 30 further right and one tile height
            // plus 20 down.
            tile.Transform.AnchoredPosition = new(30 + n % 2 * (AlbumTemplate.TileWidth + 30), -(n / 2) * (AlbumTemplate.TileHeight + 20));
            n++;
            // Fill calls the ShowStored lambda at once, and only for an opened entry with a still
            // whose character is not coming soon; the other two lambdas run on clicks and pass the
            // tile, whose name is the id.
            var type = AlbumTiles.Fill(tile, entry, comingSoon, (stillObj, still) => ShowStored(id, entry, stillObj, still),
                () => OnClick_StillBtn(tile), () => OnClick_ReadBtn(tile));
            // Recording the id is also what makes the duplicate check above work for later
            // entries.
            _tables.Record(id, entry, type);
        }
        Remove(template);
        // Here n is the number of tiles, and (n + 1) / 2 rounds up to whole rows: five tiles need
        // three. An empty list keeps the height of one row.
        list.Transform.SizeDelta = new(CharaAlbumTemplate.Width, Math.Max(1, (n + 1) / 2) * (AlbumTemplate.TileHeight + 20));
        return page;
    }

    // Not public: the mosaic badge. A badge that is missing or cannot be read shows the plain "no image" face.
    private void SetBadge(GameObject badge, JsonNode character)
    {
        if (badge.GetComponent<RawImage>() is not { } image)
            return;
        bool isPublic = character["is_public"].AsBool();
        bool comingSoon = character["coming_soon"].AsBool();
        var texture = Stored(character[isPublic ? "character_badge_file_name" : "character_mosaic_badge_file_name"].AsString());
        image.Texture = texture;
        // No picture gives the soft face, a public character still to come gets the tint, and
        // anything else, the mosaic badge included, is drawn in its own colours. The badge's first
        // child appears only in the tinted case.
        image.Color = texture is null ? AppTheme.Theme.Soft : isPublic && comingSoon ? AlbumCtr.ComingSoonTint : Color.White;
        badge.GetChild(0).SetActive(texture is not null && isPublic && comingSoon);
    }

    /// <summary>
    /// A GIF that cannot be played is not given up at once: the same file is then tried as a plain
    /// picture, and only when that fails too does the tile lose its click.
    /// </summary>
    private void ShowStored(string id, JsonNode entry, GameObject stillObj, RawImage still)
    {
        if (entry["still_file_type"].AsString() == "image/gif" && PlayStoredGif(entry["still_file_name"].AsString(), stillObj, still))
            return;
        var texture = Stored(entry["still_file_name"].AsString());
        if (texture is null)
        {
            // Missing or unreadable: the "no image" face, and nothing to enlarge.
            still.Color = AppTheme.Theme.Soft;
            if (stillObj.GetComponent<Button>() is { } button)
                button.Interactable = false;
            return;
        }
        _stills[id] = texture;
        still.Texture = texture;
        still.Color = Color.White;
    }

    // An animated still plays in its tile from the stored file, at its frames' own delays; its player owns the frames.
    private bool PlayStoredGif(string file, GameObject stillObj, RawImage still)
    {
        // The name comes from the server's record and is joined to a folder path below, so it is
        // checked before the path is built.
        if (file.Length == 0 || !ResourceFolders.IsSafeName(file))
            return false;
        string path = ResourceFolders.PathOf(Host.Application.DataPath, ResourceType.Album) + file;
        byte[] bytes;
        try
        {
            bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
        }
        catch (IOException)
        {
            // Returning false sends ShowStored on to its plain picture attempt instead of breaking
            // off the building of the page.
            return false;
        }
        if (!GifDecoder.TryDecode(bytes, out var gif, out _) || gif.Frames.Count == 0)
            return false;
        var player = stillObj.AddComponent<GifPlayerCtr>();
        // Textures and delays are both made from the decoded frames in the same order, so delay i
        // belongs to frame i.
        player.Play(still, gif.CreateTextures(file, TextureFilter.Bilinear), [.. gif.Frames.Select(f => f.DelayMs)], gif.LoopCount, gif.Width, gif.Height);
        still.Color = Color.White;
        return true;
    }

    /// <summary>
    /// Passes _textures along, the list whose pictures OnDestroy destroys.
    /// </summary>
    private Texture? Stored(string file) => AlbumPictures.Stored(Host, ResourceType.Album, file, _textures);

    private void PlaceMarks()
    {
        float step = CharaAlbumTemplate.DotSize + CharaAlbumTemplate.DotGap;
        // The row is centred: n dots have n - 1 gaps, so one gap is taken off n steps. Three dots
        // span three sizes and two gaps, and half of the remaining width goes to the left.
        float left = (CharaAlbumTemplate.Width - (_marks.Count * step - CharaAlbumTemplate.DotGap)) / 2;
        for (int i = 0; i < _marks.Count; i++)
            _marks[i].Transform.AnchoredPosition = new(left + i * step, 0);
    }

    // The page of Name_Chara, else the first; then the dots.
    private void Position()
    {
        // FindIndex gives -1 when no page has the wanted name, and Max turns that into the first
        // page.
        int index = Math.Max(0, _pages.FindIndex(p => p.Name == Name_Chara && Name_Chara.Length > 0));
        if (Ctr_ScrollRect is not null)
        {
            // Page and offset must agree: the third page (index 2) is pageIndex -2 with the
            // content moved left by two page widths.
            Ctr_ScrollRect.pageIndex = Ctr_ScrollRect.prevPageIndex = -index;
            Ctr_ScrollRect.pageWidth = CharaAlbumTemplate.Width;
            Ctr_ScrollRect.ReSet_Content_Position(-CharaAlbumTemplate.Width * index);
        }
        UpdateMarks();
    }

    /// <summary>Lights the dot of the page shown.</summary>
    public void UpdateMarks()
    {
        for (int i = 0; i < _marks.Count; i++)
        {
            if (_marks[i].GetComponent<Image>() is { } dot)
                dot.Color = -i == PageIndex ? AppTheme.Theme.Accent : AppTheme.Theme.Soft;
        }
    }

    /// <summary>
    /// Nothing changes while a page is under way, since the dots are recoloured in OnPageSettled.
    /// </summary>
    public void OnPageMoving(int page)
    {
    }

    /// <summary>
    /// Must run after each slide MovePage starts, because it alone releases _moving. The dots
    /// follow PageIndex, not the argument.
    /// </summary>
    public void OnPageSettled(int page)
    {
        _moving = false;
        UpdateMarks();
    }

    /// <summary>Turns <paramref name="step"/> pages (1 = to the right); the dots follow once the page settles.</summary>
    public void MovePage(int step)
    {
        if (Ctr_ScrollRect?.Content is not { } content || _pages.Count == 0 || _moving)
            return;
        // A step to the right lowers the index. With three pages the range is -2 to 0: from -1 a
        // step of 1 gives -2, and another would give -3, is clamped back to -2 and ends below as
        // no move.
        int target = Math.Clamp(PageIndex - step, 1 - _pages.Count, 0);
        if (target == PageIndex)
            return;
        // Set only after the no-move check; set earlier, a turn at either end would block all
        // later ones, as no slide would follow to release it.
        _moving = true;
        // The index changes before the slide starts, so PageIndex and Shown already report the
        // target page while the content is still moving.
        Ctr_ScrollRect.pageIndex = Ctr_ScrollRect.prevPageIndex = target;
        PageSnap.Slide(Host, content, target, CharaAlbumTemplate.Width, this, () => OnPageSettled(target));
    }

    /// <summary>
    /// A locked entry opens the popup, a loaded picture is enlarged, and otherwise the tile's GIF
    /// frames are used; an opened tile with neither does nothing. The id is stored first because
    /// GoToChapter needs it once the popup is answered.
    /// </summary>
    public void OnClick_StillBtn(GameObject tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        string id = ID_Choice_Collection = tile.Name;
        if (!Tbl_Opened.GetValueOrDefault(id))
            AlbumTiles.AskLocked(Ctr_CommonPopup, Tbl_Accessible_Chapter.GetValueOrDefault(id), "album_cgs_lock", GoToChapter);
        else if (_stills.TryGetValue(id, out var picture))
            Ctr_Expansion?.Show(picture, fullScreenTap: true);
        else if (tile.GetChild(0).GetComponent<GifPlayerCtr>() is { m_gifTextureList: { Count: > 0 } frames } gif && Ctr_Expansion is { Player: { } player }
            && Ctr_Expansion.Obj_Popup?.Find("Image")?.GetComponent<RawImage>() is { } big)
        {
            // The enlargement shows the tile's frames; the tile keeps them.
            player.SetUp_GifResource(big, frames, gif.loopCount, gif.width, gif.height);
            // No picture is passed, as the image has just been given the tile's frames.
            Ctr_Expansion.Show(null, fullScreenTap: false);
        }
    }

    /// <summary>The opened stills of the page shown that can be enlarged, in tile order.</summary>
    public IReadOnlyList<string> Enlargeable() =>
        _pages.Count == 0 ? [] : [.. ShownTiles().Where(t => Tbl_Opened.GetValueOrDefault(t.Name)
            && (_stills.ContainsKey(t.Name) || t.GetChild(0).GetComponent<GifPlayerCtr>()?.m_gifTextureList is { Count: > 0 })).Select(t => t.Name)];

    /// <summary>
    /// Needs at least one page, since Math.Clamp throws when its upper bound is -1; Enlargeable
    /// checks this first. Children waiting to be destroyed, such as the tile template, and inactive
    /// ones are left out.
    /// </summary>
    private IEnumerable<GameObject> ShownTiles()
    {
        var list = _pages[Math.Clamp(-PageIndex, 0, _pages.Count - 1)].Find("List/Viewport/Content");
        return list is null ? [] : Enumerable.Range(0, list.ChildCount).Select(list.GetChild).Where(t => !t.IsDestroyPending && t.ActiveSelf);
    }

    /// <summary>
    /// Works for an opened entry only if it has an extra scenario; without one, or once the album
    /// is closing, the click has no effect.
    /// </summary>
    public void OnClick_ReadBtn(GameObject tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        string id = ID_Choice_Collection = tile.Name;
        if (!Tbl_Opened.GetValueOrDefault(id))
        {
            AlbumTiles.AskLocked(Ctr_CommonPopup, Tbl_Accessible_Chapter.GetValueOrDefault(id), "album_scenario_lock", GoToChapter);
            return;
        }
        string scenario = Tbl_ExScenarioID.GetValueOrDefault(id, "");
        if (scenario.Length == 0 || _closing)
            return;
        // At the story's end the reader comes back here, on the same character.
        SessionState.Current.AlbumExScenario_Return = nameof(SubCanvasCtr.SubPopup.CharaAlbum);
        // Name_Chara lives in the session state, so it outlasts this component and Position can
        // find the same page when the album is built again.
        Name_Chara = Shown;
        ExScenarioStartCtr.Start(GameObject, scenario);
    }

    /// <summary>
    /// The answer to the locked popup. It opens the book page at the entry's chapter, counted from
    /// 0 (chapter 3 opens index 2), and then closes the album.
    /// </summary>
    private void GoToChapter()
    {
        AlbumTiles.GoToChapter(Ctr_CommonPopup, Ctr_SubCanvas, _tables, ID_Choice_Collection);
        Close();
    }

    public void OnClick_CloseBtn() => Close();

    private void Close()
    {
        // AlbumTiles.Close renames and destroys the object, so it must run only once, though
        // buttons, keys and an empty reply can all lead here.
        if (!_closing)
            _closing = AlbumTiles.Close(GameObject);
    }

    // Desktop keys: Escape closes the question, full screen, the enlargement, then the album; the arrows turn pages, or move through the enlarged stills.
    protected override void Update()
    {
        // The order matters: CloseQuestion acts on Escape itself, and returning when it did keeps
        // the same key press from also closing the enlargement or the album.
        if (!Built || _closing || AlbumTiles.CloseQuestion(Host, Ctr_CommonPopup) || !PopupKeys.IsTopmost(GameObject))
            return;
        var input = Host.Input;
        var expansion = Ctr_Expansion;
        // Keys carries out closing and page turning itself and returns an id only when the
        // enlargement should move to another still.
        if (AlbumTiles.Keys(input, expansion, OnClick_CloseBtn, MovePage, Enlargeable, ID_Choice_Collection) is { } next && expansion is not null)
        {
            ID_Choice_Collection = next;
            // The id was just taken from Enlargeable on this same page, so First finds its tile. A
            // file typed as GIF that was loaded as a plain picture has no player, and ShowInPlace
            // then uses the picture.
            AlbumTiles.ShowInPlace(expansion, ShownTiles().First(t => t.Name == next), _tables.ImageType.GetValueOrDefault(next) == AlbumCtr.ImageType.gif,
                _stills.GetValueOrDefault(next));
        }
    }

    protected override void OnDestroy()
    {
        // The enlargement may be showing frames that belong to a tile's player, so it lets go of
        // them before the tiles' players are cleared.
        Ctr_Expansion?.Player?.Clear();
        foreach (var page in _pages)
        {
            foreach (var player in page.GetComponentsInChildren<GifPlayerCtr>())
                player.Clear();
        }
        foreach (var texture in _textures)
            texture.Destroy();
        // The pictures in _stills also came through Stored, so that table is only emptied and not
        // destroyed a second time.
        _textures.Clear();
        _stills.Clear();
    }
}
