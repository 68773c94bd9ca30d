using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Novel;

/// <summary>
/// The reader's view of the novel page: the interface hidden to look at the picture (H, right click, the pad's
/// left face button), screenshots (S or F12), the reader's text look, and the blurred background beside a wide window.
/// </summary>
public sealed class NovelViewCtr : Component
{
    /// <summary>What hiding takes away: the text window, the buttons and the choices.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<string> HiddenParts = ["TextBox", "UI", "Choice", "CallChoice"];

    /// <summary>Seconds the "saved to" note stays.</summary>
    public const float ToastSeconds = 3.5f;

    public GameObject? Obj_UnhideArea;
    public GameObject? Obj_Toast;
    public Text? Text_Toast;

    private readonly List<TransparencyGroup> _groups = [];
    private NovelDataManager? _mng;
    private NovelTextCtr? _text;
    private bool _hidden;
    private long _shownAgainFrame = -1;
    private double _toastUntil;
    private ReaderSettings? _lookOf;
    private int _lookVersion = -1;
    private readonly SideBackdrop _sides = new();

    /// <summary>Whether the interface is hidden (also for the rest of the frame that brought it back, so that the
    /// tap or key that did so is not read as a move on).</summary>
    public bool InterfaceHidden => _hidden || _shownAgainFrame == Host.Time.FrameCount;

    /// <summary>Whether the interface is hidden now.</summary>
    public bool Hidden => _hidden;

    /// <summary>The last screenshot's file, or null.</summary>
    public string? LastShot { get; private set; }

    protected override void Awake()
    {
        foreach (string name in HiddenParts)
        {
            if (GameObject.FindChild(name) is not { } part)
                continue;
            _groups.Add(part.GetComponent<TransparencyGroup>() ?? part.AddComponent<TransparencyGroup>());
        }
        Obj_UnhideArea?.GetComponent<Button>()?.OnClick.AddListener(ShowInterface);
        Obj_UnhideArea?.SetActive(false);
        Obj_Toast?.SetActive(false);
    }

    protected override void Start()
    {
        _mng = GetComponent<NovelDataManager>();
        _text = GetComponent<NovelTextCtr>();
    }

    protected override void Update()
    {
        FollowSettings();
        FollowSpeaker();
        _sides.Follow(Host, GetComponent<NovelBgCtr>()?.BgImg);
        SpreadText();
        if (Obj_Toast is { ActiveSelf: true } && Host.Time.SinceStart >= _toastUntil)
            Obj_Toast.SetActive(false);
        ReadInput(Host.Input);
    }

    protected override void OnDisable() => LeaveWindow();

    protected override void OnDestroy() => LeaveWindow();

    private void LeaveWindow()
    {
        _sides.Clear(Host);
        if (_spread > 0)
            Host.Window.DrawBeyondDesign = false;
        _spread = 0;
    }

    /// <summary>Design units the text window reaches past each side of the page (0 in a portrait window).</summary>
    public float TextSpread => _spread;

    /// <summary>The most the text window spreads past each side of the page, in design units.</summary>
    public const float MaxSpread = 420;

    private float _spread;
    private float? _boxWidth;

    // In a landscape window the text window may take the room beside the page (its own setting); the rest stays in the column.
    private void SpreadText()
    {
        if (GameObject.FindChild("TextBox")?.FindChild("SelifTextBox") is not { } box)
            return;
        _boxWidth ??= box.Transform.SizeDelta.X;
        var (width, height) = Host.Window.Size;
        float designWidth = Host.Settings.DesignWidth, designHeight = Host.Settings.DesignHeight;
        // The window's width in design units when the page fills its height.
        float across = height > 0 ? width * designHeight / height : designWidth;
        float spread = GameData.Reader.WideText && across > designWidth * 1.1f ? MathF.Min((across - designWidth) / 2 - 24, MaxSpread) : 0;
        spread = MathF.Max(0, MathF.Round(spread));
        if (spread == _spread)
            return;
        _spread = spread;
        box.Transform.SizeDelta = box.Transform.SizeDelta with { X = _boxWidth.Value + 2 * spread };
        var overhang = box.GetComponent<Overhang>() ?? box.AddComponent(new Overhang { Grow = 60 }); // the name plate sits on the top edge
        overhang.Enabled = spread > 0;
        Host.Window.DrawBeyondDesign = spread > 0;
        // The page's tap area ends at the column: the spread window takes the taps that land on it.
        if (box.FindChild("Image") is { } window && window.GetComponent<Image>() is { } image)
        {
            image.RaycastTarget = spread > 0;
            var relay = window.GetComponent<TapRelay>() ?? window.AddComponent(new TapRelay());
            relay.Target = GameObject.FindChild("NextActionArea")?.GetComponent<Button>();
        }
        _text?.RestartMarkBob();
    }

    /// <summary>Hides the text window, the buttons and the choices; the picture stays.</summary>
    public void HideInterface()
    {
        if (_hidden)
            return;
        _hidden = true;
        foreach (var group in _groups)
        {
            group.Alpha = 0;
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
        Obj_UnhideArea?.SetActive(true);
    }

    /// <summary>Brings the interface back.</summary>
    public void ShowInterface()
    {
        if (!_hidden)
            return;
        _hidden = false;
        _shownAgainFrame = Host.Time.FrameCount;
        foreach (var group in _groups)
        {
            group.Alpha = 1;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }
        Obj_UnhideArea?.SetActive(false);
    }

    private void FollowSettings()
    {
        var reader = GameData.Reader;
        if (ReferenceEquals(reader, _lookOf) && reader.Version == _lookVersion)
            return;
        _lookOf = reader;
        _lookVersion = reader.Version;
        _text?.ApplyReaderLook();
    }

    private string _focusKey = "";

    // The portraits follow who speaks; worked out again only when the speaker, the voice or a portrait changes.
    private void FollowSpeaker()
    {
        if (_mng?.Chara_Ctr is not { } chara)
            return;
        string speaker = _mng.Name_str;
        string voice = _mng.ViewScript_Scenes["voice"]["id"].AsString();
        string slots = string.Join("|", chara.SlotNames);
        string key = GameData.Reader.SpeakerFocus + "|" + speaker + "|" + voice + "|" + slots;
        if (key == _focusKey)
            return;
        string first = _mng.User_FirstName, last = _mng.User_LastName;
        bool hero = speaker.Length > 0 && (speaker == first || speaker == last || speaker == last + " " + first || speaker == first + " " + last
            || speaker == last + first || speaker.Contains("%first_name%", StringComparison.Ordinal));
        // One face changed since the last speaker as someone other than the hero begins to speak: most likely theirs.
        if (speaker != _focusSpeaker)
        {
            if (!hero && speaker.Length > 0 && _focusSlots.Length == 3)
            {
                var changed = Enumerable.Range(0, 3).Where(i => chara.SlotNames[i].Length > 0 && chara.SlotNames[i] != _focusSlots[i]).ToList();
                if (changed.Count == 1)
                    chara.Learn(speaker, chara.SlotNames[changed[0]]);
            }
            _focusSpeaker = speaker;
            _focusSlots = [.. chara.SlotNames];
        }
        _focusKey = key;
        chara.FocusOn(speaker, hero, voice);
    }

    private string _focusSpeaker = "";
    private string[] _focusSlots = ["", "", ""];

    private void ReadInput(InputState input)
    {
        if (!ReadsInput())
            return;
        string typed = input.TypedText;
        bool shot = input.IsKeyPressed(Key.F12) || typed.Contains('s', StringComparison.OrdinalIgnoreCase);
        bool toggle = input.SecondaryClicked || typed.Contains('h', StringComparison.OrdinalIgnoreCase)
            || (GameData.Reader.Gamepad && input.IsPadPressed(PadButton.West));
        if (shot)
            TakeScreenshot();
        if (_hidden)
        {
            // Whatever a reader presses to read on brings the text back first.
            if (toggle || input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space) || input.IsKeyPressed(Key.Escape)
                || input.Wheel.Y != 0 || (GameData.Reader.Gamepad && (input.IsPadPressed(PadButton.South) || input.IsPadPressed(PadButton.East))))
                ShowInterface();
            return;
        }
        if (toggle)
            HideInterface();
    }

    // Only the reader's own page: no popup, backlog, ending or name field over it.
    private bool ReadsInput()
    {
        if (_mng is null || !GameObject.ActiveInHierarchy)
            return false;
        if (Host.Events.Focused is not null)
            return false;
        if (GetComponent<NovelLogCtr>() is { IsOpen: true })
            return false;
        if (_mng.EndClear_Ctr?.Obj_Popup is { ActiveSelf: true })
            return false;
        if (GameObject.FindChild("ExScenarioOffer") is { ActiveSelf: true } || GameObject.FindChild("EpilogueOffer") is { ActiveSelf: true })
            return false;
        return _mng.Sub_Canvas_Ctr is not { } sub || !Enumerable.Range(0, sub.ChildCount).Any(i => sub.GetChild(i).ActiveSelf);
    }

    /// <summary>Saves what the window shows as a PNG in the reader's pictures folder, and says where.</summary>
    public void TakeScreenshot()
    {
        string path = Zorva.Engine.Platform.PicturesFolder.NewShotPath(Host.Application.PicturesPath, "zorva", Host.WallClock.GetLocalNow().DateTime, File.Exists);
        Host.Window.CaptureScreen(path, problem =>
        {
            if (problem is null)
            {
                LastShot = path;
                Host.Log.Info("Screenshot saved: " + path);
                Toast(GameData.UI_Label("reader_screenshot_saved").Replace("{0}", path, StringComparison.Ordinal));
            }
            else
            {
                Host.Log.Warning("Screenshot not saved: " + problem);
                Toast(GameData.UI_Label("reader_screenshot_failed").Replace("{0}", problem, StringComparison.Ordinal));
            }
        });
    }

    private void Toast(string message)
    {
        if (Obj_Toast is null || Text_Toast is null)
            return;
        Text_Toast.Value = message;
        Obj_Toast.SetActive(true);
        _toastUntil = Host.Time.SinceStart + ToastSeconds;
    }

    /// <summary>Shown for tests and the log: the toast's text, or empty.</summary>
    public string ToastText => Obj_Toast is { ActiveSelf: true } ? Text_Toast?.Value ?? "" : "";
}
