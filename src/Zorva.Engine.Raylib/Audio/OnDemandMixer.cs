using Zorva.Engine.Audio;

namespace Zorva.Engine.Raylib.Audio;

/// <summary>Opens the audio device when the first clip plays: a window with nothing to play keeps no device stream
/// (and its mixing thread) running.</summary>
/// <remarks>Loop thread only. The device stays open once opened: opening it again after closing may stall.</remarks>
/// <param name="open">Opens the device and returns the mixer that plays on it (a silent one when it failed).</param>
public sealed class OnDemandMixer(Func<IAudioMixer> open) : IAudioMixer, IDisposable
{
    private IAudioMixer? _inner;

    /// <summary>The mixer on the opened device; null until a clip has been played.</summary>
    public IAudioMixer? Opened => _inner;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool mute, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _inner ??= open();
        return _inner.Play(clip, volume, mute, loop);
    }

    /// <inheritdoc/>
    public void Stop(int voice) => _inner?.Stop(voice);

    /// <inheritdoc/>
    public void Pause(int voice) => _inner?.Pause(voice);

    /// <inheritdoc/>
    public void Resume(int voice) => _inner?.Resume(voice);

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume) => _inner?.SetVolume(voice, volume);

    /// <inheritdoc/>
    public void SetMute(int voice, bool mute) => _inner?.SetMute(voice, mute);

    /// <inheritdoc/>
    public void SetLoop(int voice, bool loop) => _inner?.SetLoop(voice, loop);

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => _inner?.IsPlaying(voice) == true;

    /// <inheritdoc/>
    public double GetPosition(int voice) => _inner?.GetPosition(voice) ?? 0;

    /// <summary>Advances the device's voices (see <see cref="RaylibMixer.Update"/>); nothing before the device is open.</summary>
    public void Update(double deltaSeconds) => (_inner as RaylibMixer)?.Update(deltaSeconds);

    /// <inheritdoc/>
    public void Dispose() => (_inner as IDisposable)?.Dispose();
}
