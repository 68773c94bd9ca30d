/*
 * Drives the reading settings from two tables, sliders and switches, whose row names double as
 * object names in the page's tree. BindReaderRows, called from Start, finds each widget, shows the
 * stored value and subscribes to it. A change is written straight into GameData.Reader and then
 * passes through ReaderChanged, which clamps it and marks it unsaved. Update saves once no slider
 * is pressed, and OnDestroy saves what is still waiting. The version in _windowSeen lets Update
 * tell changes made elsewhere from the page's own.
 */
using System.Collections.Immutable;
using System.Globalization;
using Zorva.App.State;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

// The reading settings: each acts at once on the novel page, the sound and the window, and is saved when let go.
public sealed partial class SettingCtr
{
    /// <summary>A slider row: its object name, word key, range, and how it reads and writes the settings.</summary>
    public sealed record SliderRow(string Name, string Key, int Min, int Max, Func<ReaderSettings, int> Get, Action<ReaderSettings, int> Set, Func<int, string> Shown);

    /// <summary>
    /// Ends in a slash so that a row name can follow: "TextSpeed" leads to its "TextSpeed/Slider"
    /// and "TextSpeed/Value".
    /// </summary>
    private const string Content = "List/ScrollView/Viewport/Content/";

    /// <summary>The slider rows, top to bottom.</summary>
    public static readonly ImmutableArray<SliderRow> ReaderSliders =
    [
        new("TextSpeed", "setting_text_speed", 0, 100, r => r.TextSpeed, (r, v) => r.TextSpeed = v, Number),
        // Tenths of a second, so that the bar moves in steps a reader can hit.
        new("AutoDelay", "setting_auto_delay", (int)(ReaderSettings.MinAutoDelay * 10), (int)(ReaderSettings.MaxAutoDelay * 10),
            r => (int)Math.Round(r.AutoDelaySeconds * 10), (r, v) => r.AutoDelaySeconds = v / 10.0, Seconds),
        new("MusicVolume", "setting_music_volume", 0, 100, r => r.MusicVolume, (r, v) => r.MusicVolume = v, Number),
        new("EffectsVolume", "setting_effects_volume", 0, 100, r => r.EffectsVolume, (r, v) => r.EffectsVolume = v, Number),
        new("VoiceVolume", "setting_voice_volume", 0, 100, r => r.VoiceVolume, (r, v) => r.VoiceVolume = v, Number),
        // Percent of the standard pace of the readers' auto mode.
        new("AutoSpeed", "setting_auto_speed", (int)(ReaderSettings.MinAutoSpeed * 100), (int)(ReaderSettings.MaxAutoSpeed * 100),
            r => (int)Math.Round(r.AutoSpeed * 100), (r, v) => r.AutoSpeed = v / 100.0, Times),
        new("TextSize", "setting_text_size", 0, 2, r => (int)r.TextSize, (r, v) => r.TextSize = (ReaderSettings.TextSizeStep)v, SizeName),
        new("WindowOpacity", "setting_window_opacity", ReaderSettings.MinWindowOpacity, 100, r => r.WindowOpacity, (r, v) => r.WindowOpacity = v, Percent),
    ];

    /// <summary>The switch rows: object name and word key.</summary>
    public static readonly ImmutableArray<(string Name, string Key)> ReaderSwitches =
    [
        ("FullScreen", "setting_full_screen"),
        ("SkipAll", "setting_skip_all"),
        ("AutoWaitVoice", "setting_auto_wait_voice"),
        ("BacklogButton", "setting_backlog_button"),
        ("Rollback", "setting_rollback"),
        ("ContinueOnHome", "setting_continue_on_home"),
        ("HighContrast", "setting_high_contrast"),
        ("ReduceMotion", "setting_reduce_motion"),
        ("SpeakerFocus", "setting_speaker_focus"),
        ("WideBackdrop", "setting_wide_backdrop"),
        ("WideText", "setting_wide_text"),
        ("Gamepad", "setting_gamepad"),
    ];

    /// <summary>
    /// Holds only the rows whose slider was found, so readers of it must allow for a missing name.
    /// </summary>
    private readonly Dictionary<string, Slider> _sliders = [];
    private readonly Dictionary<string, Toggle> _switches = [];
    /// <summary>
    /// True while the settings in memory are ahead of the saved ones; ReaderChanged sets it and
    /// SaveReader clears it.
    /// </summary>
    private bool _readerDirty;
    /// <summary>
    /// The Reader.Version this page last took account of.
    /// </summary>
    private int _windowSeen;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows at least one decimal and at most two: 100 gives "×1.0" and 125 gives "×1.25".
    /// </summary>
    private static string Times(int percent) => "×" + (percent / 100.0).ToString("0.0#", CultureInfo.InvariantCulture);

    /// <summary>
    /// The bar counts tenths, so 25 is shown as 2.5 within the translated pattern. Plain
    /// replacement is used, so a pattern without "{0}" is shown as it is rather than failing.
    /// </summary>
    private static string Seconds(int tenths) =>
        GameData.UI_Label("setting_seconds_value").Replace("{0}", (tenths / 10.0).ToString("0.0", CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static string Percent(int value) =>
        GameData.UI_Label("setting_percent_value").Replace("{0}", Number(value), StringComparison.Ordinal);

    /// <summary>
    /// Step 0, and any step without a case, reads as the normal size.
    /// </summary>
    private static string SizeName(int step) => GameData.UI_Label(step switch
    {
        1 => "setting_text_size_large",
        2 => "setting_text_size_larger",
        _ => "setting_text_size_normal",
    });

    /// <summary>
    /// Meant to run once for a page: a second run would subscribe the handlers again, and each
    /// change would then be handled twice.
    /// </summary>
    private void BindReaderRows()
    {
        var reader = GameData.Reader;
        foreach (var row in ReaderSliders)
        {
            // A row missing from the tree is passed over here and stays out of _sliders, so the
            // later passes leave it alone too.
            if (GameObject.Find(Content + row.Name + "/Slider")?.GetComponent<Slider>() is not { } slider)
                continue;
            _sliders[row.Name] = slider;
            // Set before subscribing, so that filling in the stored value does not count as a
            // change and cause a save. The number shown is read back from the slider, so it agrees
            // with the bar.
            slider.Value = row.Get(reader);
            ShowValue(row, (int)slider.Value);
            var bound = row;
            slider.OnValueChanged.Subscribe(value =>
            {
                // GameData.Reader is looked up at each change rather than captured when binding.
                // The cast drops any fraction, so 41.8 is stored as 41.
                bound.Set(GameData.Reader, (int)value);
                ShowValue(bound, (int)value);
                ReaderChanged();
            });
        }
        foreach (var (name, _) in ReaderSwitches)
        {
            if (GameObject.Find(Content + name + "/Toggle")?.GetComponent<Toggle>() is not { } toggle)
                continue;
            _switches[name] = toggle;
            // The silent setter shows the stored state without raising the change event.
            toggle.SetIsOnWithoutNotify(Switch(reader, name));
            string bound = name;
            toggle.OnValueChanged.Subscribe(on =>
            {
                SetSwitch(GameData.Reader, bound, on);
                ReaderChanged();
            });
        }
        // Taken at the end of binding, so the first Update does not mistake the present version
        // for an outside change.
        _windowSeen = reader.Version;
    }

    /// <summary>Whether the switch <paramref name="name"/> is on in <paramref name="reader"/>.</summary>
    public static bool Switch(ReaderSettings reader, string name)
    {
        ArgumentNullException.ThrowIfNull(reader);
        // Two names are not plain flags: "SkipAll" is on only for SkipKind.All, and
        // "BacklogButton" is worked out with the current release. An unknown name reads as off.
        return name switch
        {
            "FullScreen" => reader.FullScreen,
            "SkipAll" => reader.SkipMode == ReaderSettings.SkipKind.All,
            "AutoWaitVoice" => reader.AutoWaitVoice,
            "BacklogButton" => reader.BacklogButtonShown(OrvaneManager.CurrentRelease_Bild),
            "Rollback" => reader.Rollback,
            "ContinueOnHome" => reader.ContinueOnHome,
            "HighContrast" => reader.HighContrast,
            "ReduceMotion" => reader.ReduceMotion,
            "SpeakerFocus" => reader.SpeakerFocus,
            "WideBackdrop" => reader.WideBackdrop,
            "WideText" => reader.WideText,
            "Gamepad" => reader.Gamepad,
            _ => false,
        };
    }

    /// <summary>
    /// The writing side of Switch. A new entry in ReaderSwitches needs a case in both methods, or
    /// it reads as off and its changes are dropped by the default case.
    /// </summary>
    private static void SetSwitch(ReaderSettings reader, string name, bool on)
    {
        switch (name)
        {
            case "FullScreen": reader.FullScreen = on; break;
            // Switching off goes back to SkipKind.Read; there is no third state here.
            case "SkipAll": reader.SkipMode = on ? ReaderSettings.SkipKind.All : ReaderSettings.SkipKind.Read; break;
            case "AutoWaitVoice": reader.AutoWaitVoice = on; break;
            case "BacklogButton": reader.BacklogButton = on; break;
            case "Rollback": reader.Rollback = on; break;
            case "ContinueOnHome": reader.ContinueOnHome = on; break;
            case "HighContrast": reader.HighContrast = on; break;
            case "ReduceMotion": reader.ReduceMotion = on; break;
            case "SpeakerFocus": reader.SpeakerFocus = on; break;
            case "WideBackdrop": reader.WideBackdrop = on; break;
            case "WideText": reader.WideText = on; break;
            case "Gamepad": reader.Gamepad = on; break;
            default: break;
        }
    }

    // The values are words too ("Large", "2.0 s"): written again in a new language.
    private void ShowReaderValues()
    {
        // Called after new words are loaded. The number comes from the slider itself, so only its
        // wording changes.
        foreach (var row in ReaderSliders)
        {
            if (_sliders.TryGetValue(row.Name, out var slider))
                ShowValue(row, (int)slider.Value);
        }
    }

    private void ShowValue(SliderRow row, int value)
    {
        if (GameObject.Find(Content + row.Name + "/Value")?.GetComponent<Text>() is { } text)
            text.Value = row.Shown(value);
    }

    /// <summary>
    /// The order matters: the values are brought into range before Touch, and the version is read
    /// after it, so that Update does not take the page's own change for one from outside. Saving is
    /// left to Update.
    /// </summary>
    private void ReaderChanged()
    {
        GameData.Reader.Clamp();
        GameData.Reader.Touch();
        _windowSeen = GameData.Reader.Version;
        _readerDirty = true;
    }

    protected override void Update()
    {
        // F11 may switch the window while the page is open: the switch shows it.
        if (GameData.Reader.Version != _windowSeen)
        {
            _windowSeen = GameData.Reader.Version;
            // Set silently, since a raised event would write the same value back and mark the
            // settings unsaved.
            if (_switches.TryGetValue("FullScreen", out var full))
                full.SetIsOnWithoutNotify(GameData.Reader.FullScreen);
        }
        // Saved once the reader lets go of a bar, not at every step of a drag.
        if (_readerDirty && !_sliders.Values.Any(s => s.IsPressed))
            SaveReader();
    }

    /// <summary>
    /// Catches a change whose save was still waiting, for instance when the page goes away while a
    /// bar is held.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_readerDirty)
            SaveReader();
    }

    private void SaveReader()
    {
        // Without this reset Update would save again on each frame after the first change.
        _readerDirty = false;
        SaveDataManager.SaveData_Save();
    }
}
