using Zorva.Engine.Audio;

namespace Zorva.Engine.Testing.Audio;

/// <summary>One call made on a <see cref="RecordingMixer"/>.</summary>
/// <param name="Time">The host's real time since start when the call was made, in seconds.</param>
/// <param name="Operation">The method called: "Play", "Stop", "Pause", "Resume", "SetVolume", "SetMute" or "SetLoop".</param>
/// <param name="Voice">The voice concerned (for "Play", the voice it returned).</param>
/// <param name="Clip">The clip, for "Play".</param>
/// <param name="Volume">The volume, for "Play" and "SetVolume".</param>
/// <param name="Flag">The mute flag for "SetMute", the loop flag for "SetLoop" and "Play".</param>
public sealed record MixerCall(double Time, string Operation, int Voice, AudioClip? Clip = null, float? Volume = null, bool? Flag = null);
