using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// Draws widget shadows as <see cref="ShadowPatch"/> nine-patches: one texture per corner radius,
/// softness and shadow alpha (quarter pixels, 1/64 of alpha), made on first use, at most <see cref="MaxPatches"/>.
/// </summary>
internal sealed unsafe class RaylibShadows : IDisposable
{
    private readonly Dictionary<(int Radius, int Softness, int Alpha), (ShadowPatch Patch, Texture2D Gpu)> _cache = new();

    /// <summary>
    /// Draws the shadow of the panel <paramref name="r"/> (screen pixels) and returns the draw calls
    /// it took, or -1 when the panel is too small for a patch (the caller draws the layers instead).
    /// <paramref name="covered"/> is the part an opaque panel will paint over next: the patch's
    /// middle is left out when it lies inside it.
    /// </summary>
    public int Draw(RRect r, float radius, Vector2 offset, float softness, Color shadow, float fade, RRect? covered)
    {
        if (Get(radius, softness, shadow.a) is not { } entry || !entry.Patch.Fits(r.Width, r.Height)) return -1;
        var (patch, gpu) = entry;
        var (ox, oy, ow, oh) = ShadowPatch.Outer(r.X, r.Y, r.Width, r.Height, offset.X, offset.Y, softness);
        Span<float> dx = [ox, ox + patch.Left, ox + ow - patch.Right, ox + ow];
        Span<float> dy = [oy, oy + patch.Top, oy + oh - patch.Bottom, oy + oh];
        Span<float> sx = [0, patch.Left, patch.Left + ShadowPatch.Middle, patch.Width];
        Span<float> sy = [0, patch.Top, patch.Top + ShadowPatch.Middle, patch.Height];
        var (cr, cg, cb, _) = shadow.ToBytes();
        var tint = new RColor(cr, cg, cb, ToByte(ShadowPatch.FullAlpha(shadow.a * fade)));
        int calls = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var dest = new RRect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (dest.Width <= 0 || dest.Height <= 0) continue;
                if (row == 1 && col == 1 && covered is { } c && Inside(dest, c)) continue;
                var src = new RRect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                Raylib_cs.Raylib.DrawTexturePro(gpu, src, dest, Vector2.Zero, 0, tint);
                calls++;
            }
        }
        return calls;
    }

    /// <summary>
    /// Draws a plain panel of colour <paramref name="panel"/> (faded already) together with its shadow
    /// as one <see cref="PanelPatch"/> and returns the draw calls it took, or -1 when it cannot (the panel
    /// or its shadow off whole pixels, too small, or no picture to be had this frame): the caller then
    /// draws the shadow and the panel one after the other.
    /// </summary>
    public int DrawPanel(RRect r, float radius, Vector2 offset, float softness, Color shadow, Color panel)
    {
        if (!Whole(r.X) || !Whole(r.Y) || !Whole(r.Width) || !Whole(r.Height) || !Whole(softness)) return -1;
        var (ox, oy, _, _) = ShadowPatch.Outer(r.X, r.Y, r.Width, r.Height, offset.X, offset.Y, softness);
        if (!Whole(ox) || !Whole(oy)) return -1;
        if (Get(radius, softness, shadow.a) is not { } entry) return -1;
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y), w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
        int sx = (int)MathF.Round(ox) - x, sy = (int)MathF.Round(oy) - y, soft = (int)MathF.Round(softness);
        var (sr, sg, sb, _) = shadow.ToBytes();
        var tint = (sr, sg, sb, ToByte(ShadowPatch.FullAlpha(shadow.a * Math.Min(1, panel.a))));
        var body = panel.ToBytes();
        var key = new PanelKey(entry.Patch, sx, sy, soft, Pack(tint), Pack(body), 0, 0);
        var baked = Panel(key, entry.Patch, radius, null);
        if (baked is null || !baked.Patch.Fits(w, h))
        {
            // Too small for the stretched picture (a round button): one of its own size.
            if (w > MaxExact || h > MaxExact) return -1;
            baked = Panel(key with { W = w, H = h }, entry.Patch, radius, (w, h));
            if (baked is null) return -1;
        }
        var patch = baked.Patch;
        var (px, py, pw, ph) = patch.Outer(x, y, w, h);
        Span<int> dx = [px, px + patch.Left, px + pw - patch.Right, px + pw];
        Span<int> dy = [py, py + patch.Top, py + ph - patch.Bottom, py + ph];
        Span<int> tx = [0, patch.Left, patch.Left + patch.Stretch, patch.Width];
        Span<int> ty = [0, patch.Top, patch.Top + patch.Stretch, patch.Height];
        int calls = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                int dw = dx[col + 1] - dx[col], dh = dy[row + 1] - dy[row];
                if (dw <= 0 || dh <= 0) continue;
                var src = new RRect(tx[col], ty[row], tx[col + 1] - tx[col], ty[row + 1] - ty[row]);
                Raylib_cs.Raylib.DrawTexturePro(baked.Gpu, src, new RRect(dx[col], dy[row], dw, dh), Vector2.Zero, 0, RColor.White);
                calls++;
            }
        }
        return calls;
    }

    // The picture for a key, baked now if this frame still may; null when it may not.
    private PanelEntry? Panel(PanelKey key, ShadowPatch shadow, float radius, (int W, int H)? exact)
    {
        if (!_panels.TryGetValue(key, out var baked))
        {
            if (_panelBakesThisFrame >= PanelBakesPerFrame) return null;
            if (exact is not null)
            {
                // A picture of one size costs milliseconds: only for a panel that kept its size since the last frame
                // (one growing or shrinking would make one a frame), and alone in its frame.
                bool steady = _sizeSeen.TryGetValue(key, out long seen) && seen == _frame - 1;
                _sizeSeen[key] = _frame;
                if (!steady || _panelBakesThisFrame > 0) return null;
            }
            if (!MakeRoom()) return null;
            _panelBakesThisFrame += exact is null ? 1 : PanelBakesPerFrame;
            _sizeSeen.Remove(key);
            var made = PanelPatch.Bake(shadow, key.X, key.Y, key.Softness, Unpack(key.Tint), Unpack(key.Body), radius, exact);
            baked = new PanelEntry(made, Upload(made.Rgba, made.Width, made.Height, TextureFilter.Point));
            _panels[key] = baked;
        }
        baked.LastUsed = _frame;
        return baked;
    }

    /// <summary>Panels larger than this (pixels a side) too small for the stretched picture are drawn apart.</summary>
    public const int MaxExact = 400;

    /// <summary>Counts frames, for keeping the panel pictures in use; once a frame, before the widgets.</summary>
    public void BeginFrame()
    {
        _frame++;
        _panelBakesThisFrame = 0;
        if (_sizeSeen.Count > MaxPanels) _sizeSeen.Clear();
    }

    /// <summary>Panel pictures kept at most; one unused for <see cref="PanelIdleFrames"/> frames gives its place to a new one.</summary>
    public const int MaxPanels = 64;

    /// <summary>A panel whose colour is animated would make a picture a frame: past this many a frame it is drawn in two.</summary>
    public const int PanelBakesPerFrame = 2;

    public const int PanelIdleFrames = 120;

    /// <summary>Panel pictures held now (diagnostics, tests).</summary>
    public int Panels => _panels.Count;

    private bool MakeRoom()
    {
        if (_panels.Count < MaxPanels) return true;
        PanelKey? oldest = null;
        long oldestUse = long.MaxValue;
        foreach (var (k, e) in _panels)
        {
            if (e.LastUsed < oldestUse) { oldestUse = e.LastUsed; oldest = k; }
        }
        if (oldest is not { } key || _frame - oldestUse < PanelIdleFrames) return false;
        Raylib_cs.Raylib.UnloadTexture(_panels[key].Gpu);
        _panels.Remove(key);
        return true;
    }

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 0.01f;

    private static uint Pack((byte R, byte G, byte B, byte A) c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    private static (byte R, byte G, byte B, byte A) Unpack(uint c) => ((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);

    // W and H are the panel's size for a picture of one size, 0 for a stretched one.
    private readonly record struct PanelKey(ShadowPatch Shadow, int X, int Y, int Softness, uint Tint, uint Body, int W, int H);

    private sealed class PanelEntry(PanelPatch patch, Texture2D gpu)
    {
        public PanelPatch Patch { get; } = patch;
        public Texture2D Gpu { get; } = gpu;
        public long LastUsed;
    }

    private readonly Dictionary<PanelKey, PanelEntry> _panels = new();
    private readonly Dictionary<PanelKey, long> _sizeSeen = new();
    private long _frame;
    private int _panelBakesThisFrame;

    // A pixel of margin: the panel's antialiased edge lets what is under it show through.
    private static bool Inside(RRect a, RRect b) =>
        a.X >= b.X + 1 && a.Y >= b.Y + 1 && a.X + a.Width <= b.X + b.Width - 1 && a.Y + a.Height <= b.Y + b.Height - 1;

    /// <summary>Patches kept at most (a shadow whose radius or softness is animated would make one a frame); past that, the layers.</summary>
    public const int MaxPatches = 64;

    private (ShadowPatch Patch, Texture2D Gpu)? Get(float radius, float softness, float alpha)
    {
        var key = ((int)MathF.Round(radius * 4), (int)MathF.Round(softness * 4), (int)MathF.Round(Math.Clamp(alpha, 0, 1) * 64));
        if (_cache.TryGetValue(key, out var entry)) return entry;
        if (_cache.Count >= MaxPatches) return null;
        var patch = ShadowPatch.Bake(key.Item1 / 4f, key.Item2 / 4f, key.Item3 / 64f);
        var pixels = new byte[patch.Width * patch.Height * 4];
        for (int i = 0; i < patch.Alpha.Length; i++)
        {
            pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = 255;
            pixels[i * 4 + 3] = ToByte(patch.Alpha[i]);
        }
        entry = (patch, Upload(pixels, patch.Width, patch.Height, TextureFilter.Bilinear));
        _cache[key] = entry;
        return entry;
    }

    private static Texture2D Upload(byte[] pixels, int width, int height, TextureFilter filter)
    {
        Texture2D gpu;
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.SetTextureFilter(gpu, filter);
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var (_, gpu) in _cache.Values) Raylib_cs.Raylib.UnloadTexture(gpu);
        _cache.Clear();
        foreach (var e in _panels.Values) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        _panels.Clear();
    }
}
