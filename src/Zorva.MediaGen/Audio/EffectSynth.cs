/*
 * Synthesises the short sounds sample by sample, or from Instruments, into mono buffers. Render
 * picks the method for an id; that method sizes its buffer with Length, adds its layers on top of
 * each other and passes the result to Finish for the edges and the final level. Rain differs: it
 * is built as a loop and sets its own level. The noise comes from generators with fixed seeds, so
 * it is the same on each run.
 */
namespace Zorva.MediaGen.Audio;

/// <summary>The sound effects of the demo, each built from tones, filtered noise and envelopes (mono).</summary>
internal static class EffectSynth
{
    /// <summary>
    /// One full turn in radians, so Sin(Tau * f * t) swings f times a second.
    /// </summary>
    private const float Tau = MathF.PI * 2;
    private const int Rate = SoundBuffer.Rate;

    /// <summary>
    /// An id added here needs its length below as well, because the methods ask Length for the size
    /// of their buffer and it throws for an unknown id.
    /// </summary>
    public static SoundBuffer Render(string id) => id switch
    {
        "se_chime" => Chime(),
        "se_footsteps" => Footsteps(),
        "se_phone_ring" => PhoneRing(),
        "se_door" => Door(),
        "se_heartbeat" => Heartbeat(),
        "se_fireworks" => Fireworks(),
        "se_rain" => Rain(),
        "se_cup" => Cup(),
        "se_tap" => Tap(),
        _ => throw new ArgumentException($"No effect is called {id}.", nameof(id)),
    };

    /// <summary>Seconds of each effect, as documented.</summary>
    public static double Length(string id) => id switch
    {
        "se_chime" => 2.5,
        "se_footsteps" => 2.4,
        "se_phone_ring" => 3,
        "se_door" => 1.6,
        "se_heartbeat" => 2,
        "se_fireworks" => 3.5,
        "se_rain" => 6,
        "se_cup" => 1,
        "se_tap" => 0.12,
        _ => throw new ArgumentException($"No effect is called {id}.", nameof(id)),
    };

    private static SoundBuffer Chime()
    {
        var b = new SoundBuffer(Length("se_chime"), 1, false);
        Instruments.Bell(b, 0, 88, 0.5f, 0, 2.4f);
        Instruments.Bell(b, 0.18, 93, 0.4f, 0, 2.2f);
        return Finish(b);
    }

    private static SoundBuffer Footsteps()
    {
        var b = new SoundBuffer(Length("se_footsteps"), 1, false);
        var random = new Random(11);
        for (int s = 0; s < 4; s++)
        {
            // Steps begin at 0.15, 0.70, 1.25 and 1.80 seconds; the last ends at 1.96, inside the
            // 2.4 of the buffer.
            int at = (int)((0.15 + s * 0.55) * Rate);
            float low = 0, lower = 0;
            for (int i = 0; i < 0.16 * Rate; i++)
            {
                float t = i / (float)Rate;
                float noise = (float)random.NextDouble() * 2 - 1;
                // Two low-pass filters in a row: each value moves only a fraction of the way to
                // its input, which removes the hiss and leaves a dull scuff. The factor of 2.2
                // below makes up for some of the lost level.
                low += (noise - low) * 0.12f;
                lower += (low - lower) * 0.2f;
                float heel = MathF.Sin(Tau * 70 * t) * MathF.Exp(-t * 45);
                // Every second step is a little quieter, so the two feet sound different.
                b.Add(at + i, (lower * 2.2f * MathF.Exp(-t * 28) + heel * 0.6f) * (s % 2 == 0 ? 1f : 0.85f));
            }
        }
        return Finish(b);
    }

    private static SoundBuffer PhoneRing()
    {
        var b = new SoundBuffer(Length("se_phone_ring"), 1, false);
        // A marimba-like ringtone phrase, played twice.
        int[] phrase = [84, 88, 91, 88, 84, 88, 91, 96];
        // The second phrase starts at 1.5 seconds, and its last note at 1.5 + 7 × 0.11 = 2.27.
        for (int burst = 0; burst < 2; burst++)
        {
            for (int n = 0; n < phrase.Length; n++)
                Instruments.Pluck(b, burst * 1.5 + n * 0.11, 0.1, phrase[n], 0.35f);
        }
        return Finish(b);
    }

    private static SoundBuffer Door()
    {
        var b = new SoundBuffer(Length("se_door"), 1, false);
        var random = new Random(5);
        // First the latch: a click of 30 milliseconds at 0.05 seconds, noise mixed with a short
        // high tone.
        for (int i = 0; i < 0.03 * Rate; i++)
        {
            float t = i / (float)Rate;
            b.Add((int)(0.05 * Rate) + i, ((float)random.NextDouble() * 2 - 1) * MathF.Exp(-t * 260) * 0.7f + MathF.Sin(Tau * 2400 * t) * MathF.Exp(-t * 200) * 0.3f);
        }
        float low = 0;
        // Then the thud, from 0.32 to 1.52 seconds: two low tones and filtered noise that dies
        // away faster than they do.
        for (int i = 0; i < 1.2 * Rate; i++)
        {
            float t = i / (float)Rate;
            low += (((float)random.NextDouble() * 2 - 1) - low) * 0.05f;
            float body = MathF.Sin(Tau * 62 * t) * MathF.Exp(-t * 7) + MathF.Sin(Tau * 131 * t) * MathF.Exp(-t * 14) * 0.4f;
            // The ramp over the first 2 milliseconds keeps the noise from starting with a jump.
            b.Add((int)(0.32 * Rate) + i, (body + low * 3 * MathF.Exp(-t * 22)) * 0.8f * MathF.Min(1, t / 0.002f));
        }
        return Finish(b);
    }

    private static SoundBuffer Heartbeat()
    {
        var b = new SoundBuffer(Length("se_heartbeat"), 1, false);
        // Each beat is a pair, the second thump 0.24 seconds later, lower and weaker.
        foreach (double beat in new[] { 0.1, 1.05 })
        {
            Thump(b, beat, 58, 1f);
            Thump(b, beat + 0.24, 48, 0.7f);
        }
        return Finish(b);
    }

    private static void Thump(SoundBuffer b, double start, float pitch, float amp)
    {
        float phase = 0;
        for (int i = 0; i < 0.22 * Rate; i++)
        {
            float t = i / (float)Rate;
            // The pitch starts at one and a half times its value and sinks to it, 87 down to 58
            // for the first thump. Because it changes, the phase is summed step by step, which
            // keeps the wave continuous.
            phase += Tau * pitch * (1 + 0.5f * MathF.Exp(-t * 30)) / Rate;
            float env = MathF.Min(1, t / 0.012f) * MathF.Exp(-t * 18);
            b.Add((int)(start * Rate) + i, MathF.Sin(phase) * env * amp);
        }
    }

    private static SoundBuffer Fireworks()
    {
        var b = new SoundBuffer(Length("se_fireworks"), 1, false);
        var random = new Random(23);
        float phase = 0;
        // The rising whistle: from 700 to 1820 Hz over 0.8 seconds, its tone fading to nothing at
        // the end.
        for (int i = 0; i < 0.8 * Rate; i++)
        {
            float t = i / (float)Rate;
            phase += Tau * (700 + 1400 * t) / Rate;
            b.Add(i, MathF.Sin(phase) * 0.12f * MathF.Min(1, t / 0.1f) * (1 - t / 0.8f) + ((float)random.NextDouble() - 0.5f) * 0.05f);
        }
        float low = 0;
        // The burst follows at 0.85 seconds, just after the whistle stops.
        for (int i = 0; i < 2.2 * Rate; i++)
        {
            float t = i / (float)Rate;
            low += (((float)random.NextDouble() * 2 - 1) - low) * 0.06f;
            float boom = MathF.Sin(Tau * 48 * t) * MathF.Exp(-t * 5) * 0.9f;
            b.Add((int)(0.85 * Rate) + i, (low * 2.5f * MathF.Exp(-t * 3.5f) + boom) * MathF.Min(1, t / 0.004f));
        }
        // Crackles of 8 milliseconds, scattered from 1.1 to 3.3 seconds. Later ones are weaker:
        // the factor falls from 1 to about 0.15.
        for (int c = 0; c < 140; c++)
        {
            int at = (int)((1.1 + random.NextDouble() * 2.2) * Rate);
            float amp = (float)(0.15 + random.NextDouble() * 0.3) * (1 - (at / (float)Rate - 1.1f) / 2.6f);
            for (int i = 0; i < 0.008 * Rate; i++)
                b.Add(at + i, ((float)random.NextDouble() * 2 - 1) * amp * MathF.Exp(-i / (0.0015f * Rate)));
        }
        return Finish(b);
    }

    private static SoundBuffer Rain()
    {
        // Written into a looping buffer: the hiss is stationary and the drops wrap, so the sound loops cleanly.
        var b = new SoundBuffer(Length("se_rain"), 1, true);
        var random = new Random(31);
        float low = 0, band = 0;
        // One second longer than the loop; the extra part is blended into the start.
        var hiss = new float[b.Frames + Rate];
        // Begins a second early and drops those values, so the filters have settled by the first
        // sample that is kept.
        for (int i = -Rate; i < hiss.Length; i++)
        {
            float noise = (float)random.NextDouble() * 2 - 1;
            low += (noise - low) * 0.3f;
            // The difference of the two filters loses both the sharpest hiss and the low rumble.
            band += (low - band) * 0.5f;
            if (i >= 0)
                hiss[i] = (low - band) * 0.5f;
        }
        // The first second blends in the hiss that follows the last frame, so the end flows into the start.
        for (int i = 0; i < b.Frames; i++)
        {
            // Frame 0 takes only hiss[b.Frames], the sample that follows the loop's last one;
            // after half a second the two parts are equal, and after one second the blend is over.
            float blend = i < Rate ? i / (float)Rate : 1f;
            b.Add(i, hiss[i] * blend + (i < Rate ? hiss[b.Frames + i] * (1 - blend) : 0));
        }
        for (int d = 0; d < 260; d++)
        {
            int at = random.Next(b.Frames);
            float pitch = 1800 + (float)random.NextDouble() * 2600, amp = (float)(0.05 + random.NextDouble() * 0.12);
            for (int i = 0; i < 0.025 * Rate; i++)
            {
                float t = i / (float)Rate;
                // The factor 1 − 8t bends the pitch down to 60% within the drop's 25 milliseconds,
                // so a drop at 3000 Hz ends at 1800.
                b.Add(at + i, MathF.Sin(Tau * pitch * t * (1 - t * 8)) * amp * MathF.Exp(-t * 220));
            }
        }
        // Does not go through Finish, whose Edges call would work on the very ends that have to
        // join here.
        b.Normalise(0.6f);
        return b;
    }

    private static SoundBuffer Cup()
    {
        var b = new SoundBuffer(Length("se_cup"), 1, false);
        // The frequencies are not whole multiples of the lowest, which makes the sound ring like
        // struck china instead of a plain note.
        ReadOnlySpan<float> partials = [2270f, 3950f, 5710f, 7630f];
        foreach ((double start, float amp) in new[] { (0.02, 1f), (0.2, 0.55f) })
        {
            for (int i = 0; i < 0.75 * Rate; i++)
            {
                float t = i / (float)Rate, v = 0;
                // Higher partials start weaker and die sooner: the first has full strength and a
                // decay of 9, the fourth a quarter and 36.
                for (int p = 0; p < partials.Length; p++)
                    v += MathF.Sin(Tau * partials[p] * t) * MathF.Exp(-t * (9 + p * 9)) / (p + 1);
                b.Add((int)(start * Rate) + i, v * amp * 0.5f * MathF.Min(1, t / 0.0008f));
            }
        }
        return Finish(b);
    }

    private static SoundBuffer Tap()
    {
        var b = new SoundBuffer(Length("se_tap"), 1, false);
        float phase = 0;
        for (int i = 0; i < b.Frames; i++)
        {
            float t = i / (float)Rate;
            // Falls from 1500 to 900 Hz over the 0.12 seconds.
            phase += Tau * (1500 - 5000 * t) / Rate;
            b.Add(i, MathF.Sin(phase) * MathF.Exp(-t * 45) * MathF.Min(1, t / 0.0015f));
        }
        return Finish(b);
    }

    /// <summary>
    /// Brings the effects to a common level, so the amplitudes inside a method matter only relative
    /// to each other. The edges are treated first, so that the level is set on the samples as they
    /// will remain.
    /// </summary>
    private static SoundBuffer Finish(SoundBuffer b)
    {
        b.Edges();
        b.Normalise(0.85f);
        return b;
    }
}
