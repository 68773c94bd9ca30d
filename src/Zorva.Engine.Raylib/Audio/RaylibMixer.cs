using Raylib_cs;
using Zorva.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Audio;

/// <summary>Plays the engine's clips on the audio device: one device sound per clip, a cheap alias per voice.</summary>
/// <remarks>Loop thread only. <see cref="Update"/> runs once per frame to restart looping voices, retire ended ones
/// and advance positions on the host's clock. The device must be open while the mixer lives.</remarks>
public sealed unsafe class RaylibMixer : IAudioMixer, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private int _lastVoice;

    /// <summary>Voices started and not yet stopped or ended.</summary>
    public int ActiveVoices => _voices.Count;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool mute, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var baseSound = SoundOf(clip);
        int id = ++_lastVoice;
        if (baseSound is not { } sound)
            return id; // an empty or released clip: a voice that has already ended
        var alias = RL.LoadSoundAlias(sound);
        var voice = new Voice(clip, alias) { Volume = Math.Clamp(volume, 0f, 1f), Mute = mute, Loop = loop };
        voice.Apply();
        RL.PlaySound(alias);
        _voices[id] = voice;
        return id;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
            v.Unload();
    }

    /// <inheritdoc/>
    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && !v.Paused)
        {
            v.Paused = true;
            RL.PauseSound(v.Sound);
        }
    }

    /// <inheritdoc/>
    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Paused)
        {
            v.Paused = false;
            RL.ResumeSound(v.Sound);
        }
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
            v.Apply();
        }
    }

    /// <inheritdoc/>
    public void SetMute(int voice, bool mute)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Mute = mute;
            v.Apply();
        }
    }

    /// <inheritdoc/>
    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Loop = loop;
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    /// <inheritdoc/>
    public double GetPosition(int voice) => _voices.TryGetValue(voice, out var v) ? v.Position : 0;

    /// <summary>Advances by <paramref name="deltaSeconds"/> of real time: loops restart, ended voices are retired.</summary>
    public void Update(double deltaSeconds)
    {
        foreach (var (id, voice) in _voices)
        {
            if (voice.Paused)
                continue;
            double length = voice.Clip.Length;
            voice.Position += deltaSeconds;
            if (RL.IsSoundPlaying(voice.Sound))
            {
                if (voice.Position > length)
                    voice.Position = length;
                continue;
            }
            if (voice.Loop && length > 0)
            {
                RL.PlaySound(voice.Sound);
                voice.Position = 0;
            }
            else
            {
                _ended.Add(id);
            }
        }
        foreach (int id in _ended)
            Stop(id);
        _ended.Clear();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var voice in _voices.Values)
            voice.Unload();
        _voices.Clear();
        foreach (var (clip, sound) in _clips)
        {
            clip.Released -= OnClipReleased;
            RL.UnloadSound(sound);
        }
        _clips.Clear();
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound))
            return sound;
        if (clip.IsReleased || clip.FrameCount == 0)
            return null;
        short[] pcm = clip.ToPcm16();
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        _clips[clip] = sound;
        clip.Released += OnClipReleased;
        return sound;
    }

    private void OnClipReleased(Assets.Asset asset)
    {
        var clip = (AudioClip)asset;
        foreach (var id in _voices.Where(v => ReferenceEquals(v.Value.Clip, clip)).Select(v => v.Key).ToList())
            Stop(id);
        if (_clips.Remove(clip, out var sound))
            RL.UnloadSound(sound);
    }

    private sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public float Volume { get; set; }

        public bool Mute { get; set; }

        public bool Loop { get; set; }

        public bool Paused { get; set; }

        public double Position { get; set; }

        public void Apply() => RL.SetSoundVolume(Sound, Mute ? 0f : Volume);

        public void Unload()
        {
            RL.StopSound(Sound);
            RL.UnloadSoundAlias(Sound);
        }
    }
}
