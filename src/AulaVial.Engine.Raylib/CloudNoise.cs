namespace AulaVial.Engine.Raylib;

/// <summary>
/// The sky's cloud noise, baked once: four octaves of smooth value noise (each half as strong and
/// twice as fine as the one before) over <c>period</c> units of the coarsest octave, wrapping at
/// the texture's edges so the sky can repeat it without a seam. Bytes 0..255 stand for 0..0.9375,
/// the sum's whole range.
/// </summary>
internal static class CloudNoise
{
    public const int Octaves = 4;

    public static byte[] Bake(int size, int period)
    {
        var pixels = new byte[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float sum = 0, amplitude = 0.5f;
                for (int o = 0; o < Octaves; o++)
                {
                    int cells = period << o;
                    sum += amplitude * Noise((float)x / size * cells, (float)y / size * cells, cells, o);
                    amplitude *= 0.5f;
                }
                pixels[y * size + x] = (byte)Math.Clamp((int)MathF.Round(sum / 0.9375f * 255), 0, 255);
            }
        }
        return pixels;
    }

    private static float Noise(float px, float py, int cells, int octave)
    {
        int ix = (int)MathF.Floor(px), iy = (int)MathF.Floor(py);
        float fx = px - ix, fy = py - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, cells, octave), b = Hash(ix + 1, iy, cells, octave);
        float c = Hash(ix, iy + 1, cells, octave), d = Hash(ix + 1, iy + 1, cells, octave);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    // A lattice value in 0..1, repeating every `cells` cells.
    private static float Hash(int x, int y, int cells, int octave)
    {
        uint h = (uint)(((x % cells) + cells) % cells) * 73856093u ^ (uint)(((y % cells) + cells) % cells) * 19349663u ^ (uint)octave * 83492791u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
