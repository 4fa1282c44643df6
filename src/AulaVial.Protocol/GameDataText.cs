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
        // The member names of each open object, by depth (arrays keep none); reused, as every update is
        // checked. Readers disagree on which of two equal names wins, so one text could mean two records.
        var names = t_names ??= new HashSet<string>?[FieldLimits.DatosDepth + 1];
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            Open(names, 0);
            // Reading to the end also rejects anything after the object.
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        Open(names, reader.CurrentDepth);
                        break;
                    // Unescaping reports "\ud800" and other escapes that make no Unicode text.
                    case JsonTokenType.PropertyName:
                        if (!names[reader.CurrentDepth - 1]!.Add(reader.GetString()!)) return false;
                        break;
                    case JsonTokenType.String:
                        reader.GetString();
                        break;
                    // 1e999999 is valid JSON but no double: readers make it infinity, or fail.
                    // Without an exponent it would take over 300 digits; the game writes plain ints.
                    case JsonTokenType.Number:
                        if ((reader.ValueSpan.Length > 300 || reader.ValueSpan.IndexOfAny((byte)'e', (byte)'E') >= 0)
                            && (!reader.TryGetDouble(out var number) || !double.IsFinite(number))) return false;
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

    [ThreadStatic] static HashSet<string>?[]? t_names;

    static void Open(HashSet<string>?[] names, int depth)
    {
        var set = names[depth] ??= new HashSet<string>(StringComparer.Ordinal);
        set.Clear();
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
