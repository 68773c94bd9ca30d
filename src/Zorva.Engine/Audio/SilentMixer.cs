namespace Zorva.Engine.Audio;

/// <summary>A mixer that plays nothing aloud but follows each voice's position on a clock, so that players
/// report the end of a clip as a real device would.</summary>
public sealed class SilentMixer : IAudioMixer
{
    private readonly Func<double> _now;
    private readonly Dictionary<int, State> _voices = [];
    private int _lastVoice;

    /// <summary>Creates the mixer on a clock of seconds (the host's real time since start).</summary>
    public SilentMixer(Func<double> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        _now = now;
    }

    /// <summary>Voices that were started and not yet stopped (ended ones included).</summary>
    public IReadOnlyCollection<int> Voices => _voices.Keys;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool mute, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int voice = ++_lastVoice;
        _voices[voice] = new State(clip, _now()) { Volume = Math.Clamp(volume, 0f, 1f), Mute = mute, Loop = loop };
        return voice;
    }

    /// <inheritdoc/>
    public void Stop(int voice) => _voices.Remove(voice);

    /// <inheritdoc/>
    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out State? s) && !s.Paused)
        {
            s.Rebase(_now());
            s.Paused = true;
        }
    }

    /// <inheritdoc/>
    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out State? s) && s.Paused)
        {
            s.Paused = false;
            s.Since = _now();
        }
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out State? s))
            s.Volume = Math.Clamp(volume, 0f, 1f);
    }

    /// <inheritdoc/>
    public void SetMute(int voice, bool mute)
    {
        if (_voices.TryGetValue(voice, out State? s))
            s.Mute = mute;
    }

    /// <inheritdoc/>
    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out State? s) && s.Loop != loop)
        {
            s.Rebase(_now());
            s.Loop = loop;
        }
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out State? s) && !s.Paused && (s.Loop || s.Elapsed(_now()) < s.Clip.Length);

    /// <inheritdoc/>
    public double GetPosition(int voice) => _voices.TryGetValue(voice, out State? s) ? s.Position(_now()) : 0;

    /// <summary>The voice's state, or null once it was stopped or for an unknown voice.</summary>
    public MixerVoice? GetVoice(int voice) =>
        _voices.TryGetValue(voice, out State? s) ? new MixerVoice(s.Clip, s.Volume, s.Mute, s.Loop, s.Paused) : null;

    private sealed class State(AudioClip clip, double now)
    {
        public AudioClip Clip { get; } = clip;

        public float Volume { get; set; }

        public bool Mute { get; set; }

        public bool Loop { get; set; }

        public bool Paused { get; set; }

        /// <summary>The position reached at <see cref="Since"/>.</summary>
        public double Base { get; private set; }

        public double Since { get; set; } = now;

        public double Elapsed(double now) => Base + (Paused ? 0 : now - Since);

        public double Position(double now)
        {
            double length = Clip.Length, elapsed = Elapsed(now);
            if (length <= 0)
                return 0;
            return Loop ? elapsed % length : Math.Min(elapsed, length);
        }

        // Folds the time played so far into the base, so a change of loop or pause keeps the position.
        public void Rebase(double now)
        {
            Base = Position(now);
            Since = now;
        }
    }
}
