using StbImageSharp;

namespace AulaVial.Engine;

/// <summary>
/// A picture in memory: RGBA bytes, row by row from the top, 4 bytes a pixel. The game draws
/// most of its pictures by code into such buffers; PNG files load through <see cref="LoadPng"/>.
/// The windowed renderer uploads it on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Process-unique id, used by renderers to cache uploads.</summary>
    public int Id { get; }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA8 pixels, top row first. Call <see cref="MarkChanged"/> after editing.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so renderers re-upload.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(string name, int width, int height, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        return new Texture(name, width, height, px);
    }

    /// <summary>Loads a PNG (or JPEG/BMP/TGA) file; the name defaults to the file name without extension.</summary>
    public static Texture LoadPng(string path, string? name = null)
    {
        using var stream = File.OpenRead(path);
        var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new Texture(name ?? System.IO.Path.GetFileNameWithoutExtension(path), img.Width, img.Height, img.Data);
    }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
