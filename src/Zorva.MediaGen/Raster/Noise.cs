/*
 * Turns integer grid points into repeatable pseudo-random numbers and blends them into smooth
 * noise. Fbm calls Value once per octave, and Value calls Hash for the four corners of the cell
 * around the point; no state is kept between calls.
 */
namespace Zorva.MediaGen.Raster;

/// <summary>Deterministic hash noise and smooth value noise; the same seed always draws the same picture.</summary>
internal static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeps the low 24 bits, which a float holds exactly, so the result runs from 0 to 1
            // with both ends included.
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    public static float Value(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float tx = x - ix, ty = y - iy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>Fractal sum of octaves, 0..1.</summary>
    public static float Fbm(float x, float y, int seed, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 31) * amp;
            norm += amp;
            x *= 2.03f;
            y *= 2.03f;
            amp *= 0.5f;
        }
        // Dividing by the summed weights restores the range: three octaves weigh 0.5 + 0.25 +
        // 0.125 = 0.875.
        return sum / norm;
    }
}
