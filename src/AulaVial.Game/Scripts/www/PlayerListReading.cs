using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using AulaVial.Data;
using AulaVial.Protocol;
using static AulaVial.Data.Serialized;

namespace AulaVial.Network;

/// <summary>
/// Reads a long answer (a class's player list, <see cref="PlayersAnswer"/>) in one pass, without a document of the whole answer.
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
    private Dictionary<int, Known> known = [];
    private Dictionary<int, Known> seen = [];
    private readonly object gate = new();

    public static PlayerListReading Shared { get; } = new();

    /// <summary>The answer, or null when it is not a shape this reader knows (the general reader then decides).</summary>
    public ResponseModel<PlayersAnswer>? TryRead(string text)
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
                return Read(utf8.AsSpan(0, length));
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                return null;
            }
        }
    }

    /// <summary>
    /// The same from the answer's UTF-8 bytes as they came (a byte order mark first is left to the
    /// general reader): no text of the whole answer is made.
    /// </summary>
    public ResponseModel<PlayersAnswer>? TryRead(ReadOnlySpan<byte> answer)
    {
        lock (gate)
        {
            try
            {
                // Text the general reader would read otherwise: bytes that are not UTF-8 are its to replace.
                return Utf8.IsValid(answer) ? Read(answer) : null;
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                return null;
            }
        }
    }

    private ResponseModel<PlayersAnswer>? Read(ReadOnlySpan<byte> answer)
    {
        seen.Clear();
        var read = ReadAnswer(new Utf8JsonReader(answer));
        if (read is not null)
        {
            (known, seen) = (seen, known);
        }
        return read;
    }

    private ResponseModel<PlayersAnswer>? ReadAnswer(Utf8JsonReader reader)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }
        var answer = new ResponseModel<PlayersAnswer>();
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

    private PlayersAnswer ReadData(ref Utf8JsonReader reader)
    {
        var data = new PlayersAnswer();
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
            else if (reader.ValueTextEquals("rondasTerminadas"u8))
            {
                data.rondasTerminadas = Ints(ref reader);
            }
            else if (reader.ValueTextEquals("orden"u8))
            {
                data.orden = Ints(ref reader);
            }
            else if (reader.ValueTextEquals("desde"u8))
            {
                reader.Read();
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var mark))
                {
                    data.desde = mark;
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

    // A list of numbers (anything else in it reads as 0), or null when the member is not a list.
    private static List<int>? Ints(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return null;
        }
        var list = new List<int>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            list.Add(reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var n) ? n : 0);
            reader.Skip();
        }
        return list;
    }

    private (Participante, BoardRow) ReadPlayer(ref Utf8JsonReader reader)
    {
        var f = new Fields { Rounds = -1 };
        Known? last = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("id"u8))
            {
                f.Id = Int(ref reader, f.Id);
                last = known.TryGetValue(f.Id, out var k) ? k : null;
            }
            else if (reader.ValueTextEquals("codigo"u8)) f.Codigo = Int(ref reader, f.Codigo);
            else if (reader.ValueTextEquals("apodo"u8)) f.Apodo = Kept(ref reader, f.Apodo, last?.Read.Apodo);
            else if (reader.ValueTextEquals("avatar"u8)) f.Avatar = Kept(ref reader, f.Avatar, last?.Read.Avatar);
            else if (reader.ValueTextEquals("ronda"u8)) f.Ronda = Int(ref reader, f.Ronda);
            else if (reader.ValueTextEquals("estadoRonda"u8)) f.EstadoRonda = Int(ref reader, f.EstadoRonda);
            else if (reader.ValueTextEquals("puntos"u8)) f.Puntos = Int(ref reader, f.Puntos);
            else if (reader.ValueTextEquals("position"u8)) f.Position = Int(ref reader, f.Position);
            else if (reader.ValueTextEquals("actualizado"u8)) f.Actualizado = Int(ref reader, f.Actualizado);
            else if (reader.ValueTextEquals("created"u8)) f.Created = Kept(ref reader, f.Created, last?.Read.Created);
            else if (reader.ValueTextEquals("datosStringJson"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.String)
                {
                    reader.Skip();
                }
                else if (last?.Read.Datos is { } before && reader.ValueTextEquals(before))
                {
                    (f.Datos, f.Rounds) = (before, last.Read.Rounds);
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
                    f.Datos = Strict.GetString(datos, 0, n);
                    f.Rounds = n == 0 ? -1 : FinishedRounds.Count(datos.AsSpan(0, n));
                }
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        // The id may come after other members: only what was compared with this id's last row is kept.
        if (last is not null && !ReferenceEquals(last, known.GetValueOrDefault(f.Id)))
        {
            last = null;
        }
        if (last is not null && last.Read.Equals(f) && !seen.ContainsKey(f.Id))
        {
            // Nothing about the player changed: the last list's record and row, and nothing made.
            seen[f.Id] = last;
            return (last.Row.Player, last.Row);
        }
        var p = new Participante
        {
            id = f.Id, codigo = f.Codigo, apodo = f.Apodo, avatar = f.Avatar, ronda = f.Ronda, estadoRonda = f.EstadoRonda,
            puntos = f.Puntos, position = f.Position, actualizado = f.Actualizado, created = f.Created, datosStringJson = f.Datos,
        };
        var row = new BoardRow(p, p.apodo ?? "", p.avatar, BoardRow.RoundOf(p.ronda),
            last is not null && last.Read.Puntos == p.puntos ? last.Row.PointsText : BoardRow.Number(p.puntos),
            f.Rounds >= 0 ? f.Rounds : p.estadoRonda == (int)RoundStatus.FINISHED ? 1 : 0);
        // Reuse is checked against the text itself, so an id read after the data costs only the reuse.
        seen[p.id] = new Known(row, f);
        return (p, row);
    }

    /// <summary>A player as read from the answer (the record itself may be changed after: its place on the board).</summary>
    private record struct Fields(int Id, int Codigo, string? Apodo, string? Avatar, int Ronda, int EstadoRonda, int Puntos,
        int Position, int Actualizado, string? Created, string? Datos, int Rounds);

    private sealed record Known(BoardRow Row, Fields Read);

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
}
