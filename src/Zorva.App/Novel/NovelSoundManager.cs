using Zorva.App.State;
using Zorva.Engine.Audio;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;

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

    // Channel 0's music was playing when the last tap stopped everything; it is only paused until the next row says.
    private bool _bgm0HeldAtTap;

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

    /// <summary>Starts music: at once, cross-faded from the music that is there, or faded in after it fades out.</summary>
    public void Set_BGM(string file_name, Type_BGMChange type)
    {
        var clip = Returen_Clip(file_name, "bgm");
        if (clip is null)
            return;
        switch (type)
        {
            case Type_BGMChange.Play:
                PlayAtOnce(clip);
                break;
            case Type_BGMChange.CrossFade:
                SettleHeldBgm();
                if (HasSound(def_BGM0))
                    StartRoutine(CrossFade(def_BGM0, def_BGM1, clip));
                else if (HasSound(def_BGM1))
                    StartRoutine(CrossFade(def_BGM1, def_BGM0, clip));
                else
                    StartRoutine(FadeChange(null, def_BGM0, clip));
                break;
            case Type_BGMChange.Fade:
                SettleHeldBgm();
                if (HasSound(def_BGM0))
                    StartRoutine(FadeChange(def_BGM0, def_BGM1, clip));
                else
                    StartRoutine(FadeChange(HasSound(def_BGM1) ? def_BGM1 : null, def_BGM0, clip));
                break;
        }
    }

    private void PlayAtOnce(AudioClip clip)
    {
        bool resume = _bgm0HeldAtTap && ReferenceEquals(def_BGM0.Clip, clip);
        _bgm0HeldAtTap = false;
        def_BGM0.Volume = 1;
        if (resume)
        {
            // The same music named again after a tap goes on from where it was instead of starting over.
            def_BGM0.UnPause();
        }
        else
        {
            def_BGM0.Stop();
            def_BGM0.Clip = clip;
            def_BGM0.Enabled = true;
            def_BGM0.Play();
        }
        Drop(def_BGM1);
    }

    /// <summary>Ends music held over the last tap for good, unless the current row has resumed it.</summary>
    public void SettleHeldBgm()
    {
        if (!_bgm0HeldAtTap)
            return;
        _bgm0HeldAtTap = false;
        def_BGM0.Stop();
    }

    /// <summary>Ends the music, faded or at once.</summary>
    public void Stop_BGM(Type_BGMChange type)
    {
        SettleHeldBgm();
        if (type == Type_BGMChange.Stop)
        {
            foreach (var channel in new[] { def_BGM0, def_BGM1 })
            {
                channel.Stop();
                channel.Clip = null;
                channel.Volume = 1;
            }
            return;
        }
        if (type != Type_BGMChange.Fade)
            return;
        bool zero = HasSound(def_BGM0), one = HasSound(def_BGM1);
        if (zero && one)
            StartRoutine(FadeOut(def_BGM0, def_BGM1));
        else if (zero)
            StartRoutine(FadeOut(def_BGM0));
        else if (one)
            StartRoutine(FadeOut(def_BGM1));
    }

    private static bool HasSound(AudioPlayer channel) => channel.Clip is not null;

    private static void Drop(AudioPlayer channel)
    {
        channel.Stop();
        channel.Clip = null;
    }

    private IEnumerator<Wait> CrossFade(AudioPlayer from, AudioPlayer to, AudioClip clip)
    {
        var steps = new FadeSteps(this);
        from.Volume = 1;
        to.Volume = 0;
        to.Clip = clip;
        to.Enabled = true;
        to.Mute = flgMute;
        to.Play();
        float step = 0;
        while (step < 1)
        {
            to.Volume += step;
            from.Volume -= step;
            yield return steps.Next();
            step += CrossFadeSpeed;
        }
        to.Volume = 1;
        from.Volume = 0;
        Drop(from);
    }

    private IEnumerator<Wait> FadeChange(AudioPlayer? from, AudioPlayer to, AudioClip clip)
    {
        var steps = new FadeSteps(this);
        if (from is not null)
        {
            from.Volume = 1;
            while (from.Volume > 0)
            {
                yield return steps.Next();
                from.Volume -= FadeSpeed;
            }
            Drop(from);
        }
        to.Clip = clip;
        to.Enabled = true;
        to.Volume = 0;
        to.Mute = flgMute;
        to.Play();
        while (to.Volume < 1)
        {
            yield return steps.Next();
            to.Volume += FadeSpeed;
        }
    }

    private IEnumerator<Wait> FadeOut(params AudioPlayer[] channels)
    {
        var steps = new FadeSteps(this);
        foreach (var channel in channels)
            channel.Volume = 1;
        while (channels[0].Volume > 0)
        {
            yield return steps.Next();
            foreach (var channel in channels)
                channel.Volume -= FadeSpeed;
        }
        foreach (var channel in channels)
        {
            channel.Volume = 0;
            Drop(channel);
        }
    }

    /// <summary>Plays a voice, cutting off the one before.</summary>
    public void Set_Voice(string file_name)
    {
        var clip = Returen_Clip(file_name, "voice");
        if (clip is null)
            return;
        def_VOICE.Clip = clip;
        def_VOICE.Play();
    }

    /// <summary>Silences everything at a move to the next row; music that was playing is held so the next row may go on with it.</summary>
    public void AllStop()
    {
        SettleHeldBgm();
        if (def_BGM0.IsPlaying)
        {
            def_BGM0.Pause();
            _bgm0HeldAtTap = true;
        }
        else
        {
            def_BGM0.Stop();
        }
        def_BGM1.Stop();
        def_VOICE.Stop();
        for (int i = trnsSe.ChildCount - 1; i >= 0; i--)
        {
            var child = trnsSe.GetChild(i);
            if (child.Name != "def_se")
                child.Destroy();
        }
    }

    /// <summary>Turns mute on or off for the music, the live effects and the voice.</summary>
    public void OnClick_MuteBtn()
    {
        flgMute = !flgMute;
        def_BGM0.Mute = flgMute;
        def_BGM1.Mute = flgMute;
        for (int i = 0; i < trnsSe.ChildCount; i++)
        {
            var child = trnsSe.GetChild(i);
            if (child.ActiveSelf && child.GetComponent<AudioPlayer>() is { } player)
                player.Mute = flgMute;
        }
        if (trnsVoice is not null)
        {
            for (int i = 0; i < trnsVoice.ChildCount; i++)
            {
                var child = trnsVoice.GetChild(i);
                if (child.ActiveSelf && child.GetComponent<AudioPlayer>() is { } player)
                    player.Mute = flgMute;
            }
        }
    }

    // Fade steps are counted from the fade's start on the clock, so waits that end between frames do not add up.
    private sealed class FadeSteps(NovelSoundManager owner)
    {
        private double _next = owner.Host.Time.SinceStart;

        public Wait Next()
        {
            _next += owner.FadeWait;
            double due = _next - 1e-6;
            return Wait.Until(() => owner.Host.Time.SinceStart >= due);
        }
    }
}
