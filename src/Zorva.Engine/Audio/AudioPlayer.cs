using Zorva.Engine.Assets;
using Zorva.Engine.Scene;

namespace Zorva.Engine.Audio;

/// <summary>Plays one clip at a time through the host's mixer: play, stop, pause, loop, mute, volume.</summary>
/// <remarks>
/// The player retains its clip in the host's <see cref="AssetTracker"/> while it holds it. Disabling or destroying
/// the player stops its sound. Changing the clip stops the clip that was playing.
/// </remarks>
public sealed class AudioPlayer : Component
{
    private AudioClip? _clip;
    private AssetTracker? _heldBy;
    private IAudioMixer? _mixer;
    private int _voice;
    private float _volume = 1f;
    private float _gain = 1f;
    private bool _mute;
    private bool _loop;

    /// <summary>The clip to play; setting another one stops the current sound.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            AudioClip? previous = _clip;
            _clip = value;
            if (_heldBy is not null)
                _heldBy.Replace(previous, value);
            else
                Hold();
        }
    }

    /// <summary>The volume, clamped to 0..1; applies at once to a sound that is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_voice != 0)
                _mixer!.SetVolume(_voice, _volume * _gain);
        }
    }

    /// <summary>A listener's level for this player (0..1) that multiplies <see cref="Volume"/>; fades move the volume, the reader's setting the gain.</summary>
    public float Gain
    {
        get => _gain;
        set
        {
            _gain = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_voice != 0)
                _mixer!.SetVolume(_voice, _volume * _gain);
        }
    }

    /// <summary>Whether the sound is silenced; a muted player keeps playing.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != 0)
                _mixer!.SetMute(_voice, value);
        }
    }

    /// <summary>Whether the clip starts again when it ends.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0)
                _mixer!.SetLoop(_voice, value);
        }
    }

    /// <summary>True while the clip is sounding (false when paused, stopped or at the end of a clip that does not loop).</summary>
    public bool IsPlaying => _voice != 0 && _mixer!.IsPlaying(_voice);

    /// <summary>The position in the clip, in seconds (0 when nothing plays).</summary>
    public double Time => _voice != 0 ? _mixer!.GetPosition(_voice) : 0;

    /// <summary>Plays the clip from its beginning, cutting off what was playing; does nothing without a clip or a live scene.</summary>
    public void Play()
    {
        Stop();
        if (_clip is null || _clip.IsReleased || GameObject?.Host is not { } host)
            return;
        _mixer = host.Mixer;
        _voice = _mixer.Play(_clip, _volume * _gain, _mute, _loop);
    }

    /// <summary>Stops the sound; the clip stays assigned.</summary>
    public void Stop()
    {
        if (_voice == 0)
            return;
        _mixer!.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Holds the sound at its position.</summary>
    public void Pause()
    {
        if (_voice != 0)
            _mixer!.Pause(_voice);
    }

    /// <summary>Continues a paused sound.</summary>
    public void UnPause()
    {
        if (_voice != 0)
            _mixer!.Resume(_voice);
    }

    /// <inheritdoc/>
    protected internal override void Awake() => Hold();

    /// <inheritdoc/>
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        Stop();
        _heldBy?.Release(_clip);
        _heldBy = null;
    }

    /// <inheritdoc/>
    protected internal override void OnCopied(Component source, InstanceMap map)
    {
        // A copy starts silent and takes its own reference when it becomes live.
        _voice = 0;
        _mixer = null;
        _heldBy = null;
    }

    private void Hold()
    {
        if (_heldBy is not null || GameObject?.Host is not { } host)
            return;
        _heldBy = host.Assets;
        _heldBy.Retain(_clip);
    }
}
