/*
 * Holds the shared colours and wraps SkiaSharp in short drawing calls, so a picture is just a
 * function that paints on a canvas. Render makes the surface, runs that function and saves the
 * result as PNG. The two typefaces are static state: LoadFonts must run once before text is drawn,
 * or the font properties throw. Most helpers create their paint and dispose it within the call,
 * while the ones that return a paint, path or surface hand ownership to the caller.
 */
using SkiaSharp;

namespace AulaVial.ContentGen;

/// <summary>The house palette and the few drawing helpers every picture shares.</summary>
internal static class Pal
{
    public static readonly SKColor Asphalt = SKColor.Parse("#2B2F36");
    public static readonly SKColor Panel = SKColor.Parse("#3A3F47");
    public static readonly SKColor Card = SKColor.Parse("#474D57");
    public static readonly SKColor White = SKColor.Parse("#FFFFFF");
    public static readonly SKColor Light = SKColor.Parse("#C9CED6");
    public static readonly SKColor Yellow = SKColor.Parse("#FFC20E");
    public static readonly SKColor Ink = SKColor.Parse("#1E1E1E");
    public static readonly SKColor Blue = SKColor.Parse("#1F5FAD");
    public static readonly SKColor Green = SKColor.Parse("#00C46A");
    public static readonly SKColor Red = SKColor.Parse("#E63232");
    public static readonly SKColor Amber = SKColor.Parse("#FFB000");

    // Scenery tones, kept muted so the subject stays the brightest thing in a picture.
    public static readonly SKColor Sky = SKColor.Parse("#BFD9EE");
    public static readonly SKColor SkyHigh = SKColor.Parse("#8FBCE0");
    public static readonly SKColor Hill = SKColor.Parse("#8DB88A");
    public static readonly SKColor HillFar = SKColor.Parse("#A9CBA3");
    public static readonly SKColor Grass = SKColor.Parse("#6FA86A");
    public static readonly SKColor Road = SKColor.Parse("#4A4F57");
    public static readonly SKColor Kerb = SKColor.Parse("#9AA0A8");
    public static readonly SKColor Glass = SKColor.Parse("#9FD0EA");
    public static readonly SKColor GlassDark = SKColor.Parse("#5E8FAE");
    public static readonly SKColor Tyre = SKColor.Parse("#1B1D21");
    public static readonly SKColor Rim = SKColor.Parse("#B8BEC7");
    public static readonly SKColor Skin = SKColor.Parse("#F2C29B");

    /// <summary>
    /// Scales each channel towards black and keeps alpha; the cast drops the fraction. With f = 0.8
    /// a channel of 200 becomes 160. Keep f between 0 and 1 so the result stays within a byte.
    /// </summary>
    public static SKColor Darker(this SKColor c, float f = 0.8f) =>
        new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

    /// <summary>
    /// Moves each channel the fraction f of the way to 255 and keeps alpha: 100 with f = 0.3 gives
    /// 100 + 46.5, cut to 146. At f = 0 the colour is unchanged, at 1 it is white.
    /// </summary>
    public static SKColor Lighter(this SKColor c, float f = 0.3f) =>
        new((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f),
            (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);
}

internal static class Gfx
{
    static SKTypeface? _bold;
    static SKTypeface? _regular;

    /// <summary>The game's own shipped font, so picture lettering matches the screens.</summary>
    public static void LoadFonts(string contentDir)
    {
        _bold = SKTypeface.FromFile(Path.Combine(contentDir, "Fonts", "DejaVuSans-Bold.ttf"))
            ?? throw new InvalidOperationException("DejaVuSans-Bold.ttf not found under Fonts/");
        // The regular face may be missing, in which case bold stands in for it. The bold face has
        // no fallback, so its absence stops the run above.
        _regular = SKTypeface.FromFile(Path.Combine(contentDir, "Fonts", "DejaVuSans.ttf")) ?? _bold;
    }

    public static SKTypeface Bold => _bold ?? throw new InvalidOperationException("fonts not loaded");
    public static SKTypeface Regular => _regular ?? throw new InvalidOperationException("fonts not loaded");

    /// <summary>
    /// The caller owns the returned paint and must dispose it; the same holds for Stroke.
    /// </summary>
    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static void Rect(this SKCanvas cv, float x, float y, float w, float h, SKColor c)
    {
        using var p = Fill(c);
        cv.DrawRect(x, y, w, h, p);
    }

    public static void RRect(this SKCanvas cv, float x, float y, float w, float h, float r, SKColor c)
    {
        using var p = Fill(c);
        cv.DrawRoundRect(x, y, w, h, r, r, p);
    }

    public static void Circle(this SKCanvas cv, float x, float y, float r, SKColor c)
    {
        using var p = Fill(c);
        cv.DrawCircle(x, y, r, p);
    }

    public static void Oval(this SKCanvas cv, float cx, float cy, float rx, float ry, SKColor c)
    {
        using var p = Fill(c);
        cv.DrawOval(cx, cy, rx, ry, p);
    }

    public static void Line(this SKCanvas cv, float x0, float y0, float x1, float y1, SKColor c, float w)
    {
        using var p = Stroke(c, w);
        cv.DrawLine(x0, y0, x1, y1, p);
    }

    public static void Poly(this SKCanvas cv, SKColor c, params float[] xy)
    {
        using var path = PolyPath(xy);
        using var p = Fill(c);
        cv.DrawPath(path, p);
    }

    /// <summary>
    /// Takes x, y pairs and closes the outline back to the first point. It needs at least one pair
    /// and an even count, since an odd one reads past the end of the array. The caller disposes the
    /// path.
    /// </summary>
    public static SKPath PolyPath(params float[] xy)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2)
        {
            b.LineTo(xy[i], xy[i + 1]);
        }
        b.Close();
        return b.Detach();
    }

    public static void PathFill(this SKCanvas cv, SKPath path, SKColor c)
    {
        using var p = Fill(c);
        cv.DrawPath(path, p);
    }

    public static void PathStroke(this SKCanvas cv, SKPath path, SKColor c, float w)
    {
        using var p = Stroke(c, w);
        cv.DrawPath(path, p);
    }

    /// <summary>A soft drop shadow under a shape: the flat look still needs to sit on something.</summary>
    public static void Shadow(this SKCanvas cv, SKPath path, float dx = 0, float dy = 6, float blur = 8, byte alpha = 70)
    {
        // Call this before filling the shape itself, so the shape covers the shadow and only the
        // shifted, blurred edge shows. The shift follows the current canvas transform and is
        // undone by Restore.
        using var p = Fill(new SKColor(0, 0, 0, alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        cv.Save();
        cv.Translate(dx, dy);
        cv.DrawPath(path, p);
        cv.Restore();
    }

    public static void ShadowOval(this SKCanvas cv, float cx, float cy, float rx, float ry, byte alpha = 60)
    {
        using var p = Fill(new SKColor(0, 0, 0, alpha));
        // Blur grows with the oval's height, so ry = 12 gives 9.2; the added 2 keeps it above zero
        // for a flat oval.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, ry * 0.6f + 2);
        cv.DrawOval(cx, cy, rx, ry, p);
    }

    /// <summary>Draws text centred on (cx, cy), shrinking it to fit maxWidth when given.</summary>
    public static void Text(this SKCanvas cv, string text, float cx, float cy, float size, SKColor c,
        bool bold = true, float maxWidth = 0)
    {
        using var font = new SKFont(bold ? Bold : Regular, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        float w = font.MeasureText(text);
        if (maxWidth > 0 && w > maxWidth)
        {
            // Width grows about in proportion to size, so one step is enough: 100 px of text at
            // size 13 with maxWidth 70 drops to 9.1. It is measured again because centring below
            // uses the real width.
            font.Size = size * maxWidth / w;
            w = font.MeasureText(text);
        }
        font.GetFontMetrics(out var m);
        // Skia's ascent is negative and its descent positive, so this puts the middle of the line
        // height on cy. With ascent -28, descent 8 and cy 100 the baseline is 110, and the text
        // spans 82 to 118.
        float baseline = cy - (m.Ascent + m.Descent) / 2;
        using var p = Fill(c);
        cv.DrawText(text, cx - w / 2, baseline, SKTextAlign.Left, font, p);
    }

    public static SKSurface NewSurface(int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Create returns null for a size it cannot serve, such as zero width or height; that
        // becomes an exception here instead of a null canvas later.
        return SKSurface.Create(info) ?? throw new InvalidOperationException("cannot create surface");
    }

    public static void SavePng(SKSurface surface, string path)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // The path needs a folder part, because a bare file name yields an empty folder name,
        // which CreateDirectory rejects. An existing file is replaced.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }

    /// <summary>Renders one picture of the given size and writes it as PNG.</summary>
    public static void Render(string path, int w, int h, Action<SKCanvas> draw)
    {
        using var surface = NewSurface(w, h);
        var cv = surface.Canvas;
        cv.Clear(SKColors.Transparent);
        // The canvas belongs to the surface and is valid only during this call, so draw must not
        // keep it. If draw throws, nothing is saved and an earlier file at that path stays as it
        // was.
        draw(cv);
        cv.Flush();
        SavePng(surface, path);
    }

    public static void VGradient(this SKCanvas cv, SKRect r, SKColor top, SKColor bottom)
    {
        using var p = Fill(top);
        // The gradient runs between the rectangle's own top and bottom, so the two colours land
        // exactly on its edges wherever it is placed.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom),
            [top, bottom], SKShaderTileMode.Clamp);
        cv.DrawRect(r, p);
    }

    public static void RadialGlow(this SKCanvas cv, float cx, float cy, float r, SKColor c)
    {
        using var p = Fill(c);
        // Alpha reaches 0 at radius r, the same r as the circle drawn, so the glow ends without a
        // visible rim.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [c, c.WithAlpha(0)], SKShaderTileMode.Clamp);
        cv.DrawCircle(cx, cy, r, p);
    }
}
