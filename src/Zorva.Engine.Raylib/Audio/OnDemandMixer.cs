using Zorva.Engine.Audio;

namespace Zorva.Engine.Raylib.Audio;

/// <summary>Opens the audio device when the first clip plays, on the thread pool: a window with nothing to play keeps no
/// device stream (and its mixing thread) running, and a sound server that is slow or hangs never holds up a frame.</summary>
/// <remarks>
/// Loop thread only (the device is opened beside it). Until the device is open, voices play silently on the clock; once
/// it is, <see cref="Update"/> moves the looping ones (music) onto it, and those started within
/// <see cref="LateStartSeconds"/>, from their beginning. A device that cannot be opened leaves the app silent, with a
/// warning. The device stays open once opened: opening it again after closing may stall.
/// </remarks>
public sealed class OnDemandMixer : IAudioMixer, IDisposable
{
    /// <summary>A clip that is no older than this when the device opens is started on it (a tap's sound, heard a moment late).</summary>
    public const double LateStartSeconds = 0.5;

    /// <summary>Seconds after which a device still opening is reported in the log (it is still taken if it opens later).</summary>
    public const double SlowOpenSeconds = 5;

    private readonly Func<bool> _openDevice;
    private readonly Action _closeDevice;
    private readonly Lock _gate = new();
    private bool _disposed; // under _gate, with the device's answer
    private readonly Func<IAudioMixer> _onDevice;
    private readonly Func<double> _now;
    private readonly Action<string> _warn;
    private readonly SilentMixer _waiting;
    private readonly Dictionary<int, int> _moved = [];
    private const int NotAsked = 0, Asked = 1, Ready = 2, Failed = 3;
    private int _device; // written by the opening thread once, read by the loop
    private string? _openProblem;
    private double _openingSince;
    private bool _slowReported, _failed;
    private IAudioMixer? _inner;

    // Voices up to this number were handed out while the device was opening; later ones are the device's, shifted by it.
    private int _waitingVoices;

    /// <summary>Creates the mixer; nothing is opened yet.</summary>
    /// <param name="openDevice">Opens the device and tells whether it is ready; runs on the thread pool, once.</param>
    /// <param name="closeDevice">Closes an opened device: on disposal, or on the thread pool when it opened after that.</param>
    /// <param name="onDevice">The mixer that plays on the opened device; made on the loop thread.</param>
    /// <param name="now">The host's real time in seconds.</param>
    /// <param name="warn">Where a device that fails or is slow to open is reported.</param>
    public OnDemandMixer(Func<bool> openDevice, Action closeDevice, Func<IAudioMixer> onDevice, Func<double> now, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(openDevice);
        ArgumentNullException.ThrowIfNull(closeDevice);
        ArgumentNullException.ThrowIfNull(onDevice);
        ArgumentNullException.ThrowIfNull(now);
        ArgumentNullException.ThrowIfNull(warn);
        _openDevice = openDevice;
        _closeDevice = closeDevice;
        _onDevice = onDevice;
        _now = now;
        _warn = warn;
        _waiting = new SilentMixer(now);
    }

    /// <summary>The mixer on the opened device; null until the device has opened.</summary>
    public IAudioMixer? Opened => _inner;

    /// <summary>Whether the device was asked to open and has not answered yet.</summary>
    public bool Opening => Volatile.Read(ref _device) == Asked;

    /// <summary>Whether the device has opened (it may not have been taken by <see cref="Update"/> yet).</summary>
    public bool DeviceOpen => Volatile.Read(ref _device) == Ready;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool mute, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_device == NotAsked)
        {
            _openingSince = _now();
            _device = Asked;
            _ = Task.Run(Open);
        }
        TakeDevice();
        if (_inner is null)
        {
            int voice = _waiting.Play(clip, volume, mute, loop);
            if (!_failed)
                _waitingVoices = voice;
            return voice;
        }
        return _inner.Play(clip, volume, mute, loop) + _waitingVoices;
    }

    /// <inheritdoc/>
    public void Stop(int voice) => On(voice, static (m, v) => m.Stop(v));

    /// <inheritdoc/>
    public void Pause(int voice) => On(voice, static (m, v) => m.Pause(v));

    /// <inheritdoc/>
    public void Resume(int voice) => On(voice, static (m, v) => m.Resume(v));

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        var (mixer, id) = Route(voice);
        mixer.SetVolume(id, volume);
    }

    /// <inheritdoc/>
    public void SetMute(int voice, bool mute)
    {
        var (mixer, id) = Route(voice);
        mixer.SetMute(id, mute);
    }

    /// <inheritdoc/>
    public void SetLoop(int voice, bool loop)
    {
        var (mixer, id) = Route(voice);
        mixer.SetLoop(id, loop);
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice)
    {
        var (mixer, id) = Route(voice);
        return mixer.IsPlaying(id);
    }

    /// <inheritdoc/>
    public double GetPosition(int voice)
    {
        var (mixer, id) = Route(voice);
        return mixer.GetPosition(id);
    }

    /// <summary>Takes the device once it has opened, then advances its voices (see <see cref="RaylibMixer.Update"/>).</summary>
    public void Update(double deltaSeconds)
    {
        TakeDevice();
        (_inner as RaylibMixer)?.Update(deltaSeconds);
    }

    /// <summary>Stops the voices and closes the device if it is open; one still opening is closed when it answers.</summary>
    public void Dispose()
    {
        (_inner as IDisposable)?.Dispose();
        bool close;
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            close = _device == Ready;
        }
        if (close)
            _closeDevice();
    }

    private void On(int voice, Action<IAudioMixer, int> act)
    {
        var (mixer, id) = Route(voice);
        act(mixer, id);
    }

    private (IAudioMixer Mixer, int Id) Route(int voice)
    {
        if (_inner is null || voice <= 0)
            return (_waiting, voice);
        if (voice > _waitingVoices)
            return (_inner, voice - _waitingVoices);
        return _moved.TryGetValue(voice, out int moved) ? (_inner, moved) : (_waiting, voice);
    }

    private void Open()
    {
        lock (_gate)
        {
            // A host gone before the pool got here wants no device.
            if (_disposed)
            {
                Volatile.Write(ref _device, Failed);
                return;
            }
        }
        int result;
        try
        {
            result = _openDevice() ? Ready : Failed;
        }
        catch (Exception e)
        {
            // Any fault of the native device layer leaves the app silent, never without a loop.
            _openProblem = e.Message;
            result = Failed;
        }
        bool late;
        lock (_gate)
        {
            Volatile.Write(ref _device, result);
            late = _disposed && result == Ready;
        }
        // Opened after its host was disposed: nobody else will close it.
        if (late)
            _closeDevice();
    }

    private void TakeDevice()
    {
        if (_inner is not null || _failed)
            return;
        int device = Volatile.Read(ref _device);
        if (device == NotAsked)
            return;
        if (device == Asked)
        {
            if (!_slowReported && _now() - _openingSince >= SlowOpenSeconds)
            {
                _slowReported = true;
                _warn($"The audio device has not opened after {SlowOpenSeconds:0} s: the app is silent until it does.");
            }
            return;
        }
        if (device == Failed)
        {
            _failed = true;
            _warn(_openProblem is { } problem ? $"No audio device ({problem}): the app runs silently." : "No audio device: the app runs silently.");
            return;
        }
        _inner = _onDevice();
        // What was meant to sound meanwhile: music goes on from its beginning, a clip only just started is heard late.
        foreach (int voice in _waiting.Voices.ToArray())
        {
            if (_waiting.GetVoice(voice) is not { } state || !(state.Paused || _waiting.IsPlaying(voice)))
                continue;
            if (!state.Loop && _waiting.GetPosition(voice) > LateStartSeconds)
                continue;
            int moved = _inner.Play(state.Clip, state.Volume, state.Mute, state.Loop);
            if (state.Paused)
                _inner.Pause(moved);
            _moved[voice] = moved;
            _waiting.Stop(voice);
        }
    }
}
