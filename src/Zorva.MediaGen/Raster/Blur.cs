namespace Zorva.MediaGen.Raster;

/// <summary>Separable box blur on interleaved float channels; three passes approximate a Gaussian.</summary>
internal static class Blur
{
    public static void Channels(float[] data, int width, int height, int channels, float radius)
    {
        // Three box passes of width w give a Gaussian of sigma ≈ w·sqrt(3)/3·... ; r = sigma keeps callers simple.
        int r = Math.Max(1, (int)MathF.Round(radius * 0.9f));
        var line = new float[Math.Max(width, height) * channels];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < height; y++)
                BoxLine(data, y * width * channels, channels, width, channels, r, line);
            for (int x = 0; x < width; x++)
                BoxLine(data, x * channels, width * channels, height, channels, r, line);
        }
    }

    private static void BoxLine(float[] data, int start, int step, int count, int channels, int r, float[] line)
    {
        for (int i = 0; i < count; i++)
        {
            for (int c = 0; c < channels; c++)
                line[i * channels + c] = data[start + i * step + c];
        }
        float scale = 1f / (2 * r + 1);
        for (int c = 0; c < channels; c++)
        {
            // Edges are extended by repeating the border pixel, so borders do not darken.
            float sum = line[c] * (r + 1);
            for (int i = 1; i <= r; i++)
                sum += line[Math.Min(i, count - 1) * channels + c];
            for (int i = 0; i < count; i++)
            {
                data[start + i * step + c] = sum * scale;
                int add = Math.Min(i + r + 1, count - 1), remove = Math.Max(i - r, 0);
                sum += line[add * channels + c] - line[remove * channels + c];
            }
        }
    }
}
