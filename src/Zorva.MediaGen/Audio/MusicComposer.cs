/*
 * Turns a piece's chords, scale and switches into finished samples. Render lays down the
 * accompaniment bar by bar through Instruments, then the melody over the whole loop, then applies
 * echo and level to the mix. One Random seeded from the piece is passed to Sparkle, Melody and
 * Play, so the order and number of draws are part of the result: an extra draw anywhere changes
 * the notes after it. Times are in seconds and each chord lasts four beats.
 */
namespace Zorva.MediaGen.Audio;

/// <summary>
/// Renders a <see cref="MusicPiece"/> into a seamless stereo loop: every note is written into a circular
/// buffer, so tails that run past the end ring on at the start and the seam has no jump.
/// </summary>
internal static class MusicComposer
{
    // Melody rhythms in beats; each fills one 4/4 bar.
    private static readonly double[][] Rhythms =
    [
        [1, 1, 2],
        [1.5, 0.5, 1, 1],
        [2, 1, 1],
        [0.5, 0.5, 1, 2],
        [1, 0.5, 0.5, 2],
    ];

    /// <summary>
    /// Needs at least one chord, and at least one note in each chord, since the bass and melody
    /// read the first chord and its notes directly.
    /// </summary>
    public static SoundBuffer Render(MusicPiece piece)
    {
        var b = new SoundBuffer(piece.Seconds, 2, looping: true);
        double beat = piece.BeatSeconds, bar = beat * 4;
        var random = new Random(piece.Seed);
        for (int i = 0; i < piece.Chords.Length; i++)
        {
            int[] chord = piece.Chords[i];
            double t0 = i * bar;
            // Chord notes are spread evenly about the centre: four notes sit at -0.75, -0.25, 0.25
            // and 0.75. The pad's release runs into the next bar and blends the chords.
            for (int n = 0; n < chord.Length; n++)
                Instruments.Pad(b, t0, bar * 0.98, chord[n], 0.12f, (n - (chord.Length - 1) / 2f) * 0.5f);
            Instruments.Bass(b, t0, beat * 1.8, chord[0] - 12, 0.22f);
            Instruments.Bass(b, t0 + beat * 2, beat * 1.6, chord[0] - 12, 0.16f);
            if (piece.Arpeggio)
                Arpeggio(b, chord, t0, beat);
            if (piece.Pulse)
                Pulses(b, chord, t0, beat);
            if (piece.Drums)
                DrumBar(b, t0, beat, i);
            if (piece.Sparkle)
                Sparkle(b, chord, t0, beat, random);
        }
        // Melody draws after all the sparkles, so switching Sparkle on also changes the tune for
        // the same seed. Drums take their seeds from the bar index and leave it alone.
        Melody(b, piece, random);
        // The echo is built from the samples present now, so it must follow every note; levelling
        // comes last because the echo changes the peak.
        b.Echo(beat * 0.75, 0.35f, 0.4f);
        b.Normalise(0.8f);
        return b;
    }

    private static void Arpeggio(SoundBuffer b, int[] chord, double t0, double beat)
    {
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
        for (int s = 0; s < 8; s++)
        {
            // Chords with fewer than four notes repeat their top note: with three, the pattern
            // plays 0, 1, 2, 2, 2, 1, 2, 2.
            int note = chord[Math.Min(pattern[s], chord.Length - 1)] + 12;
            Instruments.Pluck(b, t0 + s * beat / 2, beat / 2, note, 0.07f, s % 2 == 0 ? -0.4f : 0.4f);
        }
    }

    private static void Pulses(SoundBuffer b, int[] chord, double t0, double beat)
    {
        // Eight half-beat steps fill the bar; steps 0 and 4, beats one and three, are accented.
        for (int s = 0; s < 8; s++)
            Instruments.Pluck(b, t0 + s * beat / 2, beat / 3, chord[0], s % 4 == 0 ? 0.16f : 0.09f, -0.2f);
    }

    private static void DrumBar(SoundBuffer b, double t0, double beat, int barIndex)
    {
        Instruments.Drum(b, t0, 0.35f, 95, -0.1f, barIndex);
        Instruments.Drum(b, t0 + beat * 1.5, 0.18f, 160, 0.3f, barIndex + 1);
        Instruments.Drum(b, t0 + beat * 2, 0.28f, 110, -0.1f, barIndex + 2);
        Instruments.Drum(b, t0 + beat * 3, 0.2f, 160, 0.3f, barIndex + 3);
        Instruments.Drum(b, t0 + beat * 3.5, 0.14f, 180, 0.4f, barIndex + 4);
    }

    private static void Sparkle(SoundBuffer b, int[] chord, double t0, double beat, Random random)
    {
        for (int s = 0; s < 4; s++)
        {
            // Each off-beat has a 45 % chance of a bell. A hit uses two more draws than a miss, so
            // changing the chance also shifts the later random choices.
            if (random.NextDouble() < 0.45)
                Instruments.Bell(b, t0 + s * beat + beat / 2, chord[random.Next(chord.Length)] + 24, 0.05f, (float)(random.NextDouble() - 0.5), 2f);
        }
    }

    /// <summary>A melody in two halves: the second repeats the first's rhythm with new notes, closing on the root.</summary>
    private static void Melody(SoundBuffer b, MusicPiece piece, Random random)
    {
        int bars = piece.Chords.Length, half = bars / 2;
        var rhythms = Enumerable.Range(0, half).Select(_ => Rhythms[random.Next(Rhythms.Length)]).ToArray();
        // Starts on the scale note nearest to the first chord's top note, an octave up. Nearest
        // returns an element of the scale, so IndexOf finds it.
        int index = Array.IndexOf(piece.Scale, Nearest(piece.Scale, piece.Chords[0][^1] + 12));
        double beat = piece.BeatSeconds;
        for (int i = 0; i < bars; i++)
        {
            // With 8 bars, bars 4 to 6 reuse the rhythms of bars 0 to 2, and bar 7 has its own. A
            // single bar makes half zero but takes the first branch, so the modulo is not reached.
            double[] rhythm = i == bars - 1 ? [2, 2] : rhythms[i % half];
            double t = i * beat * 4;
            int[] chord = piece.Chords[i];
            for (int n = 0; n < rhythm.Length; n++)
            {
                bool strong = n == 0 || rhythm[n] >= 2;
                if (strong)
                {
                    // Land on a chord tone near where the line is.
                    int target = Nearest(chord.Select(c => c + 12).Concat(chord.Select(c => c + 24)).ToArray(), piece.Scale[index]);
                    // The chord tone may lie outside the scale, so it is snapped back to keep
                    // index valid for the next step.
                    index = Array.IndexOf(piece.Scale, Nearest(piece.Scale, target));
                }
                else
                {
                    // Weak notes move by -1, 0 or 1 scale steps, doubled 30 % of the time, and
                    // stop at the ends of the scale.
                    index = Math.Clamp(index + (random.Next(3) - 1) * (random.NextDouble() < 0.3 ? 2 : 1), 0, piece.Scale.Length - 1);
                }
                // The second half of the last bar stays silent, leaving two beats for the tails
                // before the loop restarts.
                if (!(i == bars - 1 && n == 1))
                    Play(b, piece, t, rhythm[n] * beat, piece.Scale[index], random);
                t += rhythm[n] * beat;
            }
        }
    }

    private static void Play(SoundBuffer b, MusicPiece piece, double t, double length, int note, Random random)
    {
        switch (piece.Lead)
        {
            case Lead.Flute:
                Instruments.Flute(b, t, length * 0.92, note, 0.13f, 0.1f, random.Next());
                break;
            case Lead.Bell:
                Instruments.Bell(b, t, note, 0.16f, 0.1f, 3f);
                break;
            default:
                Instruments.Pluck(b, t, length, note, 0.2f, 0.1f);
                break;
        }
    }

    /// <summary>
    /// On a tie the earlier element wins: from 72 and 76, a target of 74 gives 72. An empty array
    /// throws.
    /// </summary>
    private static int Nearest(int[] notes, int to) => notes.MinBy(n => Math.Abs(n - to));
}
