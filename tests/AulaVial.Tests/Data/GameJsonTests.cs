/*
 * Pins the JSON text format of the game records: the exact text written, the order of members, and
 * how much bad input the reader tolerates. GameJson.Write and GameJson.Read are run against
 * literal texts and against each other, mostly through DatosPartida and Participante. The reader
 * has two levels of strictness: text that is not a JSON object is an error, while a wrong or
 * unknown member inside an object is passed over and the default stays. The tests share only
 * constant data, so they can run in any order.
 */
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Data;

public class GameJsonTests
{
    /// <summary>
    /// Spelled out by hand instead of built with the writer, so a change of member order, spacing
    /// or default value shows up. It serves both as the expected output and as input for the
    /// reader.
    /// </summary>
    private const string FreshText =
        "{\"puntosAnteriores\":-1,\"rondas\":[{\"id\":0,\"isFinished\":false,\"title\":\"Ronda 1: QUIZ\",\"score\":0},"
        + "{\"id\":1,\"isFinished\":false,\"title\":\"Ronda 2: Localiza los defectos\",\"score\":0},"
        + "{\"id\":2,\"isFinished\":false,\"title\":\"Ronda 3: Simulador (Bonus)\",\"score\":0},"
        + "{\"id\":3,\"isFinished\":false,\"title\":\"Ronda 4: QUIZ\",\"score\":0}],"
        + "\"datosQuiz1\":[],\"datosQuiz2\":[],\"datosCaroussel\":[],\"datosSimulador\":[]}";

    [Fact]
    public void FreshGameDataIsWrittenExactly()
    {
        Assert.Equal(FreshText, GameJson.Write(DatosPartida.Fresh()));
    }

    [Fact]
    public void FreshTextReadsBackAndRewritesIdentically()
    {
        // Rewriting the parsed record must give back the same characters; the checks before that
        // show the values really reached the record and were not just defaults.
        var datos = GameJson.Read<DatosPartida>(FreshText)!;

        Assert.Equal(-1, datos.puntosAnteriores);
        Assert.Equal([0, 1, 2, 3], datos.rondas.Select(r => r.id));
        Assert.Equal(RoundTitles, datos.rondas.Select(r => r.title));
        Assert.All(datos.rondas, r => Assert.False(r.isFinished));
        Assert.Empty(datos.datosQuiz1);
        Assert.Empty(datos.datosQuiz2);
        Assert.Empty(datos.datosCaroussel);
        Assert.Empty(datos.datosSimulador);
        Assert.Equal(FreshText, GameJson.Write(datos));
    }

    [Fact]
    public void PlayedGameDataRoundTrips()
    {
        var datos = DatosPartida.Fresh();
        datos.puntosAnteriores = 15000;
        datos.rondas[0].isFinished = true;
        datos.rondas[0].score = -620;
        datos.datosQuiz1.Add(new DatosQuiz { id = 3, userAnswer = 1, answerOK = true, points = -120 });
        datos.datosQuiz1.Add(new DatosQuiz { id = 4, userAnswer = -1, answerOK = false, points = -500 });
        datos.datosCaroussel.Add(new DatosCaroussel { id = 2, userAnswerOK = false, isImageOK = false, answerId = 1, points = -40, answerIdOK = true });
        datos.datosSimulador.Add(new DatosSimulador { id = 1, title = "Conducción en mojado: ¡atención!", score = 640, attempt = 2, brakeMeters = 31, theoricalBrakeDistance = 29, reactionMeters = 14 });

        var text = GameJson.Write(datos);
        var back = GameJson.Read<DatosPartida>(text)!;

        // Comparing text with text would also pass if the writer left a member out both times, so
        // single values are checked on the parsed record as well.
        Assert.Equal(text, GameJson.Write(back));
        Assert.Contains("\"title\":\"Conducción en mojado: ¡atención!\"", text);
        Assert.Equal(-500, back.datosQuiz1[1].points);
        Assert.Equal(31, back.datosSimulador[0].brakeMeters);
    }

    /// <summary>
    /// Reading "{}" is not the same as DatosPartida.Fresh(): puntosAnteriores is -1 in both, but
    /// the four rounds exist only in fresh data. Code that indexes rondas after a read must allow
    /// for an empty list.
    /// </summary>
    [Fact]
    public void EmptyObjectHasDefaultsAndNoRounds()
    {
        var datos = GameJson.Read<DatosPartida>("{}")!;

        Assert.Equal(-1, datos.puntosAnteriores);
        Assert.Empty(datos.rondas);
        Assert.Empty(datos.datosQuiz1);
        Assert.Empty(datos.datosSimulador);
    }

    /// <summary>
    /// Null and the empty string mean that there is no record and give null without an exception. A
    /// text of blanks is treated differently and is reported as an error in the next test.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void EmptyTextIsNoRecord(string? text)
    {
        Assert.Null(GameJson.Read<DatosPartida>(text));
    }

    /// <summary>
    /// Valid JSON such as "[]" or "42" fails too, because the root must be an object. The last case
    /// puts deeply nested arrays under a member the record does not know, so being unknown does not
    /// exempt a value from failing the whole text.
    /// </summary>
    [Theory]
    [InlineData("no es json")]
    [InlineData("{\"puntosAnteriores\":")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("  ")]
    [InlineData("{\"rondas\":[{\"title\":\"\\ud800\"}]}")] // an escape that makes no Unicode text
    [InlineData("{\"\\udc00\":1}")] // the same in a member name
    [InlineData("{\"a\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}")]
    public void TextThatIsNotAnObjectIsReported(string text)
    {
        // Both entry points must agree on each text: Read throws, while TryRead returns false with
        // a null record and a message that is not empty.
        Assert.Throws<GameJsonException>(() => GameJson.Read<DatosPartida>(text));
        Assert.False(GameJson.TryRead<DatosPartida>(text, out var record, out var error));
        Assert.Null(record);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// Values are not converted between types: "7" in quotes leaves id at 0, and 1.5 leaves puntos
    /// at 0. The number 99999999999 is above the int limit of 2147483647, so it also counts as
    /// mistyped instead of wrapping round. Members after a skipped one are still read, as apodo
    /// after "extra" shows.
    /// </summary>
    public static TheoryData<string, int, string?, int, string?> LenientParticipants => new()
    {
        // json, id, apodo, puntos, datosStringJson
        { "{\"id\":7,\"apodo\":\"Ana\",\"puntos\":14500}", 7, "Ana", 14500, null },
        { "{\"id\":7,\"extra\":{\"a\":[1,2]},\"apodo\":\"Ana\",\"nuevo\":true}", 7, "Ana", 0, null },
        { "{\"id\":\"7\",\"apodo\":3,\"puntos\":true}", 0, null, 0, null },
        { "{\"id\":7,\"puntos\":1.5,\"apodo\":null}", 7, null, 0, null },
        { "{\"id\":7,\"puntos\":99999999999}", 7, null, 0, null },
        { "{\"puntos\":14000,\"id\":9,\"datos\":\"{\\\"puntosAnteriores\\\":3}\",\"datosStringJson\":\"{}\"}", 9, null, 14000, "{}" },
        { "{\"id\":9,\"datos\":{\"puntosAnteriores\":3,\"rondas\":[]}}", 9, null, 0, null },
    };

    [Theory]
    [MemberData(nameof(LenientParticipants))]
    public void ParticipantReaderIgnoresUnknownAndMistypedMembers(string json, int id, string? apodo, int puntos, string? datosText)
    {
        var p = GameJson.Read<Participante>(json)!;

        Assert.Equal(id, p.id);
        Assert.Equal(apodo, p.apodo);
        Assert.Equal(puntos, p.puntos);
        Assert.Equal(datosText, p.datosStringJson);
        // "datos" in an answer never reaches the structured game data.
        Assert.Equal(-1, p.datos.puntosAnteriores);
        Assert.Empty(p.datos.rondas);
    }

    [Fact]
    public void MistypedListElementsAndMembersAreSkipped()
    {
        // A string in place of a list leaves the list empty. Inside a list, the elements 7 and "x"
        // are dropped but their neighbours stay, so ids 1 and 2 end up side by side; "si" is no
        // boolean, so answerOK stays false.
        var datos = GameJson.Read<DatosPartida>(
            "{\"rondas\":\"ninguna\",\"datosQuiz1\":[{\"id\":1,\"points\":-20},7,\"x\",{\"id\":2,\"answerOK\":\"si\"}]}")!;

        Assert.Empty(datos.rondas);
        Assert.Equal([1, 2], datos.datosQuiz1.Select(q => q.id));
        Assert.False(datos.datosQuiz1[1].answerOK);
    }

    [Fact]
    public void MissingSimulatorMembersKeepTheirDefaults()
    {
        // The numbers left out stay at -1 rather than 0, so a missing value can be told from a
        // real zero. A missing title stays null on reading, although the writer turns null texts
        // into "".
        var run = GameJson.Read<DatosPartida>("{\"datosSimulador\":[{\"score\":300}]}")!.datosSimulador.Single();

        Assert.Equal(-1, run.id);
        Assert.Equal(-1, run.attempt);
        Assert.Equal(-1, run.brakeMeters);
        Assert.Equal(300, run.score);
        Assert.Null(run.title);
    }

    /// <summary>
    /// The expected member names of each record, in writing order. Participante has datosStringJson
    /// but not datos, and the content records have no picture members. A field added, renamed or
    /// moved in a record needs the same change here.
    /// </summary>
    public static TheoryData<Type, string[]> DeclaredOrders => new()
    {
        { typeof(CourseItem), ["codigo", "profesor", "fecha", "zona", "rondaMax", "gpsactivo", "descripcion", "actualizado"] },
        { typeof(Participante), ["id", "codigo", "apodo", "avatar", "ronda", "estadoRonda", "puntos", "position", "datosStringJson", "actualizado", "created"] },
        { typeof(DatosPartida), ["puntosAnteriores", "rondas", "datosQuiz1", "datosQuiz2", "datosCaroussel", "datosSimulador"] },
        { typeof(Round), ["id", "isFinished", "title", "score"] },
        { typeof(DatosQuiz), ["id", "userAnswer", "answerOK", "points"] },
        { typeof(DatosCaroussel), ["id", "userAnswerOK", "isImageOK", "answerId", "points", "answerIdOK"] },
        { typeof(DatosSimulador), ["id", "title", "score", "attempt", "brakeMeters", "theoricalBrakeDistance", "reactionMeters"] },
        { typeof(Quiz), ["id", "roundNumber", "question", "answerArray", "correctQuestionIndex"] },
        { typeof(Caroussel), ["id", "roundNumber", "hasQuestion", "question", "answerArray", "correctQuestionIndex"] },
        { typeof(Profesor), ["usuario", "password", "activo", "creado"] },
    };

    [Theory]
    [MemberData(nameof(DeclaredOrders))]
    public void WriterFollowsTheDeclarationOrder(Type type, string[] keys)
    {
        // The instance holds only defaults, so members that are null must still be written for the
        // key lists to match. The same list is checked against FieldsOf, which ties the field
        // table to the real output.
        using var doc = System.Text.Json.JsonDocument.Parse(GameJson.Write(Activator.CreateInstance(type)!));

        Assert.Equal(keys, GameJson.FieldsOf(type).Select(f => f.Name));
        Assert.Equal(keys, doc.RootElement.EnumerateObject().Select(m => m.Name));
    }

    [Fact]
    public void AbsentTextsAreWrittenAsEmptyStringsAndPicturesNever()
    {
        var text = GameJson.Write(new Quiz { id = 2, question = null });

        Assert.Equal("{\"id\":2,\"roundNumber\":0,\"question\":\"\",\"answerArray\":[\"\",\"\",\"\"],\"correctQuestionIndex\":0}", text);
    }
}
