using System.Text.Json;

namespace AulaVial.Data;

/// <summary>
/// Counts the finished rounds in a player's stored game data (UTF-8) without building the record,
/// reading it as <see cref="GameJson"/> would: the last "rondas" array of the root object wins, each
/// object in it is a round, its last true/false "isFinished" counts. For the board's podium rows.
/// </summary>
public static class FinishedRounds
{
    /// <summary>Rounds finished; -1 when the data has no rounds or cannot be read (the record's own state decides then).</summary>
    public static int Count(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8);
            if (!Next(ref reader) || reader.TokenType != JsonTokenType.StartObject)
            {
                return -1;
            }
            var rounds = 0;
            var finished = 0;
            while (Next(ref reader) && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isRondas = reader.ValueTextEquals("rondas"u8);
                Next(ref reader);
                if (isRondas && reader.TokenType == JsonTokenType.StartArray)
                {
                    (rounds, finished) = (0, 0);
                    while (Next(ref reader) && reader.TokenType != JsonTokenType.EndArray)
                    {
                        if (reader.TokenType == JsonTokenType.StartObject)
                        {
                            rounds++;
                            finished += Finished(ref reader) ? 1 : 0;
                        }
                        else
                        {
                            Skip(ref reader);
                        }
                    }
                }
                else
                {
                    Skip(ref reader);
                }
            }
            // The whole text must be one well-formed object, as for the record reader.
            while (Next(ref reader))
            {
            }
            return rounds > 0 ? finished : -1;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return -1;
        }
    }

    private static bool Finished(ref Utf8JsonReader reader)
    {
        var finished = false;
        while (Next(ref reader) && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isFinished = reader.ValueTextEquals("isFinished"u8);
            Next(ref reader);
            if (isFinished && reader.TokenType is JsonTokenType.True or JsonTokenType.False)
            {
                finished = reader.TokenType == JsonTokenType.True;
            }
            else
            {
                Skip(ref reader);
            }
        }
        return finished;
    }

    private static void Skip(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
        {
            return;
        }
        var depth = reader.CurrentDepth;
        while (Next(ref reader) && reader.CurrentDepth > depth)
        {
        }
    }

    // Every text and name must make Unicode text, as the record reader needs of those it reads.
    private static bool Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            return false;
        }
        if (reader.ValueIsEscaped && reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName)
        {
            Span<byte> scratch = stackalloc byte[256];
            var length = reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
            if (length <= scratch.Length)
            {
                reader.CopyString(scratch);
            }
            else
            {
                reader.GetString();
            }
        }
        return true;
    }
}
