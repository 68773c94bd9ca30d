namespace Zorva.MediaGen.Audio;

/// <summary>Interleaved float samples being synthesised. A looping buffer wraps writes past its end to its start.</summary>
internal sealed class SoundBuffer
{
    public const int Rate = 44100;

    public SoundBuffer(double seconds, int channels, bool looping)
    {
        Channels = channels;
        Frames = (int)Math.Round(seconds * Rate);
        Looping = looping;
        Samples = new float[Frames * channels];
    }

    public int Channels { get; }
    public int Frames { get; }
    public bool Looping { get; }
    public float[] Samples { get; }
    public double Seconds => Frames / (double)Rate;

    /// <summary>Adds a sample at a frame with a stereo position (-1 left … 1 right); mono ignores the position.</summary>
    public void Add(int frame, float value, float pan = 0)
    {
        if (Looping)
            frame = ((frame % Frames) + Frames) % Frames;
        else if ((uint)frame >= (uint)Frames)
            return;
        if (Channels == 1)
        {
            Samples[frame] += value;
            return;
        }
        // Constant-power panning keeps a sound equally loud wherever it sits.
        float angle = (pan + 1) * MathF.PI / 4;
        Samples[frame * 2] += value * MathF.Cos(angle);
        Samples[frame * 2 + 1] += value * MathF.Sin(angle);
    }

    /// <summary>Scales the whole buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalise(float peak = 0.89f)
    {
        float max = 0;
        foreach (float s in Samples)
            max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f)
            return;
        float k = peak / max;
        for (int i = 0; i < Samples.Length; i++)
            Samples[i] *= k;
    }

    /// <summary>A feedback echo; in a looping buffer it runs round twice so the tail at the seam is in steady state.</summary>
    public void Echo(double delaySeconds, float feedback, float mix, float stereoSpread = 0.3f)
    {
        int delay = (int)(delaySeconds * Rate);
        var wet = new float[Samples.Length];
        int rounds = Looping ? 3 : 1;
        for (int round = 0; round < rounds; round++)
        {
            for (int f = 0; f < Frames; f++)
            {
                for (int c = 0; c < Channels; c++)
                {
                    int d = delay + (c == 1 ? (int)(delay * stereoSpread * 0.25f) : 0);
                    int src = f - d;
                    if (src < 0)
                    {
                        if (!Looping)
                            continue;
                        src += Frames;
                    }
                    int si = src * Channels + c;
                    wet[f * Channels + c] = (Samples[si] + wet[si]) * feedback;
                }
            }
        }
        for (int i = 0; i < Samples.Length; i++)
            Samples[i] += wet[i] * mix;
    }

    /// <summary>Fades the first and last milliseconds of a one-shot sound so it starts and ends without a click.</summary>
    public void Edges(double fadeInSeconds = 0.003, double fadeOutSeconds = 0.02)
    {
        int fin = (int)(fadeInSeconds * Rate), fout = (int)(fadeOutSeconds * Rate);
        for (int f = 0; f < Frames; f++)
        {
            float g = 1;
            if (f < fin)
                g = f / (float)fin;
            if (f >= Frames - fout)
                g *= (Frames - 1 - f) / (float)fout;
            for (int c = 0; c < Channels; c++)
                Samples[f * Channels + c] *= g;
        }
    }
}
