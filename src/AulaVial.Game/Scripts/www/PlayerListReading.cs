using System.Text;
using System.Text.Json;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>
/// Reads a long answer (a class's player list) in one pass, without a document of the whole answer.
/// A player's stored game data that is the same text as in the last list read keeps that list's
/// string: at 5 s reloads most players' data has not changed, and megabytes of fresh copies each
/// reload are what brought collections into the board's frames. Beside each record it builds the
/// player's board row (<see cref="PlayerList.Rows"/>), keeping the last list's texts where they have
/// not changed and counting finished rounds only in game data that has. Reads as <see cref="GameJson"/>
/// does (unknown or mistyped members ignored); anything it does not expect goes to the general reader.
/// </summary>
public sealed class PlayerListReading
{
    // A lone surrogate has no UTF-8 form: the general reader reports it rather than replacing it.
    private static readonly UTF8Encoding Strict = new(false, true);

    private byte[] utf8 = [];
    private byte[] datos = [];
    private Dictionary<int, BoardRow> known = [];
    private Dictionary<int, BoardRow> seen = [];
    private readonly object gate = new();

    public static PlayerListReading Shared { get; } = new();

    /// <summary>The answer, or null when it is not a shape this reader knows (the general reader then decides).</summary>
    public ResponseModel? TryRead(string text)
    {
        lock (gate)
        {
            try
            {
                var count = Strict.GetMaxByteCount(text.Length);
                if (utf8.Length < count)
                {
                    utf8 = new byte[count];
                }
                var length = Strict.GetBytes(text, utf8);
                seen.Clear();
                var answer = ReadAnswer(new Utf8JsonReader(utf8.AsSpan(0, length)));
                if (answer is not null)
                {
                    (known, seen) = (seen, known);
                }
                return answer;
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                return null;
            }
        }
    }

    private ResponseModel? ReadAnswer(Utf8JsonReader reader)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }
        var answer = new ResponseModel();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("status"u8))
            {
                reader.Read();
                if (reader.TokenType is JsonTokenType.True or JsonTokenType.False)
                {
                    answer.status = reader.GetBoolean();
                }
                else
                {
                    reader.Skip();
                }
            }
            else if (reader.ValueTextEquals("error"u8))
            {
                answer.error = String(ref reader, answer.error);
            }
            else if (reader.ValueTextEquals("message"u8))
            {
                answer.message = String(ref reader, answer.message);
            }
            else if (reader.ValueTextEquals("data"u8))
            {
                reader.Read();
                if (reader.TokenType == JsonTokenType.StartObject)
                {
                    answer.data = ReadData(ref reader);
                }
                else
                {
                    reader.Skip();
                }
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        return reader.TokenType == JsonTokenType.EndObject && !reader.Read() ? answer : null;
    }

    private Data ReadData(ref Utf8JsonReader reader)
    {
        var data = new Data();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("participantes"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartArray)
                {
                    reader.Skip();
                    continue;
                }
                var players = new PlayerList(Math.Max(known.Count, 4));
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.StartObject)
                    {
                        var (player, row) = ReadPlayer(ref reader);
                        players.Add(player);
                        players.Rows.Add(row);
                    }
                    else
                    {
                        reader.Skip();
                    }
                }
                data.participantes = players;
            }
            else if (reader.ValueTextEquals("filas"u8))
            {
                data.filas = Int(ref reader, data.filas);
            }
            else if (reader.ValueTextEquals("totalParticipantes"u8))
            {
                data.totalParticipantes = Int(ref reader, data.totalParticipantes);
            }
            else if (reader.ValueTextEquals("curso"u8))
            {
                data.curso = Record(ref reader, data.curso);
            }
            else if (reader.ValueTextEquals("participante"u8))
            {
                data.participante = Record(ref reader, data.participante);
            }
            else if (reader.ValueTextEquals("cursos"u8))
            {
                reader.Read();
                if (reader.TokenType == JsonTokenType.StartArray)
                {
                    // Rare and short: the general reader builds the list.
                    using var document = JsonDocument.ParseValue(ref reader);
                    data.cursos = GameJson.Read<CursosOnly>("{\"cursos\":" + document.RootElement.GetRawText() + "}")!.cursos;
                }
                else
                {
                    reader.Skip();
                }
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        return data;
    }

    private (Participante, BoardRow) ReadPlayer(ref Utf8JsonReader reader)
    {
        var p = new Participante();
        // -2: no game data read yet.
        var rounds = -2;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("id"u8)) p.id = Int(ref reader, p.id);
            else if (reader.ValueTextEquals("codigo"u8)) p.codigo = Int(ref reader, p.codigo);
            else if (reader.ValueTextEquals("apodo"u8)) p.apodo = Kept(ref reader, p.apodo, Last(p)?.Apodo);
            else if (reader.ValueTextEquals("avatar"u8)) p.avatar = Kept(ref reader, p.avatar, Last(p)?.Avatar);
            else if (reader.ValueTextEquals("ronda"u8)) p.ronda = Int(ref reader, p.ronda);
            else if (reader.ValueTextEquals("estadoRonda"u8)) p.estadoRonda = Int(ref reader, p.estadoRonda);
            else if (reader.ValueTextEquals("puntos"u8)) p.puntos = Int(ref reader, p.puntos);
            else if (reader.ValueTextEquals("position"u8)) p.position = Int(ref reader, p.position);
            else if (reader.ValueTextEquals("actualizado"u8)) p.actualizado = Int(ref reader, p.actualizado);
            else if (reader.ValueTextEquals("created"u8)) p.created = String(ref reader, p.created);
            else if (reader.ValueTextEquals("datosStringJson"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.String)
                {
                    reader.Skip();
                }
                else if (Last(p) is { Player.datosStringJson: { } before } last && reader.ValueTextEquals(before))
                {
                    p.datosStringJson = before;
                    rounds = last.RoundsInData;
                }
                else
                {
                    // Unescaped once: the text, and its rounds counted from the same bytes.
                    var length = reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length;
                    if (datos.Length < length)
                    {
                        datos = new byte[Math.Max(length, datos.Length * 2)];
                    }
                    var n = reader.CopyString(datos);
                    p.datosStringJson = Strict.GetString(datos, 0, n);
                    rounds = n == 0 ? -1 : FinishedRounds.Count(datos.AsSpan(0, n));
                }
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        var had = Last(p);
        if (rounds == -2)
        {
            rounds = -1;
        }
        var row = new BoardRow(p, p.apodo ?? "", p.avatar, BoardRow.RoundOf(p.ronda),
            had is not null && had.Player.puntos == p.puntos ? had.PointsText : BoardRow.Number(p.puntos),
            rounds >= 0 ? rounds : p.estadoRonda == (int)RoundStatus.FINISHED ? 1 : 0)
        {
            RoundsInData = rounds,
        };
        // Reuse is checked against the text itself, so an id read after the data costs only the reuse.
        seen[p.id] = row;
        return (p, row);
    }

    // The player's row in the last list read (by the id read so far).
    private BoardRow? Last(Participante p) => known.TryGetValue(p.id, out var row) ? row : null;

    // A text that is the same as the last list's keeps that list's string.
    private static string? Kept(ref Utf8JsonReader reader, string? current, string? before)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.String)
        {
            reader.Skip();
            return current;
        }
        return before is not null && reader.ValueTextEquals(before) ? before : reader.GetString();
    }

    private static int Int(ref Utf8JsonReader reader, int current)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
        {
            return value;
        }
        reader.Skip();
        return current;
    }

    private static string? String(ref Utf8JsonReader reader, string? current)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.String)
        {
            return reader.GetString();
        }
        reader.Skip();
        return current;
    }

    private static T Record<T>(ref Utf8JsonReader reader, T current) where T : class, new()
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return current;
        }
        using var document = JsonDocument.ParseValue(ref reader);
        return GameJson.Read<T>(document.RootElement.GetRawText()) ?? current;
    }

    private sealed class CursosOnly
    {
        public List<CourseItem> cursos = [];
    }
}
