using Raylib_cs;
using Zorva.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Audio;

/// <summary>Plays the engine's clips on the audio device: one device sound per clip, a cheap alias per voice; a looping
/// voice is a stream that the device's thread wraps round itself.</summary>
/// <remarks>Loop thread only. <see cref="Update"/> runs once per frame to refill looping streams, retire ended voices
/// and advance positions on the host's clock. A looping stream holds <see cref="LoopBufferSeconds"/> seconds twice
/// over, so music goes on through frames that stall that long (a busy machine) and never waits for a frame to start
/// again. The device must be open while the mixer lives.</remarks>
public sealed unsafe class RaylibMixer : IAudioMixer, IDisposable
{
    /// <summary>Seconds of a looping stream's half buffer: the longest frame stall it plays through.</summary>
    public const int LoopBufferSeconds = 2;

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _loops = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private int _lastVoice;

    /// <summary>Voices started and not yet stopped or ended.</summary>
    public int ActiveVoices => _voices.Count;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool mute, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = ++_lastVoice;
        if (clip.IsReleased || clip.FrameCount == 0)
            return id; // an empty or released clip: a voice that has already ended
        Voice voice;
        if (loop)
        {
            voice = new Voice(clip, LoopOf(clip)) { Loop = true };
        }
        else
        {
            var sound = SoundOf(clip);
            voice = new Voice(clip, RL.LoadSoundAlias(sound));
        }
        voice.Volume = Math.Clamp(volume, 0f, 1f);
        voice.Mute = mute;
        voice.Apply();
        voice.Play();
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
            v.Pause();
        }
    }

    /// <inheritdoc/>
    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Paused)
        {
            v.Paused = false;
            v.Resume();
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
            v.SetLoop(loop);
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
            if (voice.Stream is { } stream)
            {
                RL.UpdateMusicStream(stream);
                if (RL.IsMusicStreamPlaying(stream))
                {
                    voice.Position = Math.Min(RL.GetMusicTimePlayed(stream), length);
                    continue;
                }
                _ended.Add(id);
                continue;
            }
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
        foreach (var clip in _loops)
        {
            if (!_clips.ContainsKey(clip))
                clip.Released -= OnClipReleased;
        }
        _loops.Clear();
    }

    // raylib reads a stream's samples, as a WAV file, from where the clip holds them (memory that does not move) while
    // it plays; the stream goes before the clip's samples do (OnClipReleased).
    private Music LoopOf(AudioClip clip)
    {
        if (_loops.Add(clip) && !_clips.ContainsKey(clip))
            clip.Released += OnClipReleased;
        RL.SetAudioStreamBufferSizeDefault(LoopBufferSeconds * clip.SampleRate);
        try
        {
            fixed (byte* type = ".wav\0"u8)
            fixed (byte* wav = clip.WavFile)
            {
                var music = RL.LoadMusicStreamFromMemory((sbyte*)type, wav, clip.WavFile.Length);
                music.Looping = true;
                return music;
            }
        }
        finally
        {
            RL.SetAudioStreamBufferSizeDefault(0);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound))
            return sound;
        fixed (short* data = clip.Pcm16)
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
        if (!_loops.Contains(clip))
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
        _loops.Remove(clip);
        clip.Released -= OnClipReleased;
    }

    private sealed class Voice
    {
        public Voice(AudioClip clip, Sound sound)
        {
            Clip = clip;
            Sound = sound;
        }

        public Voice(AudioClip clip, Music stream)
        {
            Clip = clip;
            Stream = stream;
        }

        public AudioClip Clip { get; }

        public Sound Sound { get; }

        /// <summary>The stream of a voice that started looping; null for a plain sound.</summary>
        public Music? Stream { get; private set; }

        public float Volume { get; set; }

        public bool Mute { get; set; }

        public bool Loop { get; set; }

        public bool Paused { get; set; }

        public double Position { get; set; }

        public void Apply()
        {
            if (Stream is { } stream)
                RL.SetMusicVolume(stream, Mute ? 0f : Volume);
            else
                RL.SetSoundVolume(Sound, Mute ? 0f : Volume);
        }

        public void Play()
        {
            if (Stream is { } stream)
            {
                RL.PlayMusicStream(stream);
                RL.UpdateMusicStream(stream); // both halves filled before the device's thread first reads them
            }
            else
            {
                RL.PlaySound(Sound);
            }
        }

        public void Pause()
        {
            if (Stream is { } stream)
                RL.PauseMusicStream(stream);
            else
                RL.PauseSound(Sound);
        }

        public void Resume()
        {
            if (Stream is { } stream)
                RL.ResumeMusicStream(stream);
            else
                RL.ResumeSound(Sound);
        }

        // A stream that stops looping plays to the clip's end and is then retired.
        public void SetLoop(bool loop)
        {
            Loop = loop;
            if (Stream is { } stream)
            {
                stream.Looping = loop;
                Stream = stream;
            }
        }

        public void Unload()
        {
            if (Stream is { } stream)
            {
                RL.StopMusicStream(stream);
                RL.UnloadMusicStream(stream);
                Stream = null;
                return;
            }
            RL.StopSound(Sound);
            RL.UnloadSoundAlias(Sound);
        }
    }
}
