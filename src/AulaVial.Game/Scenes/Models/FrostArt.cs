using AulaVial.Engine;

namespace AulaVial.Screens.Models;

/// <summary>
/// Tiling textures of frost drawn by code: rime on an icy road (pale, streaked, with specks
/// that catch the light) and hoar on the grass beside it. Made once from fixed seeds.
/// </summary>
public static class FrostArt
{
    public const int Size = 128;

    public static Texture Road => road.Value;
    public static Texture Verge => verge.Value;

    private static readonly Lazy<Texture> road = new(() => Make("IceFrost", seed: 31, (n, fine, speck) =>
    {
        // Clear ice between white rime streaks; specks of bare crystal glint.
        float rime = Smooth(0.45f, 0.8f, n) * 0.7f + fine * 0.3f;
        if (speck) return (1f, 1f, 1f, 1f);
        return (0.74f + 0.24f * rime, 0.84f + 0.15f * rime, 0.95f + 0.05f * rime, 0.45f + 0.4f * rime);
    }));

    private static readonly Lazy<Texture> verge = new(() => Make("VergeFrost", seed: 57, (n, fine, speck) =>
    {
        // Grass shows through where the hoar is thin.
        float cover = Smooth(0.25f, 0.7f, n * 0.75f + fine * 0.25f);
        float a = speck ? 1f : 0.35f + 0.6f * cover;
        return (0.90f, 0.94f, 0.98f, a);
    }));

    private static Texture Make(string name, int seed, Func<float, float, bool, (float R, float G, float B, float A)> shade)
    {
        var rng = new System.Random(seed);
        // Coarse cells twice as long as wide: streaks run along the road (v), as tyres and wind leave them.
        var coarse = Grid(rng, 8, 4);
        var fine = Grid(rng, 32, 32);
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float n = Sample(coarse, 8, 4, x / (float)Size, y / (float)Size);
                float f = Sample(fine, 32, 32, x / (float)Size, y / (float)Size);
                bool speck = rng.NextDouble() < 0.006;
                var (r, g, b, a) = shade(n, f, speck);
                int i = (y * Size + x) * 4;
                pixels[i] = Byte(r);
                pixels[i + 1] = Byte(g);
                pixels[i + 2] = Byte(b);
                pixels[i + 3] = Byte(a);
            }
        }
        return new Texture(name, Size, Size, pixels);
    }

    private static float[] Grid(System.Random rng, int across, int along)
    {
        var g = new float[across * along];
        for (int i = 0; i < g.Length; i++) g[i] = (float)rng.NextDouble();
        return g;
    }

    /// <summary>Smooth value noise over a grid that wraps, so the texture tiles without seams.</summary>
    private static float Sample(float[] grid, int across, int along, float u, float v)
    {
        float x = u * across, y = v * along;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float At(int i, int j) => grid[((j % along + along) % along) * across + (i % across + across) % across];
        float a = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
        float b = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
