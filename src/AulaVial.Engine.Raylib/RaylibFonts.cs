using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// The TTF fonts of the windowed host, loaded once at a large base size (so scaled text stays
/// crisp) with bilinear filtering, covering what <see cref="FontCoverage"/> lists. Also the real <see cref="IFontMetrics"/> for layout: advances come
/// from the loaded glyphs, so what is measured is what is drawn.
/// </summary>
public sealed unsafe class RaylibFonts : IFontMetrics, IDisposable
{
    public const int BaseSize = 96;

    /// <summary>Characters beyond the Latin blocks that must render (<see cref="FontCoverage"/>).</summary>
    public const string ExtraCharacters = FontCoverage.ExtraCharacters;

    private readonly bool _ownsRegular, _ownsBold;
    private readonly GlyphTable _regularGlyphs, _boldGlyphs;

    public RaylibFonts(string? regularPath, string? boldPath, Logger log)
    {
        var codepoints = Codepoints();
        Regular = Load(regularPath, codepoints, log, out _ownsRegular);
        if (boldPath != null && boldPath != regularPath) Bold = Load(boldPath, codepoints, log, out _ownsBold);
        else Bold = Regular;
        _regularGlyphs = new GlyphTable(Regular);
        _boldGlyphs = Bold.Glyphs == Regular.Glyphs ? _regularGlyphs : new GlyphTable(Bold);
    }

    /// <summary>Where each character's glyph lies in a font's atlas, looked up without asking Raylib.</summary>
    internal GlyphTable Glyphs(bool bold) => bold ? _boldGlyphs : _regularGlyphs;

    public Font Regular { get; }
    public Font Bold { get; }

    public Font For(bool bold) => bold ? Bold : Regular;

    public static int[] Codepoints() => FontCoverage.Codepoints();

    private static Font Load(string? path, int[] codepoints, Logger log, out bool owned)
    {
        owned = false;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            log.Warning($"Font file '{path}' not found; using the built-in font (no accents).");
            return Raylib_cs.Raylib.GetFontDefault();
        }
        var font = LoadTrimmed(File.ReadAllBytes(path), codepoints);
        if (font.GlyphCount == 0)
        {
            log.Warning($"Font file '{path}' could not be loaded; using the built-in font.");
            return Raylib_cs.Raylib.GetFontDefault();
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        owned = true;
        return font;
    }

    /// <summary>
    /// Loads a font as Raylib's own loader does, except that the atlas is cut to the rows its glyphs
    /// fill: Raylib sizes it to a power of two, and at this base size with the Latin blocks that
    /// leaves almost half of a 2048 x 2048 texture empty (8 MB a font in the software renderer).
    /// </summary>
    private static Font LoadTrimmed(byte[] file, int[] codepoints)
    {
        const int padding = 4; // Raylib's own padding around each glyph, so sampling stays clean
        var font = new Font { BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = 0 };
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            font.Glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, BaseSize, points, codepoints.Length, FontType.Default);
        }
        if (font.Glyphs == null) return default;
        font.GlyphPadding = padding;
        Rectangle* recs;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, BaseSize, padding, 0);
        font.Recs = recs;
        var used = 0f;
        for (var i = 0; i < font.GlyphCount; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height + padding);
        var height = Math.Min(atlas.Height, (int)MathF.Ceiling(used));
        if (height < atlas.Height) Raylib_cs.Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, height));
        font.Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        // As Raylib does: each glyph's image becomes its cut of the atlas, with alpha.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib_cs.Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[i]);
        }
        Raylib_cs.Raylib.UnloadImage(atlas);
        return font;
    }

    public float Advance(char c, float fontSize, bool bold)
    {
        if (char.IsControl(c)) return 0;
        var table = Glyphs(bold);
        return table.Advance(table.Index(c)) * fontSize / table.BaseSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public void Dispose()
    {
        if (_ownsRegular) Raylib_cs.Raylib.UnloadFont(Regular);
        if (_ownsBold) Raylib_cs.Raylib.UnloadFont(Bold);
    }
}
