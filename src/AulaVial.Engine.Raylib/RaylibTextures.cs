/*
 * Hands out the GPU texture for an engine texture. Get looks in a cache keyed by the texture's Id,
 * uploads on a miss, and overwrites the pixels in place when the version differs, so the GPU
 * handle stays the same until Dispose unloads it.
 */
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>GPU copies of engine textures, uploaded on first use and refreshed when their version changes.</summary>
internal sealed unsafe class RaylibTextures : IDisposable
{
    private readonly Dictionary<int, (Texture2D Gpu, int Version)> _cache = new();

    public Texture2D Get(Texture texture)
    {
        if (_cache.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                // The update covers the size of the first upload, so Pixels must still hold that
                // many RGBA bytes.
                fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(entry.Gpu, p);
                _cache[texture.Id] = (entry.Gpu, texture.Version);
            }
            return entry.Gpu;
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            // The image only borrows the pinned array for the upload, so it is not unloaded.
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _cache[texture.Id] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _cache.Values) Raylib_cs.Raylib.UnloadTexture(gpu);
        _cache.Clear();
    }
}
