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
        // A lone surrogate in the text itself has no UTF-8 form.
        if (!IsWellFormedUtf16(text)) return false;
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text),
            new JsonReaderOptions { MaxDepth = FieldLimits.DatosDepth, CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            // Reading to the end also rejects anything after the object.
            while (reader.Read())
            {
                // Unescaping reports "\ud800" and other escapes that make no Unicode text.
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName) reader.GetString();
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    static bool IsWellFormedUtf16(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }
}
