using AulaVial.Engine.Raylib;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>The panel-and-shadow picture, stretched over a panel, against one baked for that panel's size from the layers.</summary>
public class PanelPatchTests
{
    private static readonly (byte, byte, byte, byte) ShadowTint = (0, 0, 0, 110);

    // The stretched picture read back at a pixel of its outer rectangle: borders 1:1, the middle from its first column.
    private static int Texel(PanelPatch p, int w, int h, int x, int y)
    {
        var (_, _, ow, oh) = p.Outer(0, 0, w, h);
        int u = x < p.Left ? x : x >= ow - p.Right ? p.Width - (ow - x) : p.Left;
        int v = y < p.Top ? y : y >= oh - p.Bottom ? p.Height - (oh - y) : p.Top;
        return (v * p.Width + u) * 4;
    }

    [Theory]
    [InlineData(14, 12, 0, 6, 230, 112, 184)]   // the car scenes' gauges, half clear
    [InlineData(12, 12, 0, 6, 400, 200, 255)]   // a card
    [InlineData(22, 12, 0, 6, 150, 64, 255)]    // a pill-like button
    [InlineData(0, 12, 0, 6, 120, 30, 255)]     // square corners
    [InlineData(10, 20, 4, -8, 90, 70, 200)]    // a shadow thrown up and to the side
    public void StretchedOverAnyPanelItFitsItIsThePictureOfThatPanel(float radius, int softness, int dx, int dy, int w, int h, byte alpha)
    {
        var shadow = ShadowPatch.Bake(radius, softness, 0.35f);
        int sx = dx - softness / 2, sy = dy - softness / 4;
        var panel = ((byte)40, (byte)45, (byte)55, alpha);
        var stretched = PanelPatch.Bake(shadow, sx, sy, softness, ShadowTint, panel, radius);
        var exact = PanelPatch.Bake(shadow, sx, sy, softness, ShadowTint, panel, radius, (w, h));
        Assert.True(stretched.Fits(w, h) && exact.Fits(w, h) && !exact.Fits(w + 1, h));
        var (ex, ey, ew, eh) = exact.Outer(10, 20, w, h);
        Assert.Equal((ex, ey, ew, eh), stretched.Outer(10, 20, w, h));
        Assert.Equal((exact.Width, exact.Height), (ew, eh));
        int worst = 0, opaque = 0;
        for (int y = 0; y < eh; y++)
        {
            for (int x = 0; x < ew; x++)
            {
                int i = (y * ew + x) * 4, j = Texel(stretched, w, h, x, y);
                for (int c = 0; c < 4; c++) worst = Math.Max(worst, Math.Abs(exact.Rgba[i + c] - stretched.Rgba[j + c]));
                if (exact.Rgba[i + 3] >= alpha) opaque++;
            }
        }
        // The patch's shadow stands within 1% of its layers; the panel's own pixels are the same.
        Assert.True(worst <= 4, $"a texel differs by {worst}");
        Assert.True(opaque > w * h * 3 / 4, $"the panel covers {opaque} texels of {w * h}");
    }

    [Fact]
    public void ARoundButtonIsFilledToItsEdgeAndItsShadowFallsBelowIt()
    {
        var shadow = ShadowPatch.Bake(90, 12, 0.35f);
        var p = PanelPatch.Bake(shadow, -6, 3, 12, ShadowTint, (230, 51, 51, 255), 90, (180, 180));
        (int R, int A) At(int x, int y) { int i = ((y - p.OriginY) * p.Width + x - p.OriginX) * 4; return (p.Rgba[i], p.Rgba[i + 3]); }
        foreach (var (x, y) in new[] { (90, 90), (1, 90), (178, 90), (90, 1), (90, 178), (30, 30), (150, 150) })
            Assert.Equal((230, 255), At(x, y));
        Assert.Equal(0, At(2, 2).A); // outside the circle, above its shadow's reach
        var below = At(90, 184);
        Assert.True(below.R == 0 && below.A > 40, $"under the button: {below}");
    }
}
