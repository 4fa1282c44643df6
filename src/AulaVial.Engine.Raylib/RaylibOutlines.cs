using Raylib_cs;
using RRect = Raylib_cs.Rectangle;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// Atlases of baked glyph outlines (<see cref="OutlineBake"/>), one per font and outline radius in
/// atlas texels (half texels), made on first use: an outlined text then costs two draws per glyph,
/// its outline and its fill. The radius is the outline width over the font size times the font's
/// base size, so one atlas serves a text at every window size.
/// </summary>
internal sealed unsafe class RaylibOutlines : IDisposable
{
    private const int AtlasWidth = 1024;

    /// <summary>Atlases kept at most; past that an outline is drawn as eight offset copies.</summary>
    public const int MaxAtlases = 16;

    private readonly Dictionary<(GlyphTable Font, int HalfTexels), Atlas?> _atlases = new();

    internal sealed class Atlas
    {
        public Texture2D Texture;
        public RRect[] Cells = [];
        public int Margin;
        public float Radius;
    }

    /// <summary>The atlas for an outline of <paramref name="radius"/> atlas texels, or null when it cannot be had.</summary>
    public Atlas? For(GlyphTable font, float radius)
    {
        var key = (font, Math.Max(1, (int)MathF.Round(radius * 2)));
        if (_atlases.TryGetValue(key, out var atlas)) return atlas;
        if (_atlases.Count >= MaxAtlases) return null;
        atlas = Build(font, key.Item2 / 2f);
        _atlases[key] = atlas;
        return atlas;
    }

    private static Atlas? Build(GlyphTable font, float radius)
    {
        int n = font.Recs.Length;
        int margin = (int)MathF.Ceiling(radius) + 2;
        var cells = new byte[n][];
        var sizes = new (int W, int H)[n];
        bool readable = true;
        Parallel.For(0, n, i =>
        {
            var coverage = font.Coverage(i, out int w, out int h);
            if (coverage == null)
            {
                readable = false;
                return;
            }
            sizes[i] = (w + 2 * margin, h + 2 * margin);
            cells[i] = w > 0 && h > 0 ? OutlineBake.Outline(coverage, w, h, radius, margin) : [];
        });
        if (!readable) return null;

        // Shelves left to right, a texel apart.
        var rects = new RRect[n];
        int x = 0, y = 0, shelf = 0;
        for (int i = 0; i < n; i++)
        {
            var (w, h) = sizes[i];
            if (cells[i].Length == 0) continue;
            if (x + w > AtlasWidth)
            {
                x = 0;
                y += shelf + 1;
                shelf = 0;
            }
            rects[i] = new RRect(x, y, w, h);
            x += w + 1;
            shelf = Math.Max(shelf, h);
        }
        int height = Math.Max(1, y + shelf);
        var pixels = new byte[AtlasWidth * height * 2];
        for (int i = 0; i < n; i++)
        {
            var cell = cells[i];
            if (cell.Length == 0) continue;
            var r = rects[i];
            int w = (int)r.Width, h = (int)r.Height;
            for (int v = 0; v < h; v++)
            {
                int row = ((int)r.Y + v) * AtlasWidth + (int)r.X;
                for (int u = 0; u < w; u++)
                {
                    pixels[(row + u) * 2] = 255;
                    pixels[(row + u) * 2 + 1] = cell[v * w + u];
                }
            }
        }
        Texture2D gpu;
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p, Width = AtlasWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return new Atlas { Texture = gpu, Cells = rects, Margin = margin, Radius = radius };
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
            if (atlas != null) Raylib_cs.Raylib.UnloadTexture(atlas.Texture);
        _atlases.Clear();
    }
}
