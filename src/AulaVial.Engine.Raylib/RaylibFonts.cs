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
        var font = Raylib_cs.Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0)
        {
            log.Warning($"Font file '{path}' could not be loaded; using the built-in font.");
            return Raylib_cs.Raylib.GetFontDefault();
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        owned = true;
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
