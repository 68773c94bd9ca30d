using Zorva.Engine.Audio;

namespace Zorva.Engine.Testing.Audio;

/// <summary>A mixer for tests: records every call with the host's time and follows play positions on the same
/// clock, so a clip that does not loop stops playing when its length has passed.</summary>
public sealed class RecordingMixer : IAudioMixer
{
    private readonly Func<double> _now;
    private readonly SilentMixer _voices;
    private readonly List<MixerCall> _calls = [];

    /// <summary>Creates the mixer on <paramref name="host"/>'s real-time clock.</summary>
    public RecordingMixer(EngineHost host)
        : this(() => host.Time.RealSinceStart)
    {
    }

    /// <summary>Creates the mixer on a clock of seconds.</summary>
    public RecordingMixer(Func<double> now)
    {
        _now = now;
        _voices = new SilentMixer(now);
    }

    /// <summary>Every call in order.</summary>
    public IReadOnlyList<MixerCall> Calls => _calls;

    /// <summary>The calls on one voice, in order.</summary>
    public IEnumerable<MixerCall> CallsOn(int voice) => _calls.Where(c => c.Voice == voice);

    /// <summary>The "Play" calls of a clip with the given name.</summary>
    public IEnumerable<MixerCall> PlaysOf(string clipName) => _calls.Where(c => c.Operation == "Play" && c.Clip?.Name == clipName);

    /// <summary>The voice's state, or null once stopped.</summary>
    public MixerVoice? GetVoice(int voice) => _voices.GetVoice(voice);

    /// <summary>Voices started and not stopped.</summary>
    public IReadOnlyCollection<int> Voices => _voices.Voices;

    /// <summary>Forgets the recorded calls (the voices play on).</summary>
    public void ClearCalls() => _calls.Clear();

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool mute, bool loop)
    {
        int voice = _voices.Play(clip, volume, mute, loop);
        _calls.Add(new MixerCall(_now(), nameof(Play), voice, clip, Math.Clamp(volume, 0f, 1f), loop));
        return voice;
    }

    /// <inheritdoc/>
    public void Stop(int voice) => Record(nameof(Stop), voice, () => _voices.Stop(voice));

    /// <inheritdoc/>
    public void Pause(int voice) => Record(nameof(Pause), voice, () => _voices.Pause(voice));

    /// <inheritdoc/>
    public void Resume(int voice) => Record(nameof(Resume), voice, () => _voices.Resume(voice));

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume) =>
        Record(nameof(SetVolume), voice, () => _voices.SetVolume(voice, volume), volume: Math.Clamp(volume, 0f, 1f));

    /// <inheritdoc/>
    public void SetMute(int voice, bool mute) => Record(nameof(SetMute), voice, () => _voices.SetMute(voice, mute), flag: mute);

    /// <inheritdoc/>
    public void SetLoop(int voice, bool loop) => Record(nameof(SetLoop), voice, () => _voices.SetLoop(voice, loop), flag: loop);

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => _voices.IsPlaying(voice);

    /// <inheritdoc/>
    public double GetPosition(int voice) => _voices.GetPosition(voice);

    private void Record(string operation, int voice, Action apply, float? volume = null, bool? flag = null)
    {
        _calls.Add(new MixerCall(_now(), operation, voice, Volume: volume, Flag: flag));
        apply();
    }
}
