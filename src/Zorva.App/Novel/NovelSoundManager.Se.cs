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
