/*
 * Pins the text of the server's answers and checks that each request type has an answer the server
 * can write. The first test plays one class in order, from login and course creation through
 * players, rounds and the end of the class to removal and refused requests, and records each
 * answer under a label. Named then swaps the drawn ids, codes and times for placeholders, and the
 * whole transcript is compared with Expected. The steps build on one another, so adding, moving or
 * dropping a recorded call changes the transcript and often the answers after it. The second test
 * needs no played class: it finds the request types by reflection.
 */
using System.Text.RegularExpressions;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Endpoints;

/// <summary>
/// Every answer body the server writes, byte for byte, from a class played through the real endpoints:
/// member names, their order, the members left out and the escaping. Codes, ids and clock times are
/// put back as names so the text does not depend on the draw.
/// </summary>
public sealed class AnswerBodyTests(SqliteServer fixture) : ServerTests(fixture), IClassFixture<SqliteServer>
{
    /// <summary>
    /// The trainer's first login must find no courses, as Expected starts with an empty list, so
    /// the database may not already hold a course of this trainer.
    /// </summary>
    [SkippableFact]
    public async Task Every_answer_form_is_written_as_it_always_has_been()
    {
        var f = F;
        var written = new List<(string Which, string Text)>();
        // Maps each value drawn by the server to its placeholder. It is applied only after the
        // last call, so a value learnt late is also replaced in the answers recorded before it.
        var names = new Dictionary<string, string>();
        // Two separate clients, so the player's calls carry nothing of the trainer's login.
        using var trainer = f.NewClient();
        using var player = f.NewClient();

        // The HTTP status is part of the label because most refusals here still come with 200 and
        // show only in the body.
        void Keep(string which, Answer answer) => written.Add((which + " " + answer.HttpStatus, answer.Text));

        Keep("login", await trainer.LoginAsync(ServerFixture.Luis, ServerFixture.LuisPassword));
        // The quotes, the angle brackets and the ñ are there to pin the escaping: Expected shows
        // the quotes with a backslash and the others written as they are.
        var made = await trainer.PostAsync("api/admin/newCourse/", "04/01/2027", ("fecha", "04/01/2027"), ("descripcion", "Grupo \"A\" <b> mañana"));
        Keep("newCourse", made);
        var codigo = made.Data.GetProperty("curso").GetProperty("codigo").GetInt32().ToString();
        names[codigo] = "{codigo}";
        (string, string)[] course = [("codigo", codigo)];

        // A fresh client logs in a second time, leaving the trainer's own session alone, to show
        // the login answer once a course exists.
        using (var again = f.NewClient())
        {
            Keep("loginWithCourse", await again.LoginAsync(ServerFixture.Luis, ServerFixture.LuisPassword));
        }
        Keep("toCourse", await trainer.PostAsync("api/admin/toCourse/", codigo, course));
        Keep("codeExists", await player.PostAsync("api/user/codeExistsAndPlayable/", codigo, course));
        // The accented letters and the ampersand must come back unescaped, in the list of players
        // as well as in the player's own record.
        var first = await player.PostAsync("api/user/create/", codigo, ("codigo", codigo), ("apodo", "Ñandú & co"), ("avatar", "avatar_03"), ("datos", "{}"));
        Keep("create", first);
        var id1 = first.Data.GetProperty("participante").GetProperty("id").GetInt32().ToString();
        names[id1] = "{id1}";
        var second = await player.PostAsync("api/user/create/", codigo, ("codigo", codigo), ("apodo", "Bea"), ("avatar", "avatar_01"), ("datos", "{}"));
        // Kept as text because it serves both as a form value for the removal below and as a key
        // of names.
        var id2 = second.Data.GetProperty("participante").GetProperty("id").GetInt32().ToString();
        names[id2] = "{id2}";
        Keep("createSecond", second);
        // Repeats the previous request exactly. The nickname is taken within the course, so the
        // answer is a conflict and no third player appears in the later ranking.
        Keep("createTaken", await player.PostAsync("api/user/create/", codigo, ("codigo", codigo), ("apodo", "Bea"), ("avatar", "avatar_01"), ("datos", "{}")));
        // No round has been opened yet (rondaMax is -1), so round 0 is still closed. The same
        // request is sent again below, after the trainer has opened it.
        Keep("roundClosed", await player.PostAsync("api/user/isRoundOpen/", codigo, ("codigo", codigo), ("idRonda", "0"), ("id", id1)));
        Keep("nextRound", await trainer.PostAsync("api/admin/updateRound/", codigo, ("codigo", codigo), ("newRound", "0")));
        // Round 0 is open, so only 1 may follow. Asking for 2 changes no row: status stays true,
        // filas is 0 and the message gives the reason.
        Keep("nextRoundRefused", await trainer.PostAsync("api/admin/updateRound/", codigo, ("codigo", codigo), ("newRound", "2")));
        Keep("roundOpen", await player.PostAsync("api/user/isRoundOpen/", codigo, ("codigo", codigo), ("idRonda", "0"), ("id", id1)));
        // The first player reports round 0 with 15700 points; the second stays at the starting
        // 15000, which fixes the order of the ranking. The datos value is JSON that itself
        // contains escaped quotes, so the answers that return it must escape it once more.
        Keep("update", await player.PostAsync("api/user/update/", id1, ("id", id1), ("codigo", codigo), ("ronda", "0"), ("estadoRonda", "3"),
            ("puntos", "15700"), ("datos", "{\"puntosAnteriores\":15000,\"t\":\"é \\\"x\\\"\"}")));
        Keep("getUser", await player.PostAsync("api/user/getUser/", id1, ("id", id1)));
        Keep("getUsers", await player.PostAsync("api/user/getUsers/", codigo, course));
        Keep("isGpsActivate", await player.PostAsync("api/user/isGPSActivate/", codigo, course));
        // The ranking numbers its players 1 and 2 in position, while the plain list recorded after
        // it leaves position at 0 and adds each player's datos and times.
        Keep("topRanking", await trainer.PostAsync("api/admin/getTopRanking/", codigo, course));
        Keep("loadGamers", await trainer.PostAsync("api/admin/getFormationUsers/", codigo, course));
        // Each accepted change to the course raises its actualizado: 1 after the first round, 2
        // here, and 5 after the three rounds opened below. The refused jump to round 2 did not
        // count.
        Keep("activateGps", await trainer.PostAsync("api/admin/activateGPS/", codigo, course));
        // Only round 0 is open at this point, so the class cannot end yet: filas is 0, with a
        // message.
        Keep("endClassEarly", await trainer.PostAsync("api/admin/endClass/", codigo, course));
        // Rounds open one at a time, so reaching the last one, 3, takes three calls. Their answers
        // have the form already recorded and are only checked for success, which stops the test
        // here if one of them fails.
        for (var round = 1; round <= 3; round++)
        {
            (await trainer.PostAsync("api/admin/updateRound/", codigo, ("codigo", codigo), ("newRound", round.ToString()))).AssertOk();
        }
        // With the last round open the answer gains claseTerminada, siguenJugando and
        // rondasTerminadas, which the earlier getUsers answer leaves out altogether.
        Keep("getUsersLastRound", await player.PostAsync("api/user/getUsers/", codigo, course));
        Keep("endClass", await trainer.PostAsync("api/admin/endClass/", codigo, course));
        Keep("getUsersEnded", await player.PostAsync("api/user/getUsers/", codigo, course));
        // Removes the second player. The next call asks for that same id and must be told of the
        // removal, not given a general error.
        Keep("removeUser", await trainer.PostAsync("api/admin/removeUser/", codigo, ("codigo", codigo), ("id", id2)));
        Keep("removed", await player.PostAsync("api/user/getUser/", id2, ("id", id2)));
        // The same request as getUsers except for the seal in its address, so the seal alone
        // explains the refusal. This is the one answer with a status other than 200.
        Keep("badSeal", await player.PostToAsync(player.Url("api/user/getUsers/", codigo, seal: new string('0', 40)), course));
        // A client that has never logged in, calling an admin endpoint with a valid course code.
        using var stranger = f.NewClient();
        Keep("noSession", await stranger.PostAsync("api/admin/toCourse/", codigo, course));

        // One line per answer in the order of the calls, joined by bare line feeds. A raw string
        // literal takes its line breaks from the source, so this source must be saved with line
        // feeds as well for the two to match.
        var text = string.Join("\n", written.Select(w => w.Which + " " + Named(w.Text, names)));
        Assert.Equal(Expected, text);
    }

    /// <summary>
    /// Collects the concrete types of the protocol assembly that implement IRequest&lt;&gt;, so a
    /// new request type is tested without being listed here.
    /// </summary>
    public static TheoryData<Type> RequestRecords => new(typeof(AulaVial.Protocol.SealedRequest).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && AnswerOf(t) is not null));

    /// <summary>
    /// Gives the type argument of the request's IRequest&lt;&gt; interface, or null for a type that
    /// has none, which is how RequestRecords sorts out the others. IsGenericType has to be asked
    /// first, because GetGenericTypeDefinition throws for a type that is not generic.
    /// </summary>
    static Type? AnswerOf(Type request) => request.GetInterfaces()
        .FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(AulaVial.Protocol.IRequest<>))?.GetGenericArguments()[0];

    /// <summary>An answer type missing from the writer's list would only fail when its request is answered.</summary>
    [Theory]
    [MemberData(nameof(RequestRecords))]
    public void Every_request_names_an_answer_the_server_can_write(Type request)
    {
        // Cannot be null here, since RequestRecords lets through only types with an answer.
        var answer = AnswerOf(request)!;
        // The answer type is known only at run time, so the generic method is closed over it by
        // reflection. It is static and takes no arguments, hence the two nulls in the call below.
        // If it throws, the test fails for that request type alone.
        var info = typeof(AulaVial.Protocol.AnswerJson).GetMethod(nameof(AulaVial.Protocol.AnswerJson.InfoOf))!.MakeGenericMethod(answer);

        Assert.NotNull(info.Invoke(null, null));
    }

    // Ids and codes by name; the clock's times as the same placeholder.
    static string Named(string text, Dictionary<string, string> names)
    {
        // The checks on both sides make a value match only as a whole number: with an id of 27,
        // "id":27 becomes "id":{id1}, while 15270 stays as it is. The values are plain digits, so
        // they need no escaping in the pattern.
        foreach (var (value, name) in names.OrderByDescending(n => n.Key.Length))
        {
            text = Regex.Replace(text, @"(?<![0-9])" + value + @"(?![0-9])", name);
        }
        // Replaces the whole quoted value of the created and fecha members and keeps the member's
        // name through $1. The date sent for the course is covered too, so its text is not
        // compared.
        return Regex.Replace(text, "\"(created|fecha)\":\"[^\"]*\"", "\"$1\":\"{time}\"");
    }

    /// <summary>
    /// One line per recorded answer: label, status, body. The string is not interpolated, so
    /// {codigo}, {id1}, {id2} and {time} are literal text that Named must produce. Member order and
    /// absent members count as much as values. The course's profesor, for instance, is filled in
    /// the trainer's answers but empty in the player's, and participante appears in create and
    /// getUser but not in getUsers. The indentation up to the closing quotes is not part of the
    /// text.
    /// </summary>
    const string Expected = """
        login 200 {"status":true,"error":"","data":{"cursos":[]},"message":""}
        newCourse 200 {"status":true,"error":"","data":{"curso":{"codigo":{codigo},"profesor":"profe.luis","fecha":"{time}","zona":"","rondaMax":-1,"gpsactivo":0,"descripcion":"Grupo \"A\" <b> mañana","actualizado":0}},"message":""}
        loginWithCourse 200 {"status":true,"error":"","data":{"cursos":[{"codigo":{codigo},"profesor":"profe.luis","fecha":"{time}","zona":"","rondaMax":-1,"gpsactivo":0,"descripcion":"Grupo \"A\" <b> mañana","actualizado":0}]},"message":""}
        toCourse 200 {"status":true,"error":"","data":{"curso":{"codigo":{codigo},"profesor":"profe.luis","fecha":"{time}","zona":"","rondaMax":-1,"gpsactivo":0,"descripcion":"Grupo \"A\" <b> mañana","actualizado":0}},"message":""}
        codeExists 200 {"status":true,"error":"","data":{},"message":""}
        create 200 {"status":true,"error":"","data":{"curso":{"codigo":{codigo},"profesor":"","fecha":"{time}","zona":"","rondaMax":-1,"gpsactivo":0,"descripcion":"Grupo \"A\" <b> mañana","actualizado":0},"participantes":[{"id":{id1},"codigo":{codigo},"apodo":"Ñandú & co","avatar":"avatar_03","ronda":-1,"estadoRonda":0,"puntos":15000,"position":0}],"participante":{"id":{id1},"codigo":{codigo},"apodo":"Ñandú & co","avatar":"avatar_03","ronda":-1,"estadoRonda":0,"puntos":15000,"position":0,"datosStringJson":"{}","actualizado":0,"created":"{time}"},"totalParticipantes":1},"message":""}
        createSecond 200 {"status":true,"error":"","data":{"curso":{"codigo":{codigo},"profesor":"","fecha":"{time}","zona":"","rondaMax":-1,"gpsactivo":0,"descripcion":"Grupo \"A\" <b> mañana","actualizado":0},"participantes":[{"id":{id1},"codigo":{codigo},"apodo":"Ñandú & co","avatar":"avatar_03","ronda":-1,"estadoRonda":0,"puntos":15000,"position":0},{"id":{id2},"codigo":{codigo},"apodo":"Bea","avatar":"avatar_01","ronda":-1,"estadoRonda":0,"puntos":15000,"position":0}],"participante":{"id":{id2},"codigo":{codigo},"apodo":"Bea","avatar":"avatar_01","ronda":-1,"estadoRonda":0,"puntos":15000,"position":0,"datosStringJson":"{}","actualizado":0,"created":"{time}"},"totalParticipantes":2},"message":""}
        createTaken 200 {"status":false,"error":"conflict","data":{},"message":"El apodo ya está en uso en este curso."}
        roundClosed 200 {"status":false,"error":"closed","data":{},"message":"Esta ronda aún no está abierta. Espera a que el profesor la inicie."}
        nextRound 200 {"status":true,"error":"","data":{"filas":1},"message":""}
        nextRoundRefused 200 {"status":true,"error":"","data":{"filas":0},"message":"Solo se puede abrir la ronda siguiente a la actual."}
        roundOpen 200 {"status":true,"error":"","data":{},"message":""}
        update 200 {"status":true,"error":"","data":{},"message":""}
        getUser 200 {"status":true,"error":"","data":{"curso":{"codigo":{codigo},"profesor":"","fecha":"{time}","zona":"","rondaMax":0,"gpsactivo":0,"descripcion":"Grupo \"A\" <b> mañana","actualizado":1},"participantes":[{"id":{id1},"codigo":{codigo},"apodo":"Ñandú & co","avatar":"avatar_03","ronda":0,"estadoRonda":3,"puntos":15700,"position":0}],"participante":{"id":{id1},"codigo":{codigo},"apodo":"Ñandú & co","avatar":"avatar_03","ronda":0,"estadoRonda":3,"puntos":15700,"position":0,"datosStringJson":"{\"puntosAnteriores\":15000,\"t\":\"é \\\"x\\\"\"}","actualizado":1,"created":"{time}"},"totalParticipantes":1},"message":""}
        getUsers 200 {"status":true,"error":"","data":{"curso":{"codigo":{codigo},"profesor":"","fecha":"{time}","zona":"","rondaMax":0,"gpsactivo":0,"descripcion":"Grupo \"A\" <b> mañana","actualizado":1},"participantes":[{"id":{id1},"codigo":{codigo},"apodo":"Ñandú & co","avatar":"avatar_03","ronda":-1,"estadoRonda":0,"puntos":15000,"position":0}],"totalParticipantes":1},"message":""}
        isGpsActivate 200 {"status":true,"error":"","data":{"curso":{"codigo":{codigo},"profesor":"","fecha":"{time}","zona":"","rondaMax":0,"gpsactivo":0,"descripcion":"Grupo \"A\" <b> mañana","actualizado":1}},"message":""}
        topRanking 200 {"status":true,"error":"","data":{"participantes":[{"id":{id1},"codigo":{codigo},"apodo":"Ñandú & co","avatar":"avatar_03","ronda":0,"estadoRonda":3,"puntos":15700,"position":1},{"id":{id2},"codigo":{codigo},"apodo":"Bea","avatar":"avatar_01","ronda":-1,"estadoRonda":0,"puntos":15000,"position":2}]},"message":""}
        loadGamers 200 {"status":true,"error":"","data":{"participantes":[{"id":{id1},"codigo":{codigo},"apodo":"Ñandú & co","avatar":"avatar_03","ronda":0,"estadoRonda":3,"puntos":15700,"position":0,"datosStringJson":"{\"puntosAnteriores\":15000,\"t\":\"é \\\"x\\\"\"}","actualizado":1,"created":"{time}"},{"id":{id2},"codigo":{codigo},"apodo":"Bea","avatar":"avatar_01","ronda":-1,"estadoRonda":0,"puntos":15000,"position":0,"datosStringJson":"{}","actualizado":0,"created":"{time}"}]},"message":""}
        activateGps 200 {"status":true,"error":"","data":{"curso":{"codigo":{codigo},"profesor":"profe.luis","fecha":"{time}","zona":"","rondaMax":0,"gpsactivo":1,"descripcion":"Grupo \"A\" <b> mañana","actualizado":2}},"message":""}
        endClassEarly 200 {"status":true,"error":"","data":{"filas":0},"message":"La clase se puede terminar cuando la última ronda está abierta."}
        getUsersLastRound 200 {"status":true,"error":"","data":{"curso":{"codigo":{codigo},"profesor":"","fecha":"{time}","zona":"","rondaMax":3,"gpsactivo":1,"descripcion":"Grupo \"A\" <b> mañana","actualizado":5},"participantes":[{"id":{id1},"codigo":{codigo},"apodo":"Ñandú & co","avatar":"avatar_03","ronda":-1,"estadoRonda":0,"puntos":15000,"position":0}],"totalParticipantes":1,"claseTerminada":false,"siguenJugando":1,"rondasTerminadas":[0]},"message":""}
        endClass 200 {"status":true,"error":"","data":{"filas":1},"message":""}
        getUsersEnded 200 {"status":true,"error":"","data":{"curso":{"codigo":{codigo},"profesor":"","fecha":"{time}","zona":"","rondaMax":3,"gpsactivo":1,"descripcion":"Grupo \"A\" <b> mañana","actualizado":5},"participantes":[{"id":{id1},"codigo":{codigo},"apodo":"Ñandú & co","avatar":"avatar_03","ronda":-1,"estadoRonda":0,"puntos":15000,"position":0}],"totalParticipantes":1,"claseTerminada":false,"siguenJugando":1,"rondasTerminadas":[0]},"message":""}
        removeUser 200 {"status":true,"error":"","data":{"filas":1},"message":""}
        removed 200 {"status":false,"error":"removed","data":{},"message":"Tu formador te ha quitado del curso. Vuelve a entrar con el código del curso."}
        badSeal 403 {"status":false,"error":"bad_seal","data":{},"message":"Petición no autorizada."}
        noSession 200 {"status":false,"error":"unauthorized","data":{},"message":"Tu sesión no está iniciada o ha caducado. Vuelve a iniciar sesión."}
        """;
}
