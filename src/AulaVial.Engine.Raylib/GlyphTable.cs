using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// A loaded font's glyphs by character: atlas rectangle, offsets and advance, read once from the
/// font so that measuring and drawing a character costs an array lookup (Raylib searches its glyph
/// list on every call). A character the font lacks maps to its '?', as Raylib does.
/// </summary>
internal sealed unsafe class GlyphTable
{
    private const int Direct = 0x2800; // Latin, punctuation, symbols and the dingbats the game uses

    private readonly int[] _direct = new int[Direct];
    private readonly Dictionary<int, int> _other = new();
    private readonly int _fallback;
    private readonly float[] _advance;

    public GlyphTable(Font font)
    {
        Font = font;
        BaseSize = font.BaseSize;
        Padding = font.GlyphPadding;
        int n = font.GlyphCount;
        Recs = new Rectangle[n];
        OffsetX = new float[n];
        OffsetY = new float[n];
        _advance = new float[n];
        Array.Fill(_direct, -1);
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            Recs[i] = font.Recs[i];
            OffsetX[i] = g.OffsetX;
            OffsetY[i] = g.OffsetY;
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value == '?' && _fallback == 0) _fallback = i;
            if (g.Value is >= 0 and < Direct) { if (_direct[g.Value] < 0) _direct[g.Value] = i; }
            else _other.TryAdd(g.Value, i);
        }
    }

    public Font Font { get; }
    public int BaseSize { get; }
    public int Padding { get; }
    public Rectangle[] Recs { get; }
    public float[] OffsetX { get; }
    public float[] OffsetY { get; }

    public int Index(int codepoint)
    {
        if (codepoint is >= 0 and < Direct)
        {
            int i = _direct[codepoint];
            return i >= 0 ? i : _fallback;
        }
        return _other.TryGetValue(codepoint, out var j) ? j : _fallback;
    }

    /// <summary>Advance of a glyph at the font's base size.</summary>
    public float Advance(int index) => _advance[index];

    /// <summary>
    /// A glyph's coverage as the font was rasterised (0–255, row by row, the size of its atlas
    /// rectangle), or null when the font keeps its glyphs in a form not read here.
    /// </summary>
    public byte[]? Coverage(int index, out int width, out int height)
    {
        var img = Font.Glyphs[index].Image;
        width = img.Width;
        height = img.Height;
        if (img.Data == null || width <= 0 || height <= 0) return width >= 0 && height >= 0 ? [] : null;
        int n = width * height;
        var src = (byte*)img.Data;
        var coverage = new byte[n];
        switch (img.Format)
        {
            case PixelFormat.UncompressedGrayscale:
                new ReadOnlySpan<byte>(src, n).CopyTo(coverage);
                return coverage;
            case PixelFormat.UncompressedGrayAlpha:
                for (int i = 0; i < n; i++) coverage[i] = src[i * 2 + 1];
                return coverage;
            case PixelFormat.UncompressedR8G8B8A8:
                for (int i = 0; i < n; i++) coverage[i] = src[i * 4 + 3];
                return coverage;
            default:
                return null;
        }
    }
}
