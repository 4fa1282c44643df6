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
        Texture2D gpu;
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p, Width = patch.Width, Height = patch.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        entry = (patch, gpu);
        _cache[key] = entry;
        return entry;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var (_, gpu) in _cache.Values) Raylib_cs.Raylib.UnloadTexture(gpu);
        _cache.Clear();
    }
}
