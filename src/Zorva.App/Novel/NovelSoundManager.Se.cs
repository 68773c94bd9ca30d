using Zorva.App.State;
using Zorva.Engine.Audio;
using Zorva.Engine.Scene;

namespace Zorva.App.Novel;

public sealed partial class NovelSoundManager
{
    /// <summary>An effect played <paramref name="cntLoop"/> times (0 and 1 both once), at once or when the text ends.</summary>
    public void Set_SE_Normal(string file_name, Type_SETiming timing, int cntLoop)
    {
        var clip = Returen_Clip(file_name, "se");
        if (clip is null)
            return;
        if (timing == Type_SETiming.End)
        {
            Tbl_SeEndPlay.TryAdd(clip, cntLoop);
            return;
        }
        CountedPlay(NewLiveEffect(clip), cntLoop);
    }

    /// <summary>A looping effect, at once or when the text ends.</summary>
    public void Set_SE_Loop(string file_name, Type_SETiming timing)
    {
        var clip = Returen_Clip(file_name, "se");
        if (clip is null)
            return;
        if (timing == Type_SETiming.End)
        {
            Tbl_SeEndPlay.TryAdd(clip, 0);
            return;
        }
        LoopPlay(NewLiveEffect(clip));
    }

    /// <summary>Stops the first live effect of that name, at once or when the text ends; nothing when none plays now.</summary>
    public void Stop_SE(string file_name, Type_SETiming timing)
    {
        var live = FirstLiveEffect(file_name);
        if (live is null)
            return;
        if (timing == Type_SETiming.Start)
            live.Destroy();
        else
            Tbl_SeEndStop.Add(file_name);
    }

    /// <summary>The line's text is complete: start the effects queued for it, then carry out the queued stops.</summary>
    public void SE_TextEnd()
    {
        foreach (var (clip, count) in Tbl_SeEndPlay)
        {
            var player = NewLiveEffect(clip);
            if (count != 0)
                CountedPlay(player, count);
            else
                LoopPlay(player);
        }
        Tbl_SeEndPlay.Clear();
        foreach (string name in Tbl_SeEndStop)
            FirstLiveEffect(name)?.Destroy();
        Tbl_SeEndStop.Clear();
    }

    /// <summary>The live effect that rings for the call screen.</summary>
    public const string RingName = "call_ring";

    /// <summary>The session's ringtone, when the chapter brought one.</summary>
    public const string RingClip = "se_phone_ring";

    /// <summary>
    /// The call screen rings while it is up (<paramref name="on"/>) unless its row already loops an effect of its own
    /// (the script's ring); the chapter's ringtone when it has one, else a built-in ring.
    /// </summary>
    public void Ring(bool on)
    {
        FirstLiveEffect(RingName)?.Destroy();
        if (!on || RowLoopsAnEffect())
            return;
        var player = NewLiveEffect(Returen_Clip(RingClip, "se") ?? Ringtone());
        player.GameObject.Name = RingName;
        LoopPlay(player);
    }

    /// <summary>Whether the call screen's own ring is sounding.</summary>
    public bool Ringing => FirstLiveEffect(RingName)?.GetComponent<AudioPlayer>() is { IsPlaying: true };

    private bool RowLoopsAnEffect()
    {
        if (Tbl_SeEndPlay.ContainsValue(0))
            return true;
        for (int i = 0; i < trnsSe.ChildCount; i++)
        {
            var child = trnsSe.GetChild(i);
            if (child.Name != "def_se" && !child.IsDestroyPending && child.GetComponent<AudioPlayer>() is { Loop: true })
                return true;
        }
        return false;
    }

    // Two trilled bursts of a two-tone ring in 3 s, so the loop keeps the ring's rhythm. Made per call; released with its player.
    private static AudioClip Ringtone()
    {
        const int rate = 22050;
        var samples = new float[rate * 3];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / rate;
            double inBurst = t < 0.8 ? t : t is >= 1.0 and < 1.8 ? t - 1.0 : -1;
            if (inBurst < 0)
                continue;
            double edge = Math.Min(1, Math.Min(inBurst, 0.8 - inBurst) / 0.01);
            double trill = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 20 * t);
            double tone = Math.Sin(2 * Math.PI * 440 * t) + Math.Sin(2 * Math.PI * 480 * t);
            samples[i] = (float)(0.22 * edge * trill * tone);
        }
        return new AudioClip(samples, 1, rate, RingClip);
    }

    /// <summary>A counted effect has played its last time: its player goes.</summary>
    public void Finish_SE(AudioPlayer source) => source.GameObject.Destroy();

    private AudioPlayer NewLiveEffect(AudioClip clip)
    {
        GameObject live;
        if (def_SE is not null)
        {
            live = Instantiate(def_SE, trnsSe);
        }
        else
        {
            live = new GameObject();
            trnsSe.Children.Add(live);
        }
        live.Name = clip.Name;
        live.SetActive(true);
        var player = live.GetComponent<AudioPlayer>() ?? live.AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Mute = flgMute;
        player.Gain = GameData.Reader.EffectsVolume / 100f;
        return player;
    }

    private static void LoopPlay(AudioPlayer player)
    {
        player.Loop = true;
        player.Play();
    }

    private void CountedPlay(AudioPlayer player, int count)
    {
        player.Loop = false;
        player.Play();
        var counter = player.GameObject.AddComponent<NovelSeCounter>();
        counter.Remaining = count - 1;
        counter.Player = player;
        counter.Owner = this;
    }

    private GameObject? FirstLiveEffect(string name)
    {
        for (int i = 0; i < trnsSe.ChildCount; i++)
        {
            var child = trnsSe.GetChild(i);
            if (child.Name == name && child.Name != "def_se" && !child.IsDestroyPending)
                return child;
        }
        return null;
    }
}
