namespace Zorva.Engine.Audio;

/// <summary>The state of one voice of a <see cref="SilentMixer"/>.</summary>
/// <param name="Clip">The clip the voice plays.</param>
/// <param name="Volume">The volume, 0..1.</param>
/// <param name="Mute">Whether the voice is muted.</param>
/// <param name="Loop">Whether the voice loops.</param>
/// <param name="Paused">Whether the voice is paused.</param>
public sealed record MixerVoice(AudioClip Clip, float Volume, bool Mute, bool Loop, bool Paused);
