/*
 * Checks both directions of the game's HTTP exchange against hand-written text. For requests, a
 * row of Sent names an entry of Starts, or one of two polls, which makes the real client send into
 * the test host, and the recorded URL and form body are compared with the row. For answers, a row
 * of Written names an entry of Answers, which serializes a fixed object for comparison with the
 * expected JSON. The string key is the only link between a row and its action, so both sides must
 * be changed together. A further test compares the actions in Sent with the contract's own lists.
 */
using AulaVial.Protocol;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Trainer;

namespace AulaVial.Tests.Www;

/// <summary>
/// The bytes on the wire, pinned: every request's path, seal parameter and urlencoded body exactly as
/// sent, and every answer shape exactly as the server writes it. A refactor of either end keeps these.
/// </summary>
public class WireFormatTests
{
    /// <summary>
    /// Start of the URL each request is expected to have. The client that the test host hands out
    /// must be set to the same address, or every row of Sent fails.
    /// </summary>
    private const string Base = "http://127.0.0.1:9/admin/";

    /// <summary>
    /// Sends one request per key with fixed arguments; the callbacks are empty because only the
    /// outgoing request is examined. Several arguments hold spaces, accents or reserved characters,
    /// since the path and the body escape differently: the space in "José Mª" becomes %20 in the
    /// path but + in the body, and the literal + in the password becomes %2B so that it can't be
    /// read as a space.
    /// </summary>
    private static readonly Dictionary<string, Action<MyHttpServices>> Starts = new()
    {
        ["login"] = c => Start(c, () => c.prepareLogin("José Mª", "c&l=ave ñ+", _ => { })),
        ["toCourse"] = c => Start(c, () => c.prepareToCourse(47205839, _ => { })),
        ["loadGamers"] = c => Start(c, () => c.prepareLoadGamers(47205839, _ => { })),
        ["topRanking"] = c => Start(c, () => c.prepareTopRanking(47205839, _ => { })),
        ["nextRound"] = c => Start(c, () => c.prepareNextRound(47205839, 2, _ => { })),
        ["activateGps"] = c => Start(c, () => c.prepareActivateGPS(47205839, _ => { })),
        ["removeUser"] = c => Start(c, () => c.prepareRemoveUser(47205839, 1234567, _ => { })),
        ["endClass"] = c => Start(c, () => c.prepareEndClass(47205839, _ => { })),
        ["newCourse"] = c => Start(c, () => c.prepareNewCourse("02/03/2026", "Grupo A, mañana", _ => { })),
        ["codeExists"] = c => Start(c, () => c.prepareCodeExistsAndPlayable("0472 05/839?", _ => { })),
        ["create"] = c => Start(c, () => c.prepareCreate("47205839", "Ñandú & co", "avatar_03", "{\"a\":\"b c\"}", _ => { })),
        ["getUser"] = c => Start(c, () => c.prepareGetUser(1234567, _ => { })),
        ["isRoundOpen"] = c => Start(c, () => c.prepareIsRondaOpen("47205839", 1, 1234567, _ => { })),
        ["update"] = c => Start(c, () => c.prepareUpdate(1234567, 47205839, 1, 2, -150, "{\"puntosAnteriores\":15000}", _ => { })),
        ["isGpsActivate"] = c => Start(c, () => c.prepareIsGPSActivate(47205839, _ => { })),
    };

    /// <summary>
    /// Starts the two requests that a screen controller sends through its own poll method, rather
    /// than through a prepare call made here. Any key other than "hubPoll" takes the board branch,
    /// so a mistyped key in Sent shows up as a mismatched URL, not as an unknown name.
    /// </summary>
    private static void StartPoll(GameTestHost t, MyHttpServices client, string which)
    {
        var canvas = t.Scene.Find(SceneKit.CanvasName)!;
        if (which == "hubPoll") canvas.AddComponent<PlayerMainSceneController>().PollList(client, 47205839);
        else canvas.AddComponent(new AdminMainSceneController { contenidos = null }).PollBoard(client, 47205839);
    }

    private static void Start(MyHttpServices client, Action prepare)
    {
        // The order matters: post() takes no arguments, so what it sends is whatever the prepare
        // call has just set up on this same client.
        prepare();
        client.post();
    }

    /// <summary>Request → the URL up to the number and seal, and the body byte for byte.</summary>
    public static TheoryData<string, string, string> Sent => new()
    {
        { "login", "api/admin/login/Jos%C3%A9%20M%C2%AA/", "user=Jos%C3%A9+M%C2%AA&pass=c%26l%3Dave+%C3%B1%2B" },
        { "toCourse", "api/admin/toCourse/47205839/", "codigo=47205839" },
        { "loadGamers", "api/admin/getFormationUsers/47205839/", "codigo=47205839" },
        { "topRanking", "api/admin/getTopRanking/47205839/", "codigo=47205839" },
        { "nextRound", "api/admin/updateRound/47205839/", "codigo=47205839&newRound=2" },
        { "activateGps", "api/admin/activateGPS/47205839/", "codigo=47205839" },
        { "removeUser", "api/admin/removeUser/47205839/", "codigo=47205839&id=1234567" },
        { "endClass", "api/admin/endClass/47205839/", "codigo=47205839" },
        { "newCourse", "api/admin/newCourse/02%2F03%2F2026/", "fecha=02%2F03%2F2026&descripcion=Grupo+A%2C+ma%C3%B1ana" },
        { "codeExists", "api/user/codeExistsAndPlayable/0472%2005%2F839%3F/", "codigo=0472+05%2F839%3F" },
        { "create", "api/user/create/47205839/", "codigo=47205839&apodo=%C3%91and%C3%BA+%26+co&avatar=avatar_03&datos=%7B%22a%22%3A%22b+c%22%7D" },
        { "getUser", "api/user/getUser/1234567/", "id=1234567" },
        { "isRoundOpen", "api/user/isRoundOpen/47205839/", "codigo=47205839&idRonda=1&id=1234567" },
        { "update", "api/user/update/1234567/", "id=1234567&codigo=47205839&ronda=1&estadoRonda=2&puntos=-150&datos=%7B%22puntosAnteriores%22%3A15000%7D" },
        { "isGpsActivate", "api/user/isGPSActivate/47205839/", "codigo=47205839" },
        { "hubPoll", "api/user/getUsers/47205839/", "codigo=47205839" },
        // The console's poll asks by change mark (0, everyone, before its first answer); the form without it is "loadGamers".
        { "boardPoll", "api/admin/getFormationUsers/47205839/", "codigo=47205839&desde=0" },
    };

    /// <summary>
    /// Each row gets its own host, so no request from another row can be the one read back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sent))]
    public void EveryRequestGoesOutAsItAlwaysHas(string which, string head, string body)
    {
        using var t = new GameTestHost();
        var client = t.Find<TitleSceneController>().HttpServices;

        // Keys found in Starts go straight through the client; the rest are polls and need the
        // host's scene.
        if (Starts.TryGetValue(which, out var start)) start(client);
        else StartPoll(t, client, which);
        var request = t.Http.Next.Request;

        Assert.Equal("POST", request.Method);
        // Base and head are escaped so that their dots match only dots. Of the two segments after
        // them only the shape is checked, five digits and then 40 lowercase hex characters,
        // because their values are not part of the row.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(Base + head) + @"\d{5}/[0-9a-f]{40}$", request.Url);
        // Comparing the whole string also fixes the order of the fields and the upper-case hex of
        // the escapes.
        Assert.Equal(body, request.FormBody);
    }

    [Fact]
    public void TheTableCoversEveryRequestOfTheContract()
    {
        // Keeps the first three segments of each head: "api/user/getUser/1234567/" becomes
        // "api/user/getUser/". The set merges "loadGamers" and "boardPoll", which share an action,
        // so 17 rows give 16 actions.
        var actions = Sent.Select(row => (string)row[1]).Select(head => string.Join('/', head.Split('/')[..3]) + "/").ToHashSet();
        // Fails in both directions: for a contract request with no row in Sent, and for a row
        // whose action the contract doesn't list.
        Assert.Equal(Requests.Trainer.Concat(Requests.Player).Select(r => r.Action).ToHashSet(), actions);
    }

    /// <summary>
    /// The zone's quotes and the description's ñ and angle brackets exercise escaping: CourseText
    /// expects the quotes with a backslash and the others unchanged.
    /// </summary>
    private static readonly CourseJson Course = new()
    {
        Codigo = 47205839, Profesor = "ana", Fecha = "2026-03-02", Zona = "Norte \"A\"", RondaMax = 2, GpsActivo = 1,
        Descripcion = "Curso de mañana <b>", Actualizado = 5,
    };

    /// <summary>
    /// Sets the members that Short leaves out. Position is 0 here and must still be written, so a
    /// zero doesn't count as absent.
    /// </summary>
    private static readonly ParticipantJson Full = new()
    {
        Id = 42, Codigo = 47205839, Apodo = "Ñandú", Avatar = "avatar_03", Ronda = 1, EstadoRonda = 2, Puntos = 14500,
        Position = 0, DatosStringJson = "{\"puntosAnteriores\":15000}", Actualizado = 7, Created = "2026-03-02 09:00:00",
    };

    /// <summary>
    /// Leaves DatosStringJson, Actualizado and Created unset; ShortText expects those names to be
    /// missing altogether, not written as null.
    /// </summary>
    private static readonly ParticipantJson Short = new()
    {
        Id = 43, Codigo = 47205839, Apodo = "Bea", Avatar = "avatar_01", Ronda = 0, EstadoRonda = 1, Puntos = 15000, Position = 1,
    };

    /// <summary>
    /// Typed out by hand instead of being serialized from Course, so a renamed or reordered member
    /// breaks the comparison. Change it together with Course; four rows of Written embed it.
    /// </summary>
    private const string CourseText =
        "{\"codigo\":47205839,\"profesor\":\"ana\",\"fecha\":\"2026-03-02\",\"zona\":\"Norte \\\"A\\\"\",\"rondaMax\":2,\"gpsactivo\":1,\"descripcion\":\"Curso de mañana <b>\",\"actualizado\":5}";
    /// <summary>
    /// datosStringJson is a string that itself contains JSON, so its inner quotes arrive escaped
    /// and a reader has to parse it a second time.
    /// </summary>
    private const string FullText =
        "{\"id\":42,\"codigo\":47205839,\"apodo\":\"Ñandú\",\"avatar\":\"avatar_03\",\"ronda\":1,\"estadoRonda\":2,\"puntos\":14500,\"position\":0,\"datosStringJson\":\"{\\\"puntosAnteriores\\\":15000}\",\"actualizado\":7,\"created\":\"2026-03-02 09:00:00\"}";
    private const string ShortText =
        "{\"id\":43,\"codigo\":47205839,\"apodo\":\"Bea\",\"avatar\":\"avatar_01\",\"ronda\":0,\"estadoRonda\":1,\"puntos\":15000,\"position\":1}";

    /// <summary>
    /// Each entry serializes only when its row in Written runs. The order of members in an
    /// initializer has no effect on the text: "hubList" sets curso last, yet it is expected first.
    /// "signedIn" sets claseTerminada to false and expects it written, while "hubList" leaves it
    /// unset and expects no such name. The desde of "boardChanges" is 2^32 + 1, which a 32-bit
    /// integer could not hold.
    /// </summary>
    private static readonly Dictionary<string, Func<string>> Answers = new()
    {
        ["empty"] = () => AnswerJson.Serialize(ResponseModel.Ok(new EmptyAnswer())),
        ["login"] = () => AnswerJson.Serialize(ResponseModel.Ok(new CoursesAnswer<CourseJson> { cursos = [Course] })),
        ["course"] = () => AnswerJson.Serialize(ResponseModel.Ok(new CourseAnswer<CourseJson> { curso = Course })),
        ["board"] = () => AnswerJson.Serialize(ResponseModel.Ok(new PlayersAnswer<ParticipantJson> { participantes = [Full] })),
        ["ranking"] = () => AnswerJson.Serialize(ResponseModel.Ok(new PlayersAnswer<ParticipantJson> { participantes = [Short] })),
        ["rows"] = () => AnswerJson.Serialize(ResponseModel.Ok(new RowsAnswer { filas = 0 }, "Solo se puede abrir la siguiente ronda.")),
        ["hubList"] = () => AnswerJson.Serialize(ResponseModel.Ok(new ClassListAnswer<CourseJson, ParticipantJson>
        {
            participantes = [Short], totalParticipantes = 1, curso = Course,
        })),
        ["signedIn"] = () => AnswerJson.Serialize(ResponseModel.Ok(new ClassListAnswer<CourseJson, ParticipantJson>
        {
            participante = Full, participantes = [Short], totalParticipantes = 2, curso = Course,
            claseTerminada = false, siguenJugando = 1, rondasTerminadas = [3],
        })),
        ["refused"] = () => AnswerJson.Serialize(ResponseModel.Refused(ErrorCodes.Removed, "Tu formador te ha quitado del curso.")),
        ["boardChanges"] = () => AnswerJson.Serialize(ResponseModel.Ok(new PlayersAnswer<ParticipantJson>
        {
            participantes = [Short], rondasTerminadas = [1], orden = [42, 43], desde = 4294967297,
        })),
    };

    /// <summary>Answer shape → its JSON, member order, left-out members and escaping included.</summary>
    public static TheoryData<string, string> Written => new()
    {
        { "empty", "{\"status\":true,\"error\":\"\",\"data\":{},\"message\":\"\"}" },
        { "login", "{\"status\":true,\"error\":\"\",\"data\":{\"cursos\":[" + CourseText + "]},\"message\":\"\"}" },
        { "course", "{\"status\":true,\"error\":\"\",\"data\":{\"curso\":" + CourseText + "},\"message\":\"\"}" },
        { "board", "{\"status\":true,\"error\":\"\",\"data\":{\"participantes\":[" + FullText + "]},\"message\":\"\"}" },
        { "ranking", "{\"status\":true,\"error\":\"\",\"data\":{\"participantes\":[" + ShortText + "]},\"message\":\"\"}" },
        { "rows", "{\"status\":true,\"error\":\"\",\"data\":{\"filas\":0},\"message\":\"Solo se puede abrir la siguiente ronda.\"}" },
        { "hubList", "{\"status\":true,\"error\":\"\",\"data\":{\"curso\":" + CourseText + ",\"participantes\":[" + ShortText + "],\"totalParticipantes\":1},\"message\":\"\"}" },
        {
            "signedIn",
            "{\"status\":true,\"error\":\"\",\"data\":{\"curso\":" + CourseText + ",\"participantes\":[" + ShortText + "],\"participante\":" + FullText
            + ",\"totalParticipantes\":2,\"claseTerminada\":false,\"siguenJugando\":1,\"rondasTerminadas\":[3]},\"message\":\"\"}"
        },
        { "refused", "{\"status\":false,\"error\":\"removed\",\"data\":{},\"message\":\"Tu formador te ha quitado del curso.\"}" },
        {
            "boardChanges",
            "{\"status\":true,\"error\":\"\",\"data\":{\"participantes\":[" + ShortText + "],\"rondasTerminadas\":[1],\"orden\":[42,43],\"desde\":4294967297},\"message\":\"\"}"
        },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void EveryAnswerIsWrittenAsItAlwaysHas(string which, string json)
    {
        // A key of Written with no entry in Answers throws here, so a new row needs its entry as
        // well.
        Assert.Equal(json, Answers[which]());
    }
}
