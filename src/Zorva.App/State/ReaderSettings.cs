using System.Globalization;
using Zorva.Engine.Json;

namespace Zorva.App.State;

/// <summary>
/// The reader's desktop settings, kept in the save file under "reader". Every value has a default that plays a chapter
/// exactly as before; values out of range are clamped, values of the wrong kind fall back to the default, and each such
/// repair is reported in <see cref="Problems"/>.
/// </summary>
/// <remarks>
/// To add a setting: a property with its default, one line in <see cref="Read"/> and one in <see cref="Write"/>.
/// </remarks>
public sealed class ReaderSettings
{
    /// <summary>The three text sizes.</summary>
    public enum TextSizeStep
    {
        Normal = 0,
        Large = 1,
        Larger = 2,
    }

    /// <summary>What skip passes over: only lines this user has read, or every line.</summary>
    public enum SkipKind
    {
        Read = 0,
        All = 1,
    }

    /// <summary>Text reveal speed, 0 (slowest) to 100 (the whole line at once); 50 is the classic 0.03 s a character.</summary>
    public int TextSpeed { get; set; } = 50;

    /// <summary>Seconds a complete line waits before auto mode moves on.</summary>
    public double AutoDelaySeconds { get; set; } = DefaultAutoDelay;

    /// <summary>Volumes, 0 to 100.</summary>
    public int MusicVolume { get; set; } = 100;

    public int EffectsVolume { get; set; } = 100;

    public int VoiceVolume { get; set; } = 100;

    /// <summary>Whether the window fills the screen.</summary>
    public bool FullScreen { get; set; }

    public TextSizeStep TextSize { get; set; }

    /// <summary>Opacity of the text window, 20 to 100 percent of its own colour.</summary>
    public int WindowOpacity { get; set; } = 100;

    /// <summary>A plain black text window with white text and a light border, whatever the line's kind.</summary>
    public bool HighContrast { get; set; }

    /// <summary>No shakes or slides; flashes become soft fades.</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>Portraits of characters who are not speaking are dimmed, and portraits fade in and out.</summary>
    public bool SpeakerFocus { get; set; }

    /// <summary>In a landscape window, the scene's background blurred and dimmed at the sides instead of bars.</summary>
    public bool WideBackdrop { get; set; }

    /// <summary>In a landscape window, the text window spreads past the page into the room beside it.</summary>
    public bool WideText { get; set; }

    /// <summary>Whether a gamepad reads the story.</summary>
    public bool Gamepad { get; set; } = true;

    /// <summary>What Tab, the skip button and Ctrl pass over.</summary>
    public SkipKind SkipMode { get; set; } = SkipKind.Read;

    /// <summary>The readers' auto mode pace: 1 is the standard delay for a line's length, 2 halves it.</summary>
    public double AutoSpeed { get; set; } = 1;

    /// <summary>The readers' auto mode lets a line's voice finish before its delay starts.</summary>
    public bool AutoWaitVoice { get; set; } = true;

    /// <summary>The backlog's rows offer to go back to their line.</summary>
    public bool Rollback { get; set; } = true;

    /// <summary>Whether the novel page shows its backlog button; null lets the build decide (shown in builds that are
    /// not release builds), as the page did before the reader could choose.</summary>
    public bool? BacklogButton { get; set; }

    /// <summary>Whether the backlog button is shown in a build that is or is not a release build.</summary>
    public bool BacklogButtonShown(bool releaseBuild) => BacklogButton ?? !releaseBuild;

    /// <summary>The home page offers the chapter in progress.</summary>
    public bool ContinueOnHome { get; set; } = true;

    public const double MinAutoSpeed = 0.5;
    public const double MaxAutoSpeed = 2;

    /// <summary>The speeds the settings offer, slow to fast.</summary>
    public static ReadOnlySpan<double> AutoSpeeds => [0.5, 0.75, 1, 1.5, 2];

    public const double DefaultAutoDelay = 2.0;
    public const double MinAutoDelay = 0.5;
    public const double MaxAutoDelay = 10;
    public const int MinWindowOpacity = 20;

    /// <summary>Counts changes, so that pages showing the settings can follow them without a subscription to undo.</summary>
    public int Version { get; private set; }

    /// <summary>What the last <see cref="Read"/> had to repair, one line each (empty when all was well).</summary>
    public IReadOnlyList<string> Problems { get; private set; } = [];

    /// <summary>Tells the pages that a value changed.</summary>
    public void Touch() => Version++;

    /// <summary>Seconds one character takes to appear at <see cref="TextSpeed"/>; 0 shows the line at once.</summary>
    public float CharacterSeconds => TextSpeed >= 100 ? 0 : (float)(0.03 * Math.Pow(3, (50 - TextSpeed) / 50.0));

    /// <summary>Text size factor of <see cref="TextSize"/>.</summary>
    public float TextScale => TextSize switch
    {
        TextSizeStep.Large => 1.2f,
        TextSizeStep.Larger => 1.45f,
        _ => 1f,
    };

    /// <summary>Whether every value is its default (the save file then needs no "reader" object).</summary>
    public bool IsDefault => Write().ToJson() == new ReaderSettings().Write().ToJson();

    /// <summary>Settings read from the save file's "reader" object; a missing or broken one gives the defaults.</summary>
    public static ReaderSettings Read(JsonNode? json)
    {
        var settings = new ReaderSettings();
        var problems = new List<string>();
        if (json is null || json.Kind is JsonKind.Missing or JsonKind.Null)
            return settings;
        if (!json.IsObject)
        {
            settings.Problems = ["\"reader\" is not an object; the defaults apply"];
            return settings;
        }
        var r = new Reader(json, problems);
        settings.TextSpeed = r.Int("text_speed", settings.TextSpeed, 0, 100);
        settings.AutoDelaySeconds = r.Number("auto_delay", settings.AutoDelaySeconds, MinAutoDelay, MaxAutoDelay);
        settings.MusicVolume = r.Int("music_volume", settings.MusicVolume, 0, 100);
        settings.EffectsVolume = r.Int("effects_volume", settings.EffectsVolume, 0, 100);
        settings.VoiceVolume = r.Int("voice_volume", settings.VoiceVolume, 0, 100);
        settings.FullScreen = r.Bool("full_screen", settings.FullScreen);
        settings.TextSize = (TextSizeStep)r.Int("text_size", (int)settings.TextSize, 0, 2);
        settings.WindowOpacity = r.Int("window_opacity", settings.WindowOpacity, MinWindowOpacity, 100);
        settings.HighContrast = r.Bool("high_contrast", settings.HighContrast);
        settings.ReduceMotion = r.Bool("reduce_motion", settings.ReduceMotion);
        settings.SpeakerFocus = r.Bool("speaker_focus", settings.SpeakerFocus);
        settings.WideBackdrop = r.Bool("wide_backdrop", settings.WideBackdrop);
        settings.Gamepad = r.Bool("gamepad", settings.Gamepad);
        settings.WideText = r.Bool("wide_text", settings.WideText);
        settings.SkipMode = r.Bool("skip_all", settings.SkipMode == SkipKind.All) ? SkipKind.All : SkipKind.Read;
        settings.AutoSpeed = r.Number("auto_speed", settings.AutoSpeed, MinAutoSpeed, MaxAutoSpeed);
        settings.AutoWaitVoice = r.Bool("auto_wait_voice", settings.AutoWaitVoice);
        settings.Rollback = r.Bool("rollback", settings.Rollback);
        settings.ContinueOnHome = r.Bool("continue_on_home", settings.ContinueOnHome);
        // A value of the wrong kind leaves the choice to the build, as a missing one does.
        var backlog = json["backlog_button"];
        if (backlog.Kind == JsonKind.Bool)
            settings.BacklogButton = backlog.AsBool();
        else if (json.HasKey("backlog_button"))
            problems.Add("backlog_button: " + backlog.ToJson() + " is not true or false; the build decides");
        settings.Problems = problems;
        return settings;
    }

    /// <summary>The "reader" object of the save file.</summary>
    public JsonNode Write()
    {
        var json = JsonNode.NewObject();
        json.Set("text_speed", TextSpeed);
        json.Set("auto_delay", Math.Round(AutoDelaySeconds, 2));
        json.Set("music_volume", MusicVolume);
        json.Set("effects_volume", EffectsVolume);
        json.Set("voice_volume", VoiceVolume);
        json.Set("full_screen", FullScreen);
        json.Set("text_size", (int)TextSize);
        json.Set("window_opacity", WindowOpacity);
        json.Set("high_contrast", HighContrast);
        json.Set("reduce_motion", ReduceMotion);
        json.Set("speaker_focus", SpeakerFocus);
        json.Set("wide_backdrop", WideBackdrop);
        json.Set("gamepad", Gamepad);
        json.Set("wide_text", WideText);
        json.Set("skip_all", SkipMode == SkipKind.All);
        json.Set("auto_speed", Math.Round(AutoSpeed, 2));
        json.Set("auto_wait_voice", AutoWaitVoice);
        json.Set("rollback", Rollback);
        json.Set("continue_on_home", ContinueOnHome);
        if (BacklogButton is { } backlog)
            json.Set("backlog_button", backlog);
        return json;
    }

    /// <summary>Puts values set in code back in range (a slider or a test may overshoot).</summary>
    public void Clamp()
    {
        TextSpeed = Math.Clamp(TextSpeed, 0, 100);
        AutoDelaySeconds = double.IsFinite(AutoDelaySeconds) ? Math.Clamp(AutoDelaySeconds, MinAutoDelay, MaxAutoDelay) : DefaultAutoDelay;
        MusicVolume = Math.Clamp(MusicVolume, 0, 100);
        EffectsVolume = Math.Clamp(EffectsVolume, 0, 100);
        VoiceVolume = Math.Clamp(VoiceVolume, 0, 100);
        TextSize = (TextSizeStep)Math.Clamp((int)TextSize, 0, 2);
        WindowOpacity = Math.Clamp(WindowOpacity, MinWindowOpacity, 100);
        AutoSpeed = double.IsFinite(AutoSpeed) ? Math.Clamp(AutoSpeed, MinAutoSpeed, MaxAutoSpeed) : 1;
    }

    private readonly struct Reader(JsonNode json, List<string> problems)
    {
        public int Int(string key, int fallback, int min, int max) => (int)Math.Round(Number(key, fallback, min, max));

        public double Number(string key, double fallback, double min, double max)
        {
            if (!json.HasKey(key))
                return fallback;
            var node = json[key];
            if (!node.TryGetDouble(out double value) || !double.IsFinite(value) || node.IsString)
            {
                problems.Add($"{key}: {Shown(node)} is not a number; {fallback.ToString(CultureInfo.InvariantCulture)} is used");
                return fallback;
            }
            if (value < min || value > max)
            {
                double clamped = Math.Clamp(value, min, max);
                problems.Add($"{key}: {value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}–{max.ToString(CultureInfo.InvariantCulture)}; {clamped.ToString(CultureInfo.InvariantCulture)} is used");
                return clamped;
            }
            return value;
        }

        public bool Bool(string key, bool fallback)
        {
            if (!json.HasKey(key))
                return fallback;
            var node = json[key];
            if (node.Kind == JsonKind.Bool)
                return node.AsBool(fallback);
            problems.Add($"{key}: {Shown(node)} is not true or false; {(fallback ? "true" : "false")} is used");
            return fallback;
        }

        private static string Shown(JsonNode node)
        {
            string text = node.ToJson();
            return text.Length > 40 ? text[..40] + "…" : text;
        }
    }
}
