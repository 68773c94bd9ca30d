/*
 * Synthesises single notes from sine partials, some with added noise, and mixes them into a
 * SoundBuffer. Each instrument turns its start time into a frame offset, computes one value per
 * frame from pitch, envelope and level, and hands it to Add. Add sums into what is already there,
 * so notes may overlap, and it handles frames past the end: a looping buffer wraps them, a
 * one-shot buffer drops them. Nothing is kept between calls, and the noisy voices take a seed, so
 * equal arguments give equal samples.
 */
namespace Zorva.MediaGen.Audio;

/// <summary>Small additive instruments; each adds one note into a buffer at a time in seconds.</summary>
internal static class Instruments
{
    private const float Tau = MathF.PI * 2;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: twelve steps double the frequency, so note 81
    /// gives 880 Hz and note 57 gives 220 Hz.
    /// </summary>
    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A warm sustained pad: two slightly detuned voices of soft harmonics, slow swell and release.</summary>
    public static void Pad(SoundBuffer b, double start, double duration, int note, float amp, float pan = 0)
    {
        float f0 = Frequency(note);
        const float attack = 0.8f, release = 1.4f;
        // The release comes on top of the duration, so a pad sounds 1.4 s longer than asked and
        // overlaps what follows.
        int frames = (int)((duration + release) * SoundBuffer.Rate), at = (int)(start * SoundBuffer.Rate);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SoundBuffer.Rate;
            float env = MathF.Min(1, t / attack) * (t < duration ? 1 : MathF.Max(0, 1 - (t - (float)duration) / release));
            // Squaring bends the straight ramps into a slow swell: halfway through the attack the
            // level is 0.25 instead of 0.5.
            env *= env;
            float v = 0;
            for (int h = 1; h <= 5; h++)
            {
                float a = 1f / (h * h);
                // The voices sit 0.23 % above and below the note, about 2 Hz apart at 440 Hz,
                // which gives a slow beating. Adding h shifts the second voice's phase so the two
                // do not start in step.
                v += a * (MathF.Sin(Tau * f0 * h * 1.0023f * t) + MathF.Sin(Tau * f0 * h * 0.9977f * t + h));
            }
            float shimmer = 1 + 0.08f * MathF.Sin(Tau * 0.25f * t + note);
            b.Add(at + i, v * env * amp * 0.35f * shimmer, pan);
        }
    }

    /// <summary>A soft piano-like pluck: harmonics that fade faster the higher they are.</summary>
    public static void Pluck(SoundBuffer b, double start, double duration, int note, float amp, float pan = 0)
    {
        float f0 = Frequency(note);
        float length = (float)Math.Min(duration + 0.6, 3.0);
        int frames = (int)(length * SoundBuffer.Rate), at = (int)(start * SoundBuffer.Rate);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SoundBuffer.Rate;
            // The 4 ms rise and 80 ms fall bring both ends to zero, so cutting the note at its
            // length makes no click.
            float env = MathF.Min(1, t / 0.004f) * MathF.Min(1, (length - t) / 0.08f);
            float v = 0;
            for (int h = 1; h <= 6; h++)
                v += MathF.Sin(Tau * f0 * h * t) * MathF.Exp(-t * (1.6f + h * 1.3f)) / h;
            b.Add(at + i, v * env * amp, pan);
        }
    }

    /// <summary>A glassy bell with inharmonic partials and a long ring.</summary>
    public static void Bell(SoundBuffer b, double start, int note, float amp, float pan = 0, float ring = 2.5f)
    {
        float f0 = Frequency(note);
        ReadOnlySpan<float> ratios = [1f, 2.0f, 2.76f, 4.07f, 5.4f];
        ReadOnlySpan<float> levels = [1f, 0.5f, 0.35f, 0.18f, 0.12f];
        int frames = (int)(ring * SoundBuffer.Rate), at = (int)(start * SoundBuffer.Rate);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SoundBuffer.Rate;
            float v = 0;
            // The decay scales with ring: the lowest partial has fallen by e^-5.5, to about 0.4 %,
            // when the note ends, whatever ring is.
            for (int p = 0; p < ratios.Length; p++)
                v += levels[p] * MathF.Sin(Tau * f0 * ratios[p] * t) * MathF.Exp(-t * (2.2f + p * 1.6f) / ring * 2.5f);
            float env = MathF.Min(1, t / 0.002f) * MathF.Min(1, (ring - t) / 0.05f);
            b.Add(at + i, v * env * amp, pan);
        }
    }

    /// <summary>A breathy flute-like lead with delayed vibrato.</summary>
    public static void Flute(SoundBuffer b, double start, double duration, int note, float amp, float pan = 0, int seed = 1)
    {
        float f0 = Frequency(note);
        const float attack = 0.06f, release = 0.15f;
        int frames = (int)((duration + release) * SoundBuffer.Rate), at = (int)(start * SoundBuffer.Rate);
        float phase = 0, breath = 0;
        var random = new Random(seed);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SoundBuffer.Rate;
            // Vibrato is absent for the first 0.2 s and reaches its full 0.6 % depth at 0.5 s, so
            // short notes stay straight.
            float vib = 1 + 0.006f * MathF.Sin(Tau * 5.2f * t) * MathF.Min(1, MathF.Max(0, t - 0.2f) / 0.3f);
            // The phase is summed frame by frame because the frequency changes; multiplying a
            // varying frequency by t would make the pitch drift further off as t grows.
            phase += Tau * f0 * vib / SoundBuffer.Rate;
            float env = MathF.Min(1, t / attack) * (t < duration ? 1 : MathF.Max(0, 1 - (t - (float)duration) / release));
            // A one-pole low-pass: each frame moves 8 % of the way towards new white noise, which
            // dulls the hiss into breath.
            breath += ((float)random.NextDouble() * 2 - 1 - breath) * 0.08f;
            float v = MathF.Sin(phase) + 0.3f * MathF.Sin(2 * phase) + 0.1f * MathF.Sin(3 * phase) + breath * 0.5f;
            b.Add(at + i, v * env * amp, pan);
        }
    }

    /// <summary>A round bass note.</summary>
    public static void Bass(SoundBuffer b, double start, double duration, int note, float amp)
    {
        float f0 = Frequency(note);
        int frames = (int)((duration + 0.1) * SoundBuffer.Rate), at = (int)(start * SoundBuffer.Rate);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SoundBuffer.Rate;
            float env = MathF.Min(1, t / 0.01f) * MathF.Exp(-t * 1.2f) * MathF.Min(1, ((float)duration + 0.1f - t) / 0.1f);
            b.Add(at + i, (MathF.Sin(Tau * f0 * t) + 0.25f * MathF.Sin(Tau * 2 * f0 * t)) * env * amp);
        }
    }

    /// <summary>A hand drum: a falling tone with a short noisy slap.</summary>
    public static void Drum(SoundBuffer b, double start, float amp, float pitch = 110, float pan = 0, int seed = 3)
    {
        const float length = 0.35f;
        int frames = (int)(length * SoundBuffer.Rate), at = (int)(start * SoundBuffer.Rate);
        var random = new Random(seed);
        float phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SoundBuffer.Rate;
            // The pitch starts at 1.8 times its base and drops towards it with a 25 ms time
            // constant, so 110 Hz begins at 198 Hz.
            phase += Tau * pitch * (1 + 0.8f * MathF.Exp(-t * 40)) / SoundBuffer.Rate;
            float body = MathF.Sin(phase) * MathF.Exp(-t * 11);
            float slap = ((float)random.NextDouble() * 2 - 1) * MathF.Exp(-t * 90) * 0.4f;
            b.Add(at + i, (body + slap) * amp * MathF.Min(1, t / 0.001f), pan);
        }
    }
}
