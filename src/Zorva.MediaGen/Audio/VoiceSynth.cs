namespace Zorva.MediaGen.Audio;

/// <summary>How a character sounds: base pitch, formant scale, melody range and pace.</summary>
internal sealed record VoiceProfile(float Pitch, float FormantScale, float Range, float SyllableSeconds, float Breath);

/// <summary>
/// Voice-like phrases without words: a glottal tone whose harmonics are shaped by vowel formants,
/// moving through syllables with a phrase intonation.
/// </summary>
internal static class VoiceSynth
{
    private const float Tau = MathF.PI * 2;

    // First three formants (Hz) of a, e, i, o, u.
    private static readonly float[][] Vowels =
    [
        [800, 1200, 2500],
        [500, 1800, 2500],
        [300, 2200, 2900],
        [500, 900, 2400],
        [330, 1000, 2300],
    ];

    public static SoundBuffer Render(VoiceProfile voice, int syllables, bool question, int seed)
    {
        var random = new Random(seed);
        double seconds = syllables * voice.SyllableSeconds + 0.25;
        var b = new SoundBuffer(seconds, 1, false);
        int[] vowelOf = [.. Enumerable.Range(0, syllables).Select(_ => random.Next(Vowels.Length))];
        float[] accent = [.. Enumerable.Range(0, syllables).Select(_ => (float)(random.NextDouble() * 2 - 1))];
        float phase = 0, breath = 0;
        int voiced = (int)(syllables * voice.SyllableSeconds * SoundBuffer.Rate);
        Span<float> formants = stackalloc float[3];
        for (int i = 0; i < voiced; i++)
        {
            float t = i / (float)SoundBuffer.Rate;
            float pos = t / voice.SyllableSeconds;
            int s = Math.Min(syllables - 1, (int)pos);
            float within = pos - s;
            // Pitch: gentle declination, a lift on accented syllables, a rise at the end of a question.
            float progress = t / (syllables * voice.SyllableSeconds);
            float semis = -2.5f * progress + accent[s] * voice.Range * MathF.Sin(MathF.PI * within);
            if (question && progress > 0.7f)
                semis += (progress - 0.7f) / 0.3f * 5f;
            float f0 = voice.Pitch * MathF.Pow(2, semis / 12) * (1 + 0.004f * MathF.Sin(Tau * 5.5f * t));
            phase += Tau * f0 / SoundBuffer.Rate;
            // Formants glide from this syllable's vowel to the next over the syllable's second half.
            int next = Math.Min(syllables - 1, s + 1);
            float glide = Math.Clamp((within - 0.6f) / 0.4f, 0, 1);
            for (int k = 0; k < 3; k++)
                formants[k] = (Vowels[vowelOf[s]][k] * (1 - glide) + Vowels[vowelOf[next]][k] * glide) * voice.FormantScale;
            float v = 0;
            int harmonics = Math.Min(40, (int)(4500 / f0));
            for (int h = 1; h <= harmonics; h++)
            {
                // A floor under the formant peaks keeps the fundamental and low harmonics: a voice, not a whistle.
                float f = f0 * h, gain = h == 1 ? 0.7f : 0.2f;
                for (int k = 0; k < 3; k++)
                {
                    float bw = 100 + 70 * k, d = (f - formants[k]) / bw;
                    gain += MathF.Exp(-d * d) / (1 + k * 1.5f);
                }
                v += MathF.Sin(phase * h) * gain / MathF.Pow(h, 0.8f);
            }
            // Each syllable swells and dips; a short breathy onset stands in for a consonant.
            float syllable = MathF.Sin(MathF.PI * Math.Clamp(within * 1.1f, 0, 1));
            syllable = 0.25f + 0.75f * syllable;
            breath += (((float)random.NextDouble() * 2 - 1) - breath) * 0.15f;
            float onset = within < 0.12f ? (0.12f - within) / 0.12f : 0;
            float phrase = MathF.Min(1, t / 0.04f) * MathF.Min(1, (voiced / (float)SoundBuffer.Rate - t) / 0.12f);
            b.Add(i, (v * syllable + breath * (voice.Breath + onset * 0.6f)) * phrase);
        }
        b.Edges();
        b.Normalise(0.8f);
        return b;
    }
}
