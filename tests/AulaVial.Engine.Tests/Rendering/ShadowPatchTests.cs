using AulaVial.Engine.Raylib;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>The baked shadow nine-patch, stretched over a panel, against the six layers it stands for.</summary>
public class ShadowPatchTests
{
    private const float Alpha = 0.35f; // the widgets' shadow colour

    // The patch stretched over a panel at the origin, read back at a pixel: borders 1:1, the middle row and column stretched.
    private static float Stretched(ShadowPatch p, float w, float h, float dx, float dy, int x, int y)
    {
        var (ox, oy, ow, oh) = ShadowPatch.Outer(0, 0, w, h, dx, dy, p.Softness);
        int u = Along(x - ox, ow, p.Left, p.Right, p.Width), v = Along(y - oy, oh, p.Top, p.Bottom, p.Height);
        return u < 0 || v < 0 ? 0 : p.Alpha[v * p.Width + u];
    }

    private static int Along(float d, float outer, int near, int far, int size)
    {
        if (d < 0 || d >= outer) return -1;
        if (d < near) return (int)d;
        if (d >= outer - far) return size - far + (int)(d - (outer - far));
        return near; // the middle: every texel of it is the same
    }

    // The six layers themselves, at a pixel (coverage sampled 4×4 as the bake does), over the full stack's alpha.
    private static float Layered(float r, float s, float w, float h, float dx, float dy, int x, int y)
    {
        float layer = ShadowPatch.LayerAlpha(Alpha), sum = 0;
        for (int sy = 0; sy < 4; sy++)
        {
            for (int sx = 0; sx < 4; sx++)
            {
                int n = ShadowPatch.Covering(x + (sx + 0.5f) / 4, y + (sy + 0.5f) / 4, dx, dy, w, h, r, s);
                sum += 1 - MathF.Pow(1 - layer, n);
            }
        }
        return sum / 16 / ShadowPatch.FullAlpha(Alpha);
    }

    [Theory]
    [InlineData(12, 12, 400, 200)]   // a card
    [InlineData(12, 12, 240, 72)]    // a button
    [InlineData(16, 12, 1232, 588)]  // the board's panel
    [InlineData(10, 20, 60, 40)]     // a small badge with a wide shadow
    [InlineData(0, 12, 120, 30)]     // square corners
    public void StretchedOverAnyPanelItGivesTheLayersShadow(float radius, float softness, float w, float h)
    {
        var patch = ShadowPatch.Bake(radius, softness, Alpha);
        Assert.True(patch.Fits(w, h));
        float worst = 0;
        for (int y = -20; y < h + 40; y++)
        {
            for (int x = -20; x < w + 20; x++)
            {
                float d = Math.Abs(Stretched(patch, w, h, 0, 6, x, y) - Layered(radius, softness, w, h, 0, 6, x, y));
                worst = Math.Max(worst, d);
            }
        }
        Assert.True(worst < 0.01f, $"a pixel differs by {worst:0.000} of full shadow");
    }

    [Fact]
    public void TheMiddleIsFullShadowAndTheOutsideNone()
    {
        var patch = ShadowPatch.Bake(12, 12, Alpha);
        Assert.Equal(1, patch.Alpha[(patch.Top + 1) * patch.Width + patch.Left + 1], 3);
        Assert.Equal(0, patch.Alpha[0], 3);
        Assert.Equal(0, patch.Alpha[^1], 3);
    }

    [Theory]
    [InlineData(12, 12, 40, 40, true)]
    [InlineData(12, 12, 25, 200, false)]  // hardly wider than its corners: no straight middle to stretch (the layers are drawn)
    [InlineData(12, 12, 20, 200, false)]  // narrower than its corners: they would be rounded into each other
    [InlineData(12, 12, 200, 20, false)]
    [InlineData(4, 40, 12, 12, false)]    // a shadow much wider than the panel leaves no middle
    public void OnlyPanelsAsLargeAsTheirCornersTakeThePatch(float radius, float softness, float w, float h, bool fits) =>
        Assert.Equal(fits, ShadowPatch.Bake(radius, softness, Alpha).Fits(w, h));
}
