namespace Zorva.App.Novel;

public sealed partial class NovelSoundManager
{
    /// <summary>Whether a voice is being heard now.</summary>
    public bool VoicePlaying => def_VOICE.IsPlaying;

    /// <summary>Plays a voice, cutting off the one before.</summary>
    public void Set_Voice(string file_name)
    {
        var clip = Returen_Clip(file_name, "voice");
        if (clip is null)
            return;
        def_VOICE.Clip = clip;
        def_VOICE.Mute = flgMute;
        def_VOICE.Play();
    }
}
