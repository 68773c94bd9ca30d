using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Tests.Audio;

/// <summary>The audio device, opened once for the tests that play sound (opening it again after closing may stall).</summary>
public sealed class AudioDevice : IDisposable
{
    public AudioDevice()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitAudioDevice();
        Ready = RL.IsAudioDeviceReady();
    }

    public bool Ready { get; }

    public void Dispose() => RL.CloseAudioDevice();
}
