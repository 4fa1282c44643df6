using System.Runtime.CompilerServices;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// The outline of one glyph, baked: the glyph's coverage stacked at eight points of a circle
/// (every 45°) the outline width away, as eight offset draws of the glyph in the outline colour
/// would stack them. Drawn once behind the glyph, it replaces those eight draws.
/// </summary>
public static class OutlineBake
{
    /// <summary>Directions of the eight copies.</summary>
    public static readonly (float X, float Y)[] Directions = Enumerable.Range(0, 8)
        .Select(k => (MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4))).ToArray();

    /// <summary>
    /// The baked outline of a glyph of <paramref name="width"/> × <paramref name="height"/> coverage
    /// values (row by row, 0–255) at <paramref name="radius"/> texels, in a cell grown by
    /// <paramref name="margin"/> on each side: (width + 2·margin) × (height + 2·margin) values.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // baked on the frame a glyph first shows
    public static byte[] Outline(ReadOnlySpan<byte> glyph, int width, int height, float radius, int margin)
    {
        int cw = width + 2 * margin, ch = height + 2 * margin;
        var cell = new byte[cw * ch];
        // Every texel reads each copy at the same offset, so the copies' whole texel steps and
        // bilinear weights are worked out once.
        Span<int> ox = stackalloc int[8], oy = stackalloc int[8];
        Span<float> wx = stackalloc float[8], wy = stackalloc float[8];
        for (int k = 0; k < Directions.Length; k++)
        {
            // The copy's texel under cell texel u lies at u - margin - d: floor and fraction of -d.
            float fx = -Directions[k].X * radius, fy = -Directions[k].Y * radius;
            ox[k] = (int)MathF.Floor(fx);
            oy[k] = (int)MathF.Floor(fy);
            wx[k] = fx - ox[k];
            wy[k] = fy - oy[k];
        }
        for (int v = 0; v < ch; v++)
        {
            for (int u = 0; u < cw; u++)
            {
                float clear = 1;
                for (int k = 0; k < 8; k++)
                {
                    int x0 = u - margin + ox[k], y0 = v - margin + oy[k];
                    float tx = wx[k], ty = wy[k];
                    float a = At(glyph, width, height, x0, y0), b = At(glyph, width, height, x0 + 1, y0);
                    float c = At(glyph, width, height, x0, y0 + 1), d = At(glyph, width, height, x0 + 1, y0 + 1);
                    clear *= 1 - ((a * (1 - tx) + b * tx) * (1 - ty) + (c * (1 - tx) + d * tx) * ty) / 255f;
                }
                cell[v * cw + u] = (byte)Math.Clamp((int)MathF.Round((1 - clear) * 255), 0, 255);
            }
        }
        return cell;
    }

    /// <summary>Bilinear coverage (0–1) at a point, texel centres at half units; nothing outside the glyph.</summary>
    public static float Sample(ReadOnlySpan<byte> glyph, int width, int height, float x, float y)
    {
        float fx = x - 0.5f, fy = y - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        float a = At(glyph, width, height, x0, y0), b = At(glyph, width, height, x0 + 1, y0);
        float c = At(glyph, width, height, x0, y0 + 1), d = At(glyph, width, height, x0 + 1, y0 + 1);
        return ((a * (1 - tx) + b * tx) * (1 - ty) + (c * (1 - tx) + d * tx) * ty) / 255f;
    }

    private static float At(ReadOnlySpan<byte> glyph, int width, int height, int x, int y) =>
        x < 0 || y < 0 || x >= width || y >= height ? 0 : glyph[y * width + x];
}
