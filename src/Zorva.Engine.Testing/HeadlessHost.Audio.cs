using Zorva.Engine.Testing.Audio;

namespace Zorva.Engine.Testing;

public sealed partial class HeadlessHost
{
    private RecordingMixer? _recordingMixer;

    /// <summary>Installs a <see cref="RecordingMixer"/> as the engine's mixer (once) and returns it.</summary>
    public RecordingMixer UseRecordingMixer()
    {
        if (_recordingMixer is null || !ReferenceEquals(Engine.Mixer, _recordingMixer))
            Engine.Mixer = _recordingMixer = new RecordingMixer(Engine);
        return _recordingMixer;
    }
}
