using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// Draws a host's active scene with Raylib: the clear colour of the main camera, then the 3D
/// scene (sky, meshes, lights, fog, texts, lines, particles; through the camera's post effects
/// when it has any), then the <see cref="World3D"/> hook, then every canvas in sort order with
/// its widgets in hierarchy order — rounded rectangles, soft shadows (baked nine-patches), tinted
/// textures, text with the TTF fonts (outlined when asked, from baked outline atlases), bars, the
/// caret of a focused field — clipped to their scroll lists and faded by their canvas groups. The
/// reference canvas is letterboxed into the window.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibFonts _fonts;
    private readonly RaylibTextures _textures = new();
    private readonly RaylibShadows _shadows = new();
    private readonly RaylibOutlines _outlines = new();
    private readonly RenderFrame _frame = new();
    private RaylibWorld? _world;
    private RaylibPost? _post;
    private Rect _scissor = Rect.Infinite;
    private bool _widgetShadows = true;

    public RaylibRenderer(RaylibFonts fonts) => _fonts = fonts;

    /// <summary>GPU meshes held now (diagnostics).</summary>
    public int UploadedMeshes => _world?.Meshes.Count ?? 0;

    /// <summary>Runs after the clear and before the widgets, inside the frame's drawing (3D scenes hook in here).</summary>
    public event Action<GameHost>? World3D;

    /// <summary>When set, the next frame is saved as a PNG there (before it is shown) and the path cleared.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Path of the last saved capture, or null.</summary>
    public string? LastCapture { get; private set; }

    /// <summary>Shadows as one baked nine-patch (on) or as their six layers drawn one by one (the reference form).</summary>
    public bool BakedShadows { get; set; } = true;

    /// <summary>A plain panel and its shadow as one baked picture (on), or the shadow's patch and then the panel.</summary>
    public bool PanelPictures { get; set; } = true;

    /// <summary>Text outlines from a baked outline atlas (on) or as eight offset copies of each glyph (the reference form).</summary>
    public bool BakedOutlines { get; set; } = true;

    /// <summary>The sky read from a kept image drawn only when it changes (on), or drawn by its shader over the screen every frame (the reference form).</summary>
    public bool KeptSky { get; set; } = true;

    /// <summary>Times the kept sky image was drawn, and frames that only read it.</summary>
    public (int Redraws, int Reuses) SkyImageCounts => _world is { } w ? (w.Sky.Kept.Redraws, w.Sky.Kept.Reuses) : (0, 0);

    /// <summary>What the last frame's widget pass drew.</summary>
    public WidgetDrawStats Stats { get; } = new();

    public void Render(GameHost host)
    {
        long begin = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.BeginDrawing();
        _frame.Collect(host);
        _widgetShadows = host.Quality.Level != QualityLevel.Low;
        var clear = ToR(_frame.Camera?.ClearColor ?? new Color(0.169f, 0.184f, 0.212f, 1));
        if (_frame.HasWorld) DrawWorld(host, clear);
        else Raylib_cs.Raylib.ClearBackground(clear);
        World3D?.Invoke(host);

        var mapping = host.Ui.Mapping;
        Stats.Reset();
        _outlines.BeginFrame();
        _shadows.BeginFrame();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // Index loops: the frame allocates nothing.
        var order = host.Ui.DrawOrder;
        for (int b = 0; b < order.Count; b++)
        {
            var batch = order[b];
            if (!batch.Canvas.IsActiveAndEnabled) continue;
            var items = batch.Items;
            for (int i = 0; i < items.Count; i++) DrawItem(host, items[i], mapping);
        }
        SetScissor(Rect.Infinite, mapping);
        Stats.Ticks = System.Diagnostics.Stopwatch.GetTimestamp() - start;

        if (CapturePath != null)
        {
            Rlgl.DrawRenderBatchActive(); // what is still batched must reach the framebuffer first
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(CapturePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Raylib_cs.Raylib.ExportImage(img, CapturePath);
            Raylib_cs.Raylib.UnloadImage(img);
            LastCapture = CapturePath;
            CapturePath = null;
        }
        Raylib_cs.Raylib.EndDrawing();
        Stats.RenderTicks = System.Diagnostics.Stopwatch.GetTimestamp() - begin;
    }

    private void DrawWorld(GameHost host, RColor clear)
    {
        _world ??= new RaylibWorld(_textures, _fonts, host.Log);
        _post ??= new RaylibPost(host.Log);
        int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
        float time = host.Clock.TimeSinceStart;
        bool post = _post.Wants(_frame);
        // The sky's kept image is drawn (when it changed) before the scene's own target is bound.
        if (KeptSky) _world.PrepareSky(_frame, w, h, time, host.Quality.Level);
        if (post) _post.BeginScene(w, h);
        Raylib_cs.Raylib.ClearBackground(clear);
        _world.Draw(_frame, w, h, time, host.Quality.Level);
        if (post) _post.Run(_frame, time);
    }

    private void DrawItem(GameHost host, RectTransform rt, CanvasMapping m)
    {
        var go = rt.GameObject;
        Stats.Items++;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        float alpha = rt.GroupAlpha;
        if (alpha <= 0.001f) return;
        // A long list holds far more rows than it shows: skip what its clip would cut away entirely.
        if (OutsideClip(rt.WorldRect, rt.ClipRect)) return;
        Stats.Drawn++;
        SetScissor(rt.ClipRect, m);
        var screen = ToScreen(rt.WorldRect, m);
        float unit = m.Scale * rt.WorldScale.Y;

        switch (rt.Graphic)
        {
            case Image img when img.Enabled:
                DrawImage(img, rt, screen, unit, alpha);
                break;
            case Text text when text.Enabled:
                DrawText(text, rt, m, alpha);
                break;
        }
        if (rt.Selectable is Bar bar && bar.Enabled) DrawBar(bar, rt, m, unit, alpha);
        if (rt.Selectable is InputField { IsFocused: true } field) DrawCaret(host, field, m, alpha);
    }

    private void DrawImage(Image img, RectTransform rt, RRect r, float unit, float alpha)
    {
        var color = img.Color * TintFor(img);
        color.a *= alpha;
        if (img.Shadow && _widgetShadows && img.ShadowColor.a > 0 && color.a > 0.001f)
        {
            // A plain panel at rest (not fading) and its shadow as one picture: each pixel blended once.
            if (BakedShadows && PanelPictures && img.Texture == null && img.FillAmount >= 1 && alpha >= 0.999f && DrawPanel(r, img, unit, color)) return;
            // An opaque plain panel paints over the middle of its shadow.
            RRect? covered = color.a >= 0.999f && img.Texture == null && img.FillAmount >= 1 ? Band(r, img.CornerRadius * unit) : null;
            DrawShadow(r, img.CornerRadius * unit, img.ShadowOffset * unit, img.ShadowSoftness * unit, img.ShadowColor, Math.Min(1, color.a), covered);
        }
        if (color.a <= 0.001f) return;

        var dest = r;
        if (img.FillAmount < 1)
        {
            dest = img.FillMethod == FillMethod.Vertical
                ? new RRect(r.X, r.Y + r.Height * (1 - img.FillAmount), r.Width, r.Height * img.FillAmount)
                : new RRect(r.X, r.Y, r.Width * img.FillAmount, r.Height);
        }
        if (img.Texture is { } tex)
        {
            var gpu = _textures.Get(tex);
            var src = new RRect(0, 0, tex.Width, tex.Height);
            if (img.FillAmount < 1)
            {
                src = img.FillMethod == FillMethod.Vertical
                    ? new RRect(0, tex.Height * (1 - img.FillAmount), tex.Width, tex.Height * img.FillAmount)
                    : new RRect(0, 0, tex.Width * img.FillAmount, tex.Height);
            }
            if (img.PreserveAspect)
            {
                float s = Math.Min(dest.Width / src.Width, dest.Height / src.Height);
                float w = src.Width * s, h = src.Height * s;
                dest = new RRect(dest.X + (dest.Width - w) / 2, dest.Y + (dest.Height - h) / 2, w, h);
            }
            Raylib_cs.Raylib.DrawTexturePro(gpu, src, dest, Vector2.Zero, 0, ToR(color));
            Stats.Textures++;
        }
        else FillRounded(dest, img.CornerRadius * unit, color);
    }

    private static Color TintFor(Graphic g)
    {
        var go = g.GameObject;
        // The selectable that shows its state through this graphic sits on its object or the parent.
        for (var o = go; o != null && o != go.Parent?.Parent; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.TargetGraphic == g) return s.CurrentTint;
        }
        return Color.White;
    }

    // The part of a rounded panel that is solid top to bottom: between its left and right corners.
    private static RRect Band(RRect r, float radius)
    {
        float inset = Math.Min(Math.Max(0, radius), Math.Min(r.Width, r.Height) / 2);
        return new RRect(r.X + inset, r.Y, r.Width - 2 * inset, r.Height);
    }

    private bool DrawPanel(RRect r, Image img, float unit, Color color)
    {
        int calls = _shadows.DrawPanel(r, img.CornerRadius * unit, img.ShadowOffset * unit, img.ShadowSoftness * unit, img.ShadowColor, color);
        if (calls < 0) return false;
        Stats.Shadows++;
        Stats.PanelShadows++;
        Stats.ShadowDraws += calls;
        return true;
    }

    private void DrawShadow(RRect r, float radius, Vector2 offset, float softness, Color shadow, float fade, RRect? covered)
    {
        Stats.Shadows++;
        int calls = BakedShadows ? _shadows.Draw(r, radius, offset, softness, shadow, fade, covered) : -1;
        if (calls >= 0)
        {
            Stats.ShadowDraws += calls;
            return;
        }
        // Too small for the patch (its corners are rounded into each other), or asked for: the layers themselves.
        const int layers = ShadowPatch.Layers;
        var layerColor = shadow.WithAlpha(ShadowPatch.LayerAlpha(shadow.a * fade));
        for (int i = layers; i >= 1; i--)
        {
            float grow = softness * i / layers;
            var layer = new RRect(r.X + offset.X - grow / 2, r.Y + offset.Y - grow / 2 + grow / 4, r.Width + grow, r.Height + grow);
            if (Fill(layer, radius + grow / 2, layerColor)) Stats.ShadowDraws++;
        }
    }

    private void FillRounded(RRect r, float radius, Color c)
    {
        if (!Fill(r, radius, c)) return;
        if (radius <= 0.5f) Stats.Rectangles++;
        else Stats.RoundedRectangles++;
    }

    // False when there was nothing to fill.
    private static bool Fill(RRect r, float radius, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0) return false;
        float min = Math.Min(r.Width, r.Height);
        if (radius <= 0.5f) Raylib_cs.Raylib.DrawRectangleRec(r, ToR(c));
        else
        {
            float roundness = Math.Clamp(radius * 2 / min, 0, 1);
            Raylib_cs.Raylib.DrawRectangleRounded(r, roundness, CornerSegments(roundness * min / 2), ToR(c));
        }
        return true;
    }

    /// <summary>
    /// Segments of a quarter circle of <paramref name="radius"/> pixels whose chords stay within a tenth
    /// of a pixel of the arc (no finer than 12, no coarser than 4): small corners need fewer, and every
    /// triangle costs the rasteriser, which under a software driver is the frame's largest part.
    /// </summary>
    public static int CornerSegments(float radius)
    {
        const float tolerance = 0.1f;
        if (radius <= tolerance) return 4;
        float step = 2 * MathF.Acos(1 - tolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 4, 12);
    }

    private void DrawBar(Bar bar, RectTransform rt, CanvasMapping m, float unit, float alpha)
    {
        var bg = bar.BackgroundColor;
        bg.a *= alpha;
        FillRounded(ToScreen(rt.WorldRect, m), bar.CornerRadius * unit, bg);
        var fill = bar.FillColor;
        fill.a *= alpha;
        FillRounded(ToScreen(bar.FillRect(rt.WorldRect), m), bar.CornerRadius * unit, fill);
    }

    private void DrawText(Text text, RectTransform rt, CanvasMapping m, float alpha)
    {
        var layout = text.Layout;
        var visible = text.VisibleText;
        if (layout.Segments.Count == 0) return;
        Stats.Texts++;
        var runs = text.Runs;
        var origin = m.ToScreen(rt.WorldRect.Position);
        var scale = rt.WorldScale * m.Scale;
        float size = layout.FontSize;
        float drawSize = size * scale.Y;
        float lineOffset = (layout.LineHeight - size) / 2;
        var baseColor = text.Color;
        bool outline = text.OutlineWidth > 0 && text.OutlineColor.a > 0;
        var outlineColor = text.OutlineColor;
        outlineColor.a *= alpha * baseColor.a;
        float ow = text.OutlineWidth * scale.Y;

        for (int pass = outline ? 0 : 1; pass < 2; pass++)
        {
            var segments = layout.Segments;
            for (int si = 0; si < segments.Count; si++)
            {
                var seg = segments[si];
                var run = runs[seg.Run];
                var glyphs = _fonts.Glyphs(run.Bold);
                var color = run.Color is { } rc ? rc.WithAlpha(rc.a * baseColor.a) : baseColor;
                color.a *= alpha;
                var tint = ToR(pass == 0 ? outlineColor : color);
                float advScale = size / glyphs.BaseSize;
                var baked = pass == 0 ? OutlineAtlas(glyphs, text.OutlineWidth, size) : null;
                float x = seg.X, y = seg.Y + lineOffset;
                for (int i = seg.Start; i < seg.Start + seg.Length; i++)
                {
                    char ch = visible[i];
                    int index = glyphs.Index(ch);
                    float adv = char.IsControl(ch) ? 0 : glyphs.Advance(index) * advScale;
                    if (ch != ' ')
                    {
                        var p = origin + new Vector2(x, y) * scale;
                        if (baked?.Cell(index) is { } cell)
                        {
                            DrawOutlineGlyph(baked, cell, glyphs, index, p, drawSize, tint);
                            Stats.OutlineGlyphs++;
                        }
                        else if (pass == 0)
                        {
                            for (int k = 0; k < 8; k++)
                            {
                                float ang = k * MathF.PI / 4;
                                var off = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * ow;
                                DrawGlyph(glyphs, index, p + off, drawSize, tint);
                                Stats.OutlineCopies++;
                            }
                        }
                        else
                        {
                            DrawGlyph(glyphs, index, p, drawSize, tint);
                            Stats.Glyphs++;
                        }
                    }
                    x += adv;
                }
            }
        }
    }

    // The outline radius in atlas texels does not depend on the window's scale: width and size scale alike.
    private RaylibOutlines.Atlas? OutlineAtlas(GlyphTable glyphs, float width, float size)
    {
        float radius = width * glyphs.BaseSize / size;
        return BakedOutlines && radius <= MaxBakedOutline ? _outlines.For(glyphs, radius) : null;
    }

    /// <summary>Outlines wider than this many atlas texels (a thick outline on a small text) are drawn as eight copies.</summary>
    private const float MaxBakedOutline = 24;

    private static void DrawOutlineGlyph(RaylibOutlines.Atlas atlas, RRect cell, GlyphTable t, int index, Vector2 p, float drawSize, RColor tint)
    {
        float s = drawSize / t.BaseSize;
        float margin = atlas.Margin;
        var dst = new RRect(p.X + t.OffsetX[index] * s - margin * s, p.Y + t.OffsetY[index] * s - margin * s, cell.Width * s, cell.Height * s);
        Raylib_cs.Raylib.DrawTexturePro(atlas.Texture, cell, dst, Vector2.Zero, 0, tint);
    }

    // What Raylib's DrawTextCodepoint draws, with the glyph found in our own table.
    private static void DrawGlyph(GlyphTable t, int index, Vector2 p, float drawSize, RColor tint)
    {
        float s = drawSize / t.BaseSize;
        float pad = t.Padding;
        var rec = t.Recs[index];
        var dst = new RRect(p.X + t.OffsetX[index] * s - pad * s, p.Y + t.OffsetY[index] * s - pad * s,
            (rec.Width + 2.0f * pad) * s, (rec.Height + 2.0f * pad) * s);
        var src = new RRect(rec.X - pad, rec.Y - pad, rec.Width + 2.0f * pad, rec.Height + 2.0f * pad);
        Raylib_cs.Raylib.DrawTexturePro(t.Font.Texture, src, dst, Vector2.Zero, 0, tint);
    }

    private void DrawCaret(GameHost host, InputField field, CanvasMapping m, float alpha)
    {
        if ((int)(host.Clock.UnscaledTime * 2) % 2 == 1) return;
        var text = field.TextComponent;
        if (text == null) return;
        var trt = text.RectTransform;
        var layout = text.Layout;
        float x = 0, y = 0, h = layout.LineHeight > 0 ? layout.LineHeight : text.FontSize * 1.2f;
        if (layout.Segments.Count > 0)
        {
            var last = layout.Segments[^1];
            x = last.X + last.Width;
            y = last.Y;
        }
        else
        {
            var align = new Vector2((int)text.Alignment % 3 * 0.5f, (int)text.Alignment / 3 * 0.5f);
            x = (trt.LocalRect.Width) * align.X;
            y = (trt.LocalRect.Height - h) * align.Y;
        }
        var p = m.ToScreen(trt.WorldRect.Position + new Vector2(x + 2, y) * trt.WorldScale);
        var c = text.Color;
        c.a *= alpha;
        Stats.Rectangles++;
        Raylib_cs.Raylib.DrawRectangleRec(new RRect(p.X, p.Y + h * 0.1f * m.Scale, 3 * m.Scale, h * 0.8f * m.Scale * trt.WorldScale.Y), ToR(c));
    }

    /// <summary>
    /// True when the widget cannot reach its clip. Its rectangle is widened by its own size on each side
    /// first (at least 64 units): shadows, outlines and text running past its box stay near it.
    /// </summary>
    public static bool OutsideClip(Rect r, Rect clip) => UiSystem.OutsideClip(r, clip);

    private void SetScissor(Rect clip, CanvasMapping m)
    {
        if (clip == _scissor) return;
        _scissor = clip;
        Stats.ScissorChanges++;
        if (clip == Rect.Infinite)
        {
            Raylib_cs.Raylib.EndScissorMode();
            return;
        }
        var r = ToScreen(clip, m);
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private static RRect ToScreen(Rect r, CanvasMapping m)
    {
        var p = m.ToScreen(r.Position);
        return new RRect(p.X, p.Y, r.Width * m.Scale, r.Height * m.Scale);
    }

    private static RColor ToR(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        _shadows.Dispose();
        _outlines.Dispose();
        _post?.Dispose();
        _world?.Dispose();
        _textures.Dispose();
    }
}
