using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace AulaVial.ContentGen;

internal static class Json
{
    /// <summary>Indented UTF-8 with accents kept as they are, so the Spanish reads in a diff.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        IncludeFields = true,
    };

    public static void Write<T>(string path, T value)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(value, Options) + "\n");
    }
}
