using System.Text;
using System.Text.Json;

namespace AulaVial.Protocol;

/// <summary>
/// What the server accepts as a player's game data ("datos"): one JSON object, at most
/// <see cref="FieldLimits.DatosDepth"/> levels deep, with nothing after it, whose names and strings
/// are valid Unicode (no lone surrogate, raw or escaped), whose numbers are finite doubles and whose
/// objects name each member once. Such a text reads the same in every JSON reader, the game's included.
/// </summary>
public static class GameDataText
{
    public static bool IsValid(string text)
    {
        // A lone surrogate in the text itself has no UTF-8 form.
        if (!IsWellFormedUtf16(text)) return false;
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text),
            new JsonReaderOptions { MaxDepth = FieldLimits.DatosDepth, CommentHandling = JsonCommentHandling.Disallow });
        // The member names of each open object; arrays hold none. Readers disagree on which of two
        // equal names wins, so one text could mean two different records.
        var names = new Stack<HashSet<string>?>();
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            names.Push(new HashSet<string>(StringComparer.Ordinal));
            // Reading to the end also rejects anything after the object.
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        names.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.StartArray:
                        names.Push(null);
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        names.Pop();
                        break;
                    // Unescaping reports "\ud800" and other escapes that make no Unicode text.
                    case JsonTokenType.PropertyName:
                        if (!names.Peek()!.Add(reader.GetString()!)) return false;
                        break;
                    case JsonTokenType.String:
                        reader.GetString();
                        break;
                    // 1e999999 is valid JSON but no double: readers make it infinity, or fail.
                    case JsonTokenType.Number:
                        if (!reader.TryGetDouble(out var number) || !double.IsFinite(number)) return false;
                        break;
                }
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
