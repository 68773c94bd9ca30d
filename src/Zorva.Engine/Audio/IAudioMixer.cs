namespace Zorva.Engine.Audio;

/// <summary>Plays clips on voices; the desktop host mixes them on the audio device, the headless host records them.</summary>
/// <remarks>
/// A voice is the handle <see cref="Play"/> returns (never 0). Calls on a stopped or unknown voice do nothing.
/// Loop thread only; volume is clamped to 0..1.
/// </remarks>
public interface IAudioMixer
{
    /// <summary>Starts <paramref name="clip"/> from its beginning on a new voice and returns the voice.</summary>
    int Play(AudioClip clip, float volume, bool mute, bool loop);

    /// <summary>Stops the voice for good.</summary>
    void Stop(int voice);

    /// <summary>Holds the voice at its position.</summary>
    void Pause(int voice);

    /// <summary>Continues a paused voice.</summary>
    void Resume(int voice);

    /// <summary>Sets the voice's volume (0..1).</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Silences the voice or lets it be heard again; a muted voice keeps playing.</summary>
    void SetMute(int voice, bool mute);

    /// <summary>Whether the voice starts again from the beginning when it reaches the end.</summary>
    void SetLoop(int voice, bool loop);

    /// <summary>True while the voice is sounding (not paused, stopped or ended).</summary>
    bool IsPlaying(int voice);

    /// <summary>The voice's position in its clip, in seconds.</summary>
    double GetPosition(int voice);
}
