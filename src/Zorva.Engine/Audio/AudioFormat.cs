namespace Zorva.Engine.Audio;

/// <summary>Audio encodings the engine decodes.</summary>
public enum AudioFormat
{
    /// <summary>Not recognised.</summary>
    Unknown,

    /// <summary>MPEG audio (MP3).</summary>
    Mpeg,

    /// <summary>RIFF or RF64 WAVE (PCM, float, A-law, µ-law).</summary>
    Wav,

    /// <summary>Ogg Vorbis.</summary>
    OggVorbis,
}
