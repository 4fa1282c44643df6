using Raylib_cs;
using RRect = Raylib_cs.Rectangle;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// Atlases of baked glyph outlines (<see cref="OutlineBake"/>), one per font and outline radius in
/// atlas texels (half texels): an outlined glyph then costs two draws, its outline and its fill.
/// The radius is the outline width over the font size times the font's base size, so one atlas
/// serves a text at every window size. Glyphs are baked as they are first drawn, a few a frame
/// (a glyph takes a fraction of a millisecond); a glyph not baked yet, or past a full atlas, is
/// drawn as its eight offset copies.
/// </summary>
internal sealed unsafe class RaylibOutlines : IDisposable
{
    private const int AtlasSize = 1024;

    /// <summary>Glyphs baked at most in one frame.</summary>
    public const int BakesPerFrame = 6;

    /// <summary>Atlases kept at most; past that an outline is drawn as eight offset copies.</summary>
    public const int MaxAtlases = 16;

    private readonly Dictionary<(GlyphTable Font, int HalfTexels), Atlas> _atlases = new();
    private int _budget = BakesPerFrame;

    /// <summary>Start of a frame: a fresh allowance of bakes.</summary>
    public void BeginFrame() => _budget = BakesPerFrame;

    /// <summary>The atlas for an outline of <paramref name="radius"/> atlas texels, or null when no more are kept.</summary>
    public Atlas? For(GlyphTable font, float radius)
    {
        var key = (font, Math.Max(1, (int)MathF.Round(radius * 2)));
        if (_atlases.TryGetValue(key, out var atlas)) return atlas;
        if (_atlases.Count >= MaxAtlases) return null;
        atlas = new Atlas(this, font, key.Item2 / 2f);
        _atlases[key] = atlas;
        return atlas;
    }

    internal sealed class Atlas
    {
        private readonly RaylibOutlines _owner;
        private readonly GlyphTable _font;
        private readonly RRect[] _cells;
        private readonly sbyte[] _state; // 0 not baked, 1 baked, -1 nothing to draw or no room
        private int _x, _y, _shelf;

        public Atlas(RaylibOutlines owner, GlyphTable font, float radius)
        {
            _owner = owner;
            _font = font;
            Radius = radius;
            Margin = (int)MathF.Ceiling(radius) + 2;
            _cells = new RRect[font.Recs.Length];
            _state = new sbyte[font.Recs.Length];
            var blank = new byte[AtlasSize * AtlasSize * 2];
            fixed (byte* p = blank)
            {
                var img = new Raylib_cs.Image
                {
                    Data = p, Width = AtlasSize, Height = AtlasSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
                };
                Texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
            }
            Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        }

        public Texture2D Texture { get; }
        public int Margin { get; }
        public float Radius { get; }

        /// <summary>Where a glyph's outline lies in the atlas, baking it now if the frame allows; null: draw the copies.</summary>
        public RRect? Cell(int index)
        {
            switch (_state[index])
            {
                case 1: return _cells[index];
                case -1: return null;
            }
            if (_owner._budget <= 0) return null;
            _owner._budget--;
            return Bake(index) ? _cells[index] : null;
        }

        private bool Bake(int index)
        {
            var coverage = _font.Coverage(index, out int w, out int h);
            _state[index] = -1;
            if (coverage == null || w <= 0 || h <= 0) return false;
            int cw = w + 2 * Margin, ch = h + 2 * Margin;
            // Shelves left to right, a texel apart.
            if (_x + cw > AtlasSize)
            {
                _x = 0;
                _y += _shelf + 1;
                _shelf = 0;
            }
            if (cw > AtlasSize || _y + ch > AtlasSize) return false;
            var cell = OutlineBake.Outline(coverage, w, h, Radius, Margin);
            var pixels = new byte[cell.Length * 2];
            for (int i = 0; i < cell.Length; i++)
            {
                pixels[i * 2] = 255;
                pixels[i * 2 + 1] = cell[i];
            }
            var rect = new RRect(_x, _y, cw, ch);
            fixed (byte* p = pixels) Raylib_cs.Raylib.UpdateTextureRec(Texture, rect, p);
            _x += cw + 1;
            _shelf = Math.Max(_shelf, ch);
            _cells[index] = rect;
            _state[index] = 1;
            return true;
        }
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) Raylib_cs.Raylib.UnloadTexture(atlas.Texture);
        _atlases.Clear();
    }
}
