using System.Text;
using System.Text.Json;

namespace AulaVial.Protocol;

/// <summary>
/// What the server accepts as a player's game data ("datos"): one JSON object, at most
/// <see cref="FieldLimits.DatosDepth"/> levels deep, with nothing after it, whose names and strings
/// are valid Unicode (no lone surrogate, raw or escaped). Such a text is always readable by the game.
/// </summary>
public static class GameDataText
{
    public static bool IsValid(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text),
            new JsonReaderOptions { MaxDepth = FieldLimits.DatosDepth, CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            // Reading to the end also rejects anything after the object.
            while (reader.Read()) { }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }
}
