namespace Zorva.MediaGen.Audio;

/// <summary>The voice that carries a loop's melody.</summary>
internal enum Lead
{
    Pluck,
    Flute,
    Bell,
}

/// <summary>
/// A music loop described by tempo, one chord per bar (MIDI notes, lowest first: the lowest is the bass root),
/// the melody's scale (MIDI notes, ascending) and its arrangement.
/// </summary>
internal sealed record MusicPiece(
    string Id,
    int Bpm,
    int[][] Chords,
    int[] Scale,
    Lead Lead,
    bool Arpeggio,
    bool Drums,
    bool Pulse,
    bool Sparkle,
    int Seed)
{
    public double BeatSeconds => 60.0 / Bpm;
    public double Seconds => Chords.Length * 4 * BeatSeconds;

    /// <summary>The parameters in a stable text form, for the file's stamp.</summary>
    public string Describe() =>
        $"{Bpm}|{string.Join(';', Chords.Select(c => string.Join(',', c)))}|{string.Join(',', Scale)}|{Lead}|{Arpeggio}|{Drums}|{Pulse}|{Sparkle}|{Seed}";
}
