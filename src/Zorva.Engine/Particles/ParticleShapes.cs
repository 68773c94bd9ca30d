using Zorva.Engine.Media;

namespace Zorva.Engine.Particles;

/// <summary>Small white silhouettes drawn into textures for particles that are not round (tinted by the particle colour).</summary>
public static class ParticleShapes
{
    private static Sprite? _bat;

    /// <summary>A bat with spread, scalloped wings, twice as wide as high.</summary>
    /// <remarks>Built once and shared; it is never released, as it is tiny and every bat emitter uses it.</remarks>
    public static Sprite Bat => _bat ??= new Sprite(Draw(64, 32, InBat));

    private static bool InBat(float x, float y)
    {
        float dx = x - 32, dy = y - 16, ax = MathF.Abs(dx);
        if ((dx / 5) * (dx / 5) + (dy / 9) * (dy / 9) <= 1)
            return true; // body
        if (ax is > 1.5f and < 4.5f && dy < -6 && dy > -13 + MathF.Abs(ax - 3) * 2)
            return true; // ears
        if (ax < 4 || ax > 31)
            return false;
        float t = (ax - 4) / 27;
        float top = -3 - 9 * MathF.Sin(t * MathF.PI * 0.9f);
        float bottom = 5 - 7 * t - 3.5f * MathF.Abs(MathF.Sin(t * MathF.PI * 3));
        return dy > top && dy < bottom;
    }

    private static Texture Draw(int width, int height, Func<float, float, bool> inside)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // 4 × 4 samples per pixel for smooth edges.
                int hits = 0;
                for (int s = 0; s < 16; s++)
                    hits += inside(x + (s % 4 + 0.5f) / 4, y + (s / 4 + 0.5f) / 4) ? 1 : 0;
                int i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(hits * 255 / 16);
            }
        }
        return new Texture(width, height, pixels, "particle-bat");
    }
}
