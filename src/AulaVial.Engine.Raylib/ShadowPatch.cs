namespace AulaVial.Engine.Raylib;

/// <summary>
/// A widget's soft shadow as a nine-patch, baked once per corner radius, softness and alpha (in
/// screen pixels). The shadow is six stacked rounded rectangles, each a little larger and lower than
/// the last; the patch holds their composite for a small panel whose edges are straight in the
/// middle, so stretching its middle row and column gives the same shadow for any panel large enough
/// (<see cref="Fits"/>). Drawn as one stretched picture, it fills each pixel once instead of six times,
/// and its middle, hidden under an opaque panel, need not be filled at all.
/// </summary>
public sealed class ShadowPatch
{
    /// <summary>Layers of the shadow, from the panel's own size out to the full softness.</summary>
    public const int Layers = 6;

    /// <summary>Width and height of the stretched middle row and column, in pixels.</summary>
    public const int Middle = 2;

    private const int Samples = 4; // per texel side

    private ShadowPatch(float radius, float softness, float shadowAlpha, int left, int top, int bottom, float[] alpha)
    {
        Radius = radius;
        ShadowAlpha = shadowAlpha;
        Softness = softness;
        Left = Right = left;
        Top = top;
        Bottom = bottom;
        Width = left + Middle + left;
        Height = top + Middle + bottom;
        Alpha = alpha;
    }

    public float Radius { get; }
    public float Softness { get; }

    /// <summary>The shadow colour's alpha the patch was baked for.</summary>
    public float ShadowAlpha { get; }

    /// <summary>Border widths of the nine-patch, in pixels.</summary>
    public int Left { get; }
    public int Right { get; }
    public int Top { get; }
    public int Bottom { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Coverage per texel (row by row), 1 where all layers lie: the drawn alpha is this times <see cref="FullAlpha"/>.</summary>
    public float[] Alpha { get; }

    /// <summary>The alpha of one layer for a shadow colour of alpha <paramref name="shadowAlpha"/>.</summary>
    public static float LayerAlpha(float shadowAlpha) => shadowAlpha / Layers * 1.6f;

    /// <summary>The alpha where all layers lie, for a shadow colour of alpha <paramref name="shadowAlpha"/>.</summary>
    public static float FullAlpha(float shadowAlpha) => Stacked(LayerAlpha(shadowAlpha), Layers);

    private static float Stacked(float layerAlpha, int count) => 1 - MathF.Pow(1 - Math.Clamp(layerAlpha, 0, 1), count);

    /// <summary>
    /// The outer rectangle of the shadow of a panel at (x, y, w, h) whose shadow is moved by (dx, dy):
    /// the largest layer, grown by half the softness at the sides, a quarter above and three quarters below.
    /// </summary>
    public static (float X, float Y, float W, float H) Outer(float x, float y, float w, float h, float dx, float dy, float softness) =>
        (x + dx - softness / 2, y + dy - softness / 4, w + softness, h + softness);

    /// <summary>Whether a panel of this size takes the patch: its corners are not clamped and the middle is not negative.</summary>
    public bool Fits(float w, float h) =>
        w >= 2 * Radius && h >= 2 * Radius && w + Softness >= Left + Right + Middle && h + Softness >= Top + Bottom + Middle;

    /// <summary>Bakes the patch for a corner radius and softness in pixels and a shadow colour alpha.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static ShadowPatch Bake(float radius, float softness, float shadowAlpha)
    {
        radius = Math.Max(0, radius);
        softness = Math.Max(0, softness);
        // Borders reach past where any layer's corner ends, so the middle row and column are straight.
        int side = (int)MathF.Ceiling(softness / 2 + radius) + 1;
        int top = side;
        int bottom = (int)MathF.Ceiling(softness * 3 / 4 + radius) + 1;
        int width = side + Middle + side, height = top + Middle + bottom;
        // The panel this patch is baked for, in texel coordinates: the outer edge is at 0.
        float px = softness / 2, py = softness / 4, pw = width - softness, ph = height - softness;
        float layer = LayerAlpha(shadowAlpha), full = Stacked(layer, Layers);
        var alpha = new float[width * height];
        for (int ty = 0; ty < height; ty++)
        {
            for (int tx = 0; tx < width; tx++)
            {
                float sum = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = tx + (sx + 0.5f) / Samples, y = ty + (sy + 0.5f) / Samples;
                        sum += Stacked(layer, Covering(x, y, px, py, pw, ph, radius, softness));
                    }
                }
                alpha[ty * width + tx] = full > 0 ? Math.Min(1, sum / (Samples * Samples) / full) : 0;
            }
        }
        return new ShadowPatch(radius, softness, shadowAlpha, side, top, bottom, alpha);
    }

    /// <summary>How many of the layers of a panel's shadow cover a point (the panel's shadow offset already applied).</summary>
    public static int Covering(float x, float y, float px, float py, float pw, float ph, float radius, float softness)
    {
        int n = 0;
        for (int i = 1; i <= Layers; i++)
        {
            float grow = softness * i / Layers;
            if (InRounded(x, y, px - grow / 2, py - grow / 4, pw + grow, ph + grow, radius + grow / 2)) n++;
        }
        return n;
    }

    private static bool InRounded(float x, float y, float rx, float ry, float rw, float rh, float r)
    {
        if (x < rx || y < ry || x > rx + rw || y > ry + rh) return false;
        r = Math.Min(r, Math.Min(rw, rh) / 2);
        float cx = Math.Clamp(x, rx + r, rx + rw - r), cy = Math.Clamp(y, ry + r, ry + rh - r);
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= r * r;
    }
}
