/*
 * Compares PlayerListReading, a reader specialised in answers that carry a player list, with the
 * general reader in AnswerReading. TryRead either gives the value that the general reader would
 * give or returns null, and then the caller reads the same text with the general reader, whose
 * result and error stand. The Answers table goes through the text overload, the UTF-8 overload and
 * the board rows built from the list. The later tests keep one reader over several calls, because
 * it remembers the last list it read and reuses the records, rows and texts that have not changed.
 */
using AulaVial.Data;
using AulaVial.Network;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Www;

public class PlayerListReadingTests
{
    /// <summary>
    /// Holds exactly one finished round, which is where the FinishedRounds value of 1 in the row
    /// test comes from.
    /// </summary>
    private const string Datos = "{\"puntosAnteriores\":15000,\"rondas\":[{\"isFinished\":true}],\"datosQuiz1\":[]}";

    private static string Escaped(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    /// <summary>
    /// No expected result is stored here: the tests work it out with the general reader, so a new
    /// case needs only its text. Two cases look alike but differ: one contains the JSON escape for
    /// a lone surrogate, the other has the lone surrogate itself as a character of the C# string.
    /// </summary>
    public static TheoryData<string> Answers => new()
    {
        "{\"status\":true,\"error\":\"\",\"data\":{\"participantes\":[{\"id\":7,\"codigo\":12345678,\"apodo\":\"Ana\",\"avatar\":\"avatar_3\",\"ronda\":1,\"estadoRonda\":3,\"puntos\":14200,\"position\":2,\"datosStringJson\":" + Escaped(Datos) + ",\"actualizado\":1,\"created\":\"2026-01-01\"}]},\"message\":\"\"}",
        // Mistyped, null, unknown and repeated members: ignored, kept as defaults, last one wins.
        "{\"status\":\"sí\",\"data\":{\"participantes\":[{\"id\":\"7\",\"apodo\":null,\"ronda\":1.5,\"puntos\":1,\"puntos\":2,\"datos\":{\"x\":1},\"otro\":[1,{\"a\":2}]},3,null],\"filas\":4,\"totalParticipantes\":\"x\"},\"extra\":{\"participantes\":[]}}",
        // Game data with escapes, members in another order, Spanish text.
        "{\"data\":{\"totalParticipantes\":300,\"participantes\":[{\"datosStringJson\":\"{\\\"a\\\":\\\"ñ\\u00e1\\\\n\\\"}\",\"id\":9,\"apodo\":\"Íñigo \\\"el\\\" \\ud83d\\ude00\"}]},\"status\":true}",
        // The rest of the answer's payload still arrives.
        "{\"status\":true,\"data\":{\"curso\":{\"codigo\":5,\"descripcion\":\"Tarde\",\"rondaMax\":2},\"participante\":{\"id\":3,\"apodo\":\"Leo\"},\"cursos\":[{\"codigo\":1},{\"codigo\":2}],\"participantes\":{}}}",
        "{\"status\":false,\"data\":null,\"message\":\"Curso no encontrado\"}",
        // Not an answer this reader knows: the general reader's verdict.
        "[{\"status\":true}]",
        "{\"status\":true,\"data\":{\"participantes\":[{\"id\":1}]}",
        "{\"status\":true} {\"status\":false}",
        "{\"status\":true,\"data\":{\"participantes\":[{\"id\":1,\"apodo\":\"\\ud800\"}]}}",
        "{\"status\":true,\"message\":\"\ud800\"}",
        "",
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void ReadsAsTheGeneralReaderDoes(string text)
    {
        var (expected, expectedError) = AnswerReading.Read<PlayersAnswer>(text);
        var reading = new PlayerListReading();
        var fast = reading.TryRead(text);
        // Null from TryRead is no verdict on the text, only a request to use the general reader,
        // and this line does what a caller has to do with it.
        var (answer, error) = fast is not null ? (fast, null) : AnswerReading.Read<PlayersAnswer>(text);

        Assert.Equal(expectedError, error);
        // Comparing the written JSON covers the members that GameJson writes without naming them,
        // and does not depend on how the model types define equality.
        Assert.Equal(expected is null ? null : GameJson.Write(expected), answer is null ? null : GameJson.Write(answer));
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void ReadsTheAnswersBytesAsTheGeneralReaderReadsItsText(string text)
    {
        // As the real transport gives a long answer: its UTF-8 bytes (a lone surrogate arrives as U+FFFD).
        var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        // The second argument is the number of bytes in use. Both readers start from this one
        // response, so a character already replaced during encoding is the same for both.
        var response = new AulaVial.Engine.HttpResponse(200, utf8, utf8.Length);
        var (expected, expectedError) = AnswerReading.Read<PlayersAnswer>(response.Body);
        var fast = new PlayerListReading().TryRead(response.Utf8.Span);
        var (answer, error) = fast is not null ? (fast, null) : AnswerReading.Read<PlayersAnswer>(response.Body);

        Assert.Equal(expectedError, error);
        Assert.Equal(expected is null ? null : GameJson.Write(expected), answer is null ? null : GameJson.Write(answer));
    }

    [Fact]
    public void BytesThatAreNotUtf8AreTheGeneralReadersToReplace()
    {
        // The byte 0xFF cannot occur in UTF-8. TryRead declines such input instead of replacing
        // the byte, and ReadLong then decodes it to U+FFFD, so the nickname reads as an A followed
        // by that character.
        byte[] utf8 = [.. "{\"status\":true,\"data\":{\"participantes\":[{\"id\":1,\"apodo\":\"A"u8, 0xFF, .. "\"}]}}"u8];
        var response = new AulaVial.Engine.HttpResponse(200, utf8, utf8.Length);

        Assert.Null(new PlayerListReading().TryRead(response.Utf8.Span));
        var (answer, _) = AnswerReading.ReadLong<PlayersAnswer>(response);
        Assert.Equal("A\uFFFD", answer!.data.participantes[0].apodo);
    }

    /// <summary>
    /// Flattens rows into tuples, which compare by value. The Player record is left out because the
    /// two readers each make their own.
    /// </summary>
    private static IEnumerable<(int, string, string?, string, string, int, int)> Shown(IEnumerable<BoardRow> rows) =>
        rows.Select(r => (r.Id, r.Apodo, r.Avatar, r.RoundText, r.PointsText, r.EstadoRonda, r.FinishedRounds));

    [Theory]
    [MemberData(nameof(Answers))]
    public void BuildsTheBoardRowsTheGeneralReadersRecordsMake(string text)
    {
        var reading = new PlayerListReading();
        // When TryRead declines the text, or the answer brings no PlayerList, there are no rows to
        // compare and the case passes.
        if (reading.TryRead(text)?.data.participantes is not PlayerList read)
        {
            return;
        }
        var expected = AnswerReading.Read<PlayersAnswer>(text).Answer!.data.participantes.Select(BoardRow.From).ToList();

        Assert.Equal(Shown(expected), Shown(read.Rows));
        // Row n must belong to player n of the list, in the same order.
        Assert.Equal(read, read.Rows.Select(r => r.Player));
        // Read again, as the next reload: the texts kept from the last list make the same rows.
        var again = (PlayerList)reading.TryRead(text)!.data.participantes;
        Assert.Equal(Shown(expected), Shown(again.Rows));
    }

    [Fact]
    public void ARowChangesWithItsPlayerAndKeepsTheTextsThatHaveNot()
    {
        var reading = new PlayerListReading();
        string Player(int puntos, int estado, string datos) =>
            "{\"status\":true,\"data\":{\"participantes\":[{\"id\":5,\"apodo\":\"Ana\",\"avatar\":\"avatar_2\",\"ronda\":1,\"estadoRonda\":" + estado +
            ",\"puntos\":" + puntos + ",\"datosStringJson\":" + Escaped(datos) + "}]}}";
        var first = ((PlayerList)reading.TryRead(Player(14500, 2, Datos))!.data.participantes).Rows[0];
        var same = ((PlayerList)reading.TryRead(Player(14500, 2, Datos))!.data.participantes).Rows[0];
        // Points go from 14500 to 14000, the state from 2 to 3 and the finished rounds from 1 to
        // 2, while name and avatar stay as they were.
        var next = ((PlayerList)reading.TryRead(Player(14000, 3, "{\"rondas\":[{\"isFinished\":true},{\"isFinished\":true}]}"))!.data.participantes).Rows[0];

        // An unchanged player is the last list's record and row: nothing is made for them.
        Assert.Same(first, same);
        Assert.Same(first.Player, same.Player);
        Assert.Equal(1, same.FinishedRounds);
        Assert.NotSame(first.Player, next.Player);
        // Same and not Equal: a freshly made string with the same letters would pass Equal, and
        // the point is that the old string object is kept.
        Assert.Same(first.Apodo, next.Apodo);
        Assert.Same(first.Avatar, next.Avatar);
        Assert.Equal(("14000", 3, 2), (next.PointsText, next.EstadoRonda, next.FinishedRounds));
    }

    [Theory]
    [InlineData("\"codigo\":2")]
    [InlineData("\"apodo\":\"Bea\"")]
    [InlineData("\"avatar\":\"avatar_3\"")]
    [InlineData("\"ronda\":2")]
    [InlineData("\"estadoRonda\":3")]
    [InlineData("\"puntos\":14000")]
    [InlineData("\"position\":4")]
    [InlineData("\"actualizado\":2")]
    [InlineData("\"created\":\"2026-02-02\"")]
    [InlineData("\"datosStringJson\":\"{}\"")]
    public void AnyChangeInAPlayerMakesANewRecordAndAnUnchangedOneKeepsItsOwn(string change)
    {
        const string player = "\"id\":5,\"codigo\":1,\"apodo\":\"Ana\",\"avatar\":\"avatar_2\",\"ronda\":1,\"estadoRonda\":2,\"puntos\":14500,\"position\":0,\"actualizado\":1,\"created\":\"2026-01-01\",\"datosStringJson\":\"{\\\"rondas\\\":[]}\"";
        static string Answer(string p) => "{\"status\":true,\"data\":{\"participantes\":[{" + p + "}]}}";
        var reading = new PlayerListReading();
        var first = reading.TryRead(Answer(player))!.data.participantes[0];
        // The board numbers the record it shows; that is no change of the player.
        first.position = 1;

        // The reader must compare with the position it read, 0, and not with the 1 that the record
        // holds by now; otherwise this unchanged player would get a new record.
        Assert.Same(first, reading.TryRead(Answer(player))!.data.participantes[0]);
        // The change is appended as a repeated member, and the last one wins. With "puntos":14000
        // the object holds puntos twice, 14500 and then 14000, and reads as 14000.
        var changed = reading.TryRead(Answer(player + "," + change))!.data.participantes[0];
        Assert.NotSame(first, changed);
        Assert.Equal(GameJson.Write(AnswerReading.Read<PlayersAnswer>(Answer(player + "," + change)).Answer!), GameJson.Write(new ResponseModel<PlayersAnswer>
        {
            status = true, data = new PlayersAnswer { participantes = [changed] },
        }));
    }

    /// <summary>
    /// Builds an answer whose players differ only in id, the nickname made from it and the game
    /// data, so the tests below can follow single data strings from list to list.
    /// </summary>
    private static string Board(params (int Id, string Datos)[] players) => GameJson.Write(new ResponseModel<PlayersAnswer>
    {
        status = true,
        data = new PlayersAnswer { participantes = players.Select(p => new Participante { id = p.Id, apodo = "J" + p.Id, datosStringJson = p.Datos }).ToList() },
    });

    [Fact]
    public void UnchangedGameDataKeepsTheTextOfTheLastList()
    {
        var reading = new PlayerListReading();
        var first = reading.TryRead(Board((1, Datos), (2, Datos + " "), (3, "{}")))!.data.participantes;
        // The order changes on purpose: player 3 moves from index 2 to 0 and player 1 from 0 to 1,
        // so a reader that matched players by index would fail.
        var second = reading.TryRead(Board((3, "{}"), (1, Datos), (2, Datos + "  "), (4, Datos)))!.data.participantes;

        Assert.Same(first[2].datosStringJson, second[0].datosStringJson);
        Assert.Same(first[0].datosStringJson, second[1].datosStringJson);
        // Changed data, and a player new to the list, carry their own text.
        Assert.Equal(Datos + "  ", second[2].datosStringJson);
        Assert.Equal(Datos, second[3].datosStringJson);
        // Player 4 has the same game data as player 1 but gets a string of its own, since texts
        // are reused per player and not by content.
        Assert.NotSame(first[0].datosStringJson, second[3].datosStringJson);

        // Only the last list is kept: player 2 as it was two lists ago is new text again.
        var third = reading.TryRead(Board((2, Datos + " ")))!.data.participantes;
        Assert.Equal(Datos + " ", third[0].datosStringJson);
        Assert.NotSame(first[1].datosStringJson, third[0].datosStringJson);
    }

    [Fact]
    public void ABrokenAnswerLeavesTheLastListToCompareWith()
    {
        var reading = new PlayerListReading();
        var first = reading.TryRead(Board((1, Datos)))!.data.participantes;
        // The text breaks off after it has already given player 1 different game data. Had the
        // reader kept that half-read list, the next call would find "{}" as the last data and make
        // a new string. The remembered list may be replaced only once an answer has been read to
        // its end.
        Assert.Null(reading.TryRead("{\"status\":true,\"data\":{\"participantes\":[{\"id\":1,\"datosStringJson\":\"{}\"}"));
        var next = reading.TryRead(Board((1, Datos)))!.data.participantes;
        Assert.Same(first[0].datosStringJson, next[0].datosStringJson);
    }
}
