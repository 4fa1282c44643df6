namespace AulaVial.Engine.Raylib;

/// <summary>
/// A plain rounded panel and its soft shadow as one nine-patch picture: the shadow's texels with the
/// panel laid over them, composited once when baked. Drawn 1:1 at whole pixels (the stretched middle
/// row and column are alike texel for texel), every pixel of panel and shadow is blended once instead
/// of once for the shadow and again for the panel. The panel's edge is where the rasteriser puts a
/// rounded rectangle's (<see cref="InRaylibRounded"/>: pixel centres inside the same polygon), so the
/// picture matches the two drawn one after the other.
/// </summary>
public sealed class PanelPatch
{
    public const int Middle = ShadowPatch.Middle;

    private PanelPatch(int originX, int originY, int left, int right, int top, int bottom, int stretch, byte[] rgba, int minWidth, int minHeight)
    {
        OriginX = originX;
        OriginY = originY;
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
        Stretch = stretch;
        Width = left + stretch + right;
        Height = top + stretch + bottom;
        Rgba = rgba;
        MinWidth = minWidth;
        MinHeight = minHeight;
    }

    /// <summary>Top-left of the picture from the panel's own top-left (zero or less: the shadow may reach past it).</summary>
    public int OriginX { get; }
    public int OriginY { get; }

    /// <summary>Border widths of the nine-patch, in pixels.</summary>
    public int Left { get; }
    public int Right { get; }
    public int Top { get; }
    public int Bottom { get; }

    /// <summary>Width of the stretched middle row and column: <see cref="Middle"/>, or 0 for a picture of one size only.</summary>
    public int Stretch { get; }

    /// <summary>A picture of one panel size (a round button: its corners meet, there is no straight middle to stretch).</summary>
    public bool Exact => Stretch == 0;

    public int Width { get; }
    public int Height { get; }

    /// <summary>Straight-alpha RGBA texels, row by row: the panel over its shadow.</summary>
    public byte[] Rgba { get; }

    /// <summary>The smallest panel the borders fit on (the middle shrunk to nothing).</summary>
    public int MinWidth { get; }
    public int MinHeight { get; }

    public bool Fits(int w, int h) => Exact ? w == MinWidth && h == MinHeight : w >= MinWidth && h >= MinHeight;

    /// <summary>The picture's outer rectangle for a panel at (x, y, w, h).</summary>
    public (int X, int Y, int W, int H) Outer(int x, int y, int w, int h) =>
        (x + OriginX, y + OriginY, w - MinWidth - Stretch + Width, h - MinHeight - Stretch + Height);

    /// <summary>
    /// Bakes the picture of a panel of <paramref name="panel"/> colour (RGBA bytes) and corner
    /// <paramref name="radius"/> over <paramref name="shadow"/> drawn in <paramref name="shadowTint"/>
    /// (RGBA bytes, the alpha the patch's coverage is scaled by), whose outer rectangle starts at
    /// (<paramref name="shadowX"/>, <paramref name="shadowY"/>) from the panel's top-left and is the
    /// panel grown by the shadow's whole softness, <paramref name="softness"/> pixels. With
    /// <paramref name="exact"/> (a panel too small for the patches), the picture is of that panel size
    /// alone and its shadow is taken from the layers themselves.
    /// </summary>
    public static PanelPatch Bake(ShadowPatch shadow, int shadowX, int shadowY, int softness, (byte R, byte G, byte B, byte A) shadowTint,
        (byte R, byte G, byte B, byte A) panel, float radius, (int W, int H)? exact = null)
    {
        int corner = (int)MathF.Ceiling(Math.Max(0, radius)) + 1;
        int originX = Math.Min(0, shadowX), originY = Math.Min(0, shadowY);
        int pastRight = Math.Max(0, shadowX + softness), pastBottom = Math.Max(0, shadowY + softness);
        int stretch = exact is null ? Middle : 0;
        int pw, ph, left, right, top, bottom;
        if (exact is { } size)
        {
            (pw, ph) = size;
            (left, right, top, bottom) = (pw - originX + pastRight, 0, ph - originY + pastBottom, 0);
        }
        else
        {
            // Borders reach past both the panel's corners and the shadow's, so the middle is straight for both.
            int leftEnd = Math.Max(shadowX + shadow.Left, corner);
            int rightStart = Math.Min(shadowX + softness - shadow.Right, -corner); // from the panel's right edge
            int topEnd = Math.Max(shadowY + shadow.Top, corner);
            int bottomStart = Math.Min(shadowY + softness - shadow.Bottom, -corner);
            (left, right, top, bottom) = (leftEnd - originX, pastRight - rightStart, topEnd - originY, pastBottom - bottomStart);
            // The panel this picture is baked for: its middle column and row are Middle wide.
            (pw, ph) = (leftEnd + Middle - rightStart, topEnd + Middle - bottomStart);
        }
        int width = left + stretch + right, height = top + stretch + bottom;
        var polygon = RaylibRounded(pw, ph, radius);
        float sa = shadowTint.A / 255f, ca = panel.A / 255f;
        float layer = ShadowPatch.LayerAlpha(ShadowAlphaOf(shadow)), full = ShadowPatch.FullAlpha(ShadowAlphaOf(shadow));
        // Where the layers lie, from the panel's top-left: the shadow's offset is what the outer rectangle adds to them.
        float lx = shadowX + softness / 2f, ly = shadowY + softness / 4f;
        var rgba = new byte[width * height * 4];
        for (int ty = 0; ty < height; ty++)
        {
            int y = originY + ty; // panel pixel row
            int v = exact is null ? Along(y - shadowY, ph + softness, shadow.Top, shadow.Bottom, shadow.Height) : 0;
            for (int tx = 0; tx < width; tx++)
            {
                int x = originX + tx;
                bool inPanel = x >= 0 && y >= 0 && x < pw && y < ph
                    && ((x >= corner && x < pw - corner) || (y >= corner && y < ph - corner) || Inside(polygon, x + 0.5f, y + 0.5f));
                float p = inPanel ? ca : 0;
                float cover;
                if (p >= 1) cover = 0; // an opaque panel hides its shadow
                else if (exact is null)
                {
                    int u = Along(x - shadowX, pw + softness, shadow.Left, shadow.Right, shadow.Width);
                    cover = u < 0 || v < 0 ? 0 : shadow.Alpha[v * shadow.Width + u];
                }
                else cover = Layered(x, y, lx, ly, pw, ph, radius, softness, layer, full);
                float s = Byte(cover) / 255f * sa;
                float a = p + s * (1 - p);
                int i = (ty * width + tx) * 4;
                if (a <= 0) continue;
                rgba[i] = Mix(panel.R, shadowTint.R, p, s, a);
                rgba[i + 1] = Mix(panel.G, shadowTint.G, p, s, a);
                rgba[i + 2] = Mix(panel.B, shadowTint.B, p, s, a);
                rgba[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255), 0, 255);
            }
        }
        // The borders hold both corners and the shadow's, so a panel they fit on fits the shadow patch too.
        return new PanelPatch(originX, originY, left, right, top, bottom, stretch, rgba, pw - stretch, ph - stretch);
    }

    private static float ShadowAlphaOf(ShadowPatch shadow) => shadow.ShadowAlpha;

    // The six layers' coverage of a pixel over the full stack's alpha, sampled as the patch is baked.
    private static float Layered(int x, int y, float lx, float ly, float pw, float ph, float radius, float softness, float layer, float full)
    {
        if (full <= 0) return 0;
        // Away from every layer's edge all samples agree: the pixel's centre tells.
        float cx = x + 0.5f, cy = y + 0.5f;
        int inside = 0;
        bool near = false;
        for (int i = 1; i <= ShadowPatch.Layers && !near; i++)
        {
            float grow = softness * i / ShadowPatch.Layers;
            float d = RoundedDistance(cx, cy, lx - grow / 2, ly - grow / 4, pw + grow, ph + grow, radius + grow / 2);
            if (MathF.Abs(d) < 0.75f) near = true;
            else if (d < 0) inside++;
        }
        if (!near) return Math.Min(1, (1 - MathF.Pow(1 - layer, inside)) / full);
        const int samples = 4;
        float sum = 0;
        for (int sy = 0; sy < samples; sy++)
        {
            for (int sx = 0; sx < samples; sx++)
            {
                int n = ShadowPatch.Covering(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples, lx, ly, pw, ph, radius, softness);
                sum += 1 - MathF.Pow(1 - layer, n);
            }
        }
        return Math.Min(1, sum / (samples * samples) / full);
    }

    // Signed distance from a point to a rounded rectangle (negative inside), its radius clamped as the layers clamp it.
    private static float RoundedDistance(float x, float y, float rx, float ry, float rw, float rh, float r)
    {
        r = Math.Max(0, Math.Min(r, Math.Min(rw, rh) / 2));
        float qx = MathF.Abs(x - (rx + rw / 2)) - (rw / 2 - r), qy = MathF.Abs(y - (ry + rh / 2)) - (rh / 2 - r);
        float ox = Math.Max(qx, 0), oy = Math.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0) - r;
    }

    private static byte Mix(byte panel, byte shadow, float p, float s, float a) =>
        (byte)Math.Clamp((int)MathF.Round((panel * p + shadow * s * (1 - p)) / a), 0, 255);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // A texel of a nine-patch stretched to `outer` pixels: borders 1:1, the middle read from its first column.
    private static int Along(int d, int outer, int near, int far, int size)
    {
        if (d < 0 || d >= outer) return -1;
        if (d < near) return d;
        if (d >= outer - far) return size - (outer - d);
        return near;
    }

    /// <summary>
    /// The outline of the rounded rectangle (0, 0, w, h) as Raylib's DrawRectangleRounded lays its
    /// triangles: each corner a fan of segments from its centre, the segment count the renderer asks for.
    /// </summary>
    public static (float X, float Y)[] RaylibRounded(float w, float h, float radius)
    {
        float min = Math.Min(w, h);
        if (radius <= 0.5f || min <= 0) return [(0, 0), (w, 0), (w, h), (0, h)];
        float roundness = Math.Clamp(radius * 2 / min, 0, 1);
        int segments = RaylibRenderer.CornerSegments(roundness * min / 2);
        float r = w > h ? h * roundness / 2 : w * roundness / 2;
        (float X, float Y)[] centres = [(r, r), (w - r, r), (w - r, h - r), (r, h - r)];
        float[] angles = [180f, 270f, 0f, 90f];
        float step = 90f / segments;
        const float deg2Rad = MathF.PI / 180f;
        var points = new (float X, float Y)[4 * (segments + 1)];
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            float angle = angles[k];
            for (int i = 0; i <= segments; i++)
            {
                points[n++] = (centres[k].X + MathF.Cos(deg2Rad * angle) * r, centres[k].Y + MathF.Sin(deg2Rad * angle) * r);
                angle += step;
            }
        }
        return points;
    }

    /// <summary>Whether a point lies inside the convex outline (clockwise on screen, y down).</summary>
    public static bool Inside((float X, float Y)[] polygon, float x, float y)
    {
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            // Where two corners meet (a round button) their ends differ by rounding only: no edge there.
            if (MathF.Abs(b.X - a.X) + MathF.Abs(b.Y - a.Y) < 1e-3f) continue;
            if ((b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X) < 0) return false;
        }
        return true;
    }

    /// <summary>Whether a pixel centre lies inside the rounded rectangle Raylib draws for (0, 0, w, h).</summary>
    public static bool InRaylibRounded(float w, float h, float radius, float x, float y) =>
        x >= 0 && y >= 0 && x <= w && y <= h && Inside(RaylibRounded(w, h, radius), x, y);
}
