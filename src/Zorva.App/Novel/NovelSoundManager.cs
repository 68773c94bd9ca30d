using Zorva.App.State;
using Zorva.Engine.Audio;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Novel;

/// <summary>Music on two channels with fades and cross-fades, sound effects and the voice of the novel page.</summary>
public sealed partial class NovelSoundManager : Component
{
    public enum Type_BGMChange
    {
        Play = 0,
        Stop = 1,
        CrossFade = 2,
        Fade = 3,
    }

    public enum Type_SETiming
    {
        Start = 0,
        End = 1,
    }

    public GameObject? def_SE;
    public GameObject? objBtn;
    public AudioPlayer def_BGM0 = null!;
    public AudioPlayer def_BGM1 = null!;
    public AudioPlayer def_VOICE = null!;
    public GameObject trnsSe = null!;
    public GameObject? trnsVoice;
    public Dictionary<AudioClip, int> Tbl_SeEndPlay = [];
    public List<string> Tbl_SeEndStop = [];
    public string FilePath_Bgm = "";
    public string FilePath_Se = "";
    public string FilePath_Voice = "";
    public bool flgMute;
    public float FadeSpeed = 0.05f;
    public float CrossFadeSpeed = 0.01f;
    public float FadeWait = 0.1f;

    protected override void Awake()
    {
        string root = Path.Combine(Host.Application.DataPath, "resource", "sound", "adventure");
        FilePath_Bgm = root + "/bgm/";
        FilePath_Se = root + "/se/";
        FilePath_Voice = root + "/voice/";
        def_BGM0.Enabled = true;
        def_BGM1.Enabled = false;
        objBtn?.SetActive(!OrvaneManager.CurrentRelease_Bild);
    }

    /// <summary>The clip named <paramref name="file_name"/> in the session's table of <paramref name="resource_type"/>, or null.</summary>
    public AudioClip? Returen_Clip(string file_name, string resource_type)
    {
        var table = resource_type switch
        {
            "bgm" => GameData.List_BGM,
            "se" => GameData.List_SE,
            "voice" => GameData.List_Voice,
            _ => null,
        };
        if (table is null || file_name is null || !table.TryGetValue(file_name, out var clip))
            return null;
        clip.Name = file_name;
        return clip;
    }

    /// <summary>Silences everything at a move to the next row; music that was playing is held so the next row may go on with it.</summary>
    public void AllStop()
    {
        HoldMusic();
        def_VOICE.Stop();
        for (int i = trnsSe.ChildCount - 1; i >= 0; i--)
        {
            var child = trnsSe.GetChild(i);
            if (child.Name != "def_se")
                child.Destroy();
        }
    }

    /// <summary>Turns mute on or off for the music, the live effects and the voice; the choice is kept for the next start.</summary>
    public void OnClick_MuteBtn()
    {
        SetMute(!flgMute);
        GameData.Sound_Mute = flgMute;
        if (SaveDataManager.File_Path.Length > 0)
            SaveDataManager.SaveData_Save();
    }

    /// <summary>Takes up the mute state kept from an earlier run.</summary>
    public void ApplySavedMute() => SetMute(GameData.Sound_Mute);

    private ReaderSettings? _volumesOf;
    private int _volumesApplied;

    // The reader's volumes act at once, also on sounds already playing.
    protected override void Update()
    {
        if (!ReferenceEquals(GameData.Reader, _volumesOf) || GameData.Reader.Version != _volumesApplied)
            ApplyVolumes();
    }

    /// <summary>Sets every player's level from the reader's music, effects and voice volumes.</summary>
    public void ApplyVolumes()
    {
        var reader = GameData.Reader;
        _volumesOf = reader;
        _volumesApplied = reader.Version;
        float music = reader.MusicVolume / 100f, effects = reader.EffectsVolume / 100f, voice = reader.VoiceVolume / 100f;
        def_BGM0.Gain = music;
        def_BGM1.Gain = music;
        def_VOICE.Gain = voice;
        foreach (var (container, gain) in new[] { (trnsSe, effects), (trnsVoice, voice) })
        {
            for (int i = 0; i < (container?.ChildCount ?? 0); i++)
            {
                if (container!.GetChild(i).GetComponent<AudioPlayer>() is { } player)
                    player.Gain = gain;
            }
        }
    }

    private void SetMute(bool mute)
    {
        flgMute = mute;
        def_BGM0.Mute = flgMute;
        def_BGM1.Mute = flgMute;
        def_VOICE.Mute = flgMute;
        foreach (var container in new[] { trnsSe, trnsVoice })
        {
            for (int i = 0; i < (container?.ChildCount ?? 0); i++)
            {
                var child = container!.GetChild(i);
                if (child.ActiveSelf && child.GetComponent<AudioPlayer>() is { } player)
                    player.Mute = flgMute;
            }
        }
        ShowMute();
    }

    // The button says which state it is in: a struck-through, dimmed note while muted.
    private void ShowMute()
    {
        if (objBtn is null)
            return;
        objBtn.FindChild("Slash")?.SetActive(flgMute);
        if (objBtn.FindChild("Text")?.GetComponent<Text>() is { } note)
            note.Color = note.Color.WithAlpha(flgMute ? 0.45f : 1f);
    }
}
