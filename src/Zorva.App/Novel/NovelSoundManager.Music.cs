using Zorva.Engine.Audio;
using Zorva.Engine.Routines;

namespace Zorva.App.Novel;

// Music on two channels. Every order takes the channels it uses: a fade or cross-fade started by an earlier order
// leaves a channel alone once a later order has taken it, so it can never lower or drop music it did not start.
public sealed partial class NovelSoundManager
{
    private readonly Dictionary<AudioPlayer, int> _orders = [];
    private readonly HashSet<AudioPlayer> _held = [];
    private readonly HashSet<AudioPlayer> _rising = [];

    /// <summary>Starts music: at once, cross-faded from the music that is there, or faded in after it fades out.
    /// Music already on a channel goes on where it is instead of starting again.</summary>
    public void Set_BGM(string file_name, Type_BGMChange type)
    {
        var clip = Returen_Clip(file_name, "bgm");
        if (clip is null)
            return;
        if (ChannelWith(clip) is { } same && type is Type_BGMChange.Play or Type_BGMChange.CrossFade or Type_BGMChange.Fade)
        {
            GoOn(same);
            return;
        }
        switch (type)
        {
            case Type_BGMChange.Play:
                Take(def_BGM0);
                Take(def_BGM1);
                _held.Clear();
                def_BGM0.Stop();
                def_BGM0.Volume = 1;
                def_BGM0.Clip = clip;
                Start(def_BGM0);
                Drop(def_BGM1);
                break;
            case Type_BGMChange.CrossFade:
                ResumeHeld();
                if (HasSound(def_BGM0))
                    StartRoutine(CrossFade(def_BGM0, def_BGM1, clip));
                else if (HasSound(def_BGM1))
                    StartRoutine(CrossFade(def_BGM1, def_BGM0, clip));
                else
                    StartRoutine(FadeChange(null, def_BGM0, clip));
                break;
            case Type_BGMChange.Fade:
                ResumeHeld();
                if (HasSound(def_BGM0))
                    StartRoutine(FadeChange(def_BGM0, def_BGM1, clip));
                else
                    StartRoutine(FadeChange(HasSound(def_BGM1) ? def_BGM1 : null, def_BGM0, clip));
                break;
        }
    }

    /// <summary>Ends music held over the last tap for good, unless the current row has taken it up again.</summary>
    public void SettleHeldBgm()
    {
        foreach (var channel in _held.ToList())
        {
            Take(channel);
            Drop(channel);
        }
        _held.Clear();
    }

    /// <summary>Ends the music, faded (the music held over the tap is heard fading) or at once.</summary>
    public void Stop_BGM(Type_BGMChange type)
    {
        if (type == Type_BGMChange.Stop)
        {
            _held.Clear();
            foreach (var channel in new[] { def_BGM0, def_BGM1 })
            {
                Take(channel);
                channel.Stop();
                channel.Clip = null;
                channel.Volume = 1;
            }
            return;
        }
        if (type != Type_BGMChange.Fade)
            return;
        ResumeHeld();
        bool zero = HasSound(def_BGM0), one = HasSound(def_BGM1);
        if (zero && one)
            StartRoutine(FadeOut(def_BGM0, def_BGM1));
        else if (zero)
            StartRoutine(FadeOut(def_BGM0));
        else if (one)
            StartRoutine(FadeOut(def_BGM1));
    }

    private void HoldMusic()
    {
        foreach (var channel in new[] { def_BGM0, def_BGM1 })
        {
            if (channel.IsPlaying)
            {
                channel.Pause();
                _held.Add(channel);
            }
            else if (!_held.Contains(channel))
            {
                channel.Stop();
            }
        }
    }

    private void ResumeHeld()
    {
        foreach (var channel in _held)
            channel.UnPause();
        _held.Clear();
    }

    // The same music named again: it goes on from where it is, the other channel goes; a fade-in under way goes on
    // rising, anything else is back at full volume.
    private void GoOn(AudioPlayer channel)
    {
        var other = ReferenceEquals(channel, def_BGM0) ? def_BGM1 : def_BGM0;
        if (_held.Remove(channel))
            channel.UnPause();
        else if (!channel.IsPlaying)
            Start(channel);
        if (_held.Remove(other) || HasSound(other))
        {
            Take(other);
            Drop(other);
        }
        if (!_rising.Contains(channel))
        {
            Take(channel);
            channel.Volume = 1;
        }
    }

    private AudioPlayer? ChannelWith(AudioClip clip) =>
        ReferenceEquals(def_BGM0.Clip, clip) ? def_BGM0 : ReferenceEquals(def_BGM1.Clip, clip) ? def_BGM1 : null;

    private int Take(AudioPlayer channel)
    {
        _rising.Remove(channel);
        int order = _orders.GetValueOrDefault(channel) + 1;
        _orders[channel] = order;
        return order;
    }

    private bool Owns(AudioPlayer channel, int order) => _orders.GetValueOrDefault(channel) == order;

    private void Start(AudioPlayer channel)
    {
        channel.Enabled = true;
        channel.Mute = flgMute;
        channel.Play();
    }

    private static bool HasSound(AudioPlayer channel) => channel.Clip is not null;

    private static void Drop(AudioPlayer channel)
    {
        channel.Stop();
        channel.Clip = null;
    }

    // The audible change is over once the new music is at full volume and the old one silent; the old channel is
    // free from then on.
    private IEnumerator<Wait> CrossFade(AudioPlayer from, AudioPlayer to, AudioClip clip)
    {
        var steps = new FadeSteps(this);
        int mine = Take(to), theirs = Take(from);
        to.Volume = 0;
        to.Clip = clip;
        Start(to);
        _rising.Add(to);
        float step = 0;
        while (step < 1)
        {
            if (!Owns(to, mine))
                yield break;
            to.Volume += step;
            if (Owns(from, theirs))
                from.Volume -= step;
            if (to.Volume >= 1 && (!Owns(from, theirs) || from.Volume <= 0))
                break;
            yield return steps.Next();
            step += CrossFadeSpeed;
        }
        if (Owns(to, mine))
        {
            to.Volume = 1;
            _rising.Remove(to);
        }
        if (Owns(from, theirs))
        {
            from.Volume = 0;
            Drop(from);
        }
    }

    private IEnumerator<Wait> FadeChange(AudioPlayer? from, AudioPlayer to, AudioClip clip)
    {
        var steps = new FadeSteps(this);
        int mine = Take(to);
        if (from is not null)
        {
            int old = Take(from);
            while (from.Volume > 0)
            {
                yield return steps.Next();
                if (!Owns(from, old) || !Owns(to, mine))
                    yield break;
                from.Volume -= FadeSpeed;
            }
            Drop(from);
        }
        to.Clip = clip;
        to.Volume = 0;
        Start(to);
        _rising.Add(to);
        while (to.Volume < 1)
        {
            yield return steps.Next();
            if (!Owns(to, mine))
                yield break;
            to.Volume += FadeSpeed;
        }
        _rising.Remove(to);
    }

    private IEnumerator<Wait> FadeOut(params AudioPlayer[] channels)
    {
        var steps = new FadeSteps(this);
        var orders = channels.Select(Take).ToArray();
        bool Mine(int i) => Owns(channels[i], orders[i]);
        while (Enumerable.Range(0, channels.Length).Any(i => Mine(i) && channels[i].Volume > 0))
        {
            yield return steps.Next();
            for (int i = 0; i < channels.Length; i++)
            {
                if (Mine(i))
                    channels[i].Volume -= FadeSpeed;
            }
        }
        for (int i = 0; i < channels.Length; i++)
        {
            if (!Mine(i))
                continue;
            channels[i].Volume = 0;
            Drop(channels[i]);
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
