using AulaVial.Engine;

namespace AulaVial;

/// <summary>
/// The track's surface grain, drawn by code once per process: grey speckle pictures that repeat
/// seamlessly and take their hue from the material colour (asphalt, grass, gravel).
/// </summary>
public static class TrackTextures
{
    private static readonly Lazy<Texture> asphalt = new(() => Grain("track-asphalt", 128, 11, 0.14f, 0.03f));
    private static readonly Lazy<Texture> grass = new(() => Grain("track-grass", 128, 23, 0.30f, 0.05f));
    private static readonly Lazy<Texture> gravel = new(() => Grain("track-gravel", 64, 37, 0.35f, 0.08f));

    public static Texture Asphalt => asphalt.Value;
    public static Texture Grass => grass.Value;
    public static Texture Gravel => gravel.Value;

    /// <summary>Grey around 0.85 with fine grain and a few bright flecks; the same seed gives the same picture.</summary>
    private static Texture Grain(string name, int size, int seed, float grain, float flecks)
    {
        var random = new System.Random(seed);
        var rgba = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            var v = 0.85f + (float)(random.NextDouble() - 0.5) * grain;
            if (random.NextDouble() < flecks)
            {
                v += 0.15f;
            }
            var b = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = b;
            rgba[i * 4 + 3] = 255;
        }
        return new Texture(name, size, size, rgba);
    }
}
