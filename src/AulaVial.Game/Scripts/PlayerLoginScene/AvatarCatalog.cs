using System.Text.Json;
using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.PlayerHub;

/// <summary>
/// The avatar pictures shipped with the game, in page order. A picture's name is the avatar key
/// the server stores. Loaded once per host; if the files are missing the same keys get plain
/// drawn discs, so sign-in never depends on the content folder.
/// </summary>
public static class AvatarCatalog
{
    public const int PerPage = 6;
    private const int FallbackCount = 12;

    private static readonly HostLocal<List<Entry>> entries = new(() => null);

    public sealed record Entry(int Id, Texture Picture);

    private sealed class JsonEntry
    {
        public int id { get; set; }
        public string? name { get; set; }
    }

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content", "Avatars");

    public static IReadOnlyList<Entry> All => entries.Value ??= Load();

    /// <summary>Every avatar picture, in page order (the hub's picture set).</summary>
    public static Texture[] Pictures => All.Select(e => e.Picture).ToArray();

    private static List<Entry> Load()
    {
        var list = new List<Entry>();
        try
        {
            var index = JsonSerializer.Deserialize<List<JsonEntry>>(File.ReadAllText(Path.Combine(Folder, "avatars.json"))) ?? [];
            foreach (var e in index)
            {
                if (string.IsNullOrEmpty(e.name))
                {
                    continue;
                }
                list.Add(new Entry(e.id, Texture.LoadPng(Path.Combine(Folder, e.name + ".png"), e.name)));
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("From AvatarCatalog.Load-> No se pudieron leer los avatares, se dibujan unos sencillos: " + e.Message);
            list.Clear();
        }
        if (list.Count == 0)
        {
            for (var i = 1; i <= FallbackCount; i++)
            {
                list.Add(new Entry(i, Disc("avatar_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), i)));
            }
        }
        return list;
    }

    // A coloured disc with a lighter face circle: recognisable by colour alone, enough to play.
    private static Texture Disc(string name, int seed)
    {
        const int size = 128;
        var palette = Theme.AvatarDiscs;
        var (r, g, b, _) = palette[seed % palette.Length].ToBytes();
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - size / 2f + 0.5f;
                var dy = y - size / 2f + 0.5f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var i = (y * size + x) * 4;
                if (d > size / 2f)
                {
                    continue;
                }
                var face = MathF.Sqrt(dx * dx + (dy + 6) * (dy + 6)) < size * 0.3f;
                px[i] = face ? (byte)240 : r;
                px[i + 1] = face ? (byte)236 : g;
                px[i + 2] = face ? (byte)230 : b;
                px[i + 3] = 255;
            }
        }
        return new Texture(name, size, size, px);
    }
}
