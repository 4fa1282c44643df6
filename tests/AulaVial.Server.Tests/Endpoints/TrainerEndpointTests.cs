/*
 * Drives the trainer's side of the server over HTTP and then reads the store to check that each
 * answer matches what was saved. The tests sit in one abstract class, and the two sealed classes
 * at the end run them against a SQLite and a PostgreSQL server. The tests of a derived class share
 * one server and its data, so each test makes its own courses and players and compares counts or
 * membership where other tests may have added rows. Requests go out through clients with different
 * rights: Ana and Luis as trainers, a player, and new clients without a session. Each PostAsync
 * call passes the value of its first form field again as the second argument, so the order of the
 * fields matters.
 */
using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Endpoints;

/// <summary>
/// Being abstract, this class is not run by xUnit itself; a test added here runs once for each
/// derived class.
/// </summary>
public abstract class TrainerEndpointTests(ServerFixture fixture) : ServerTests(fixture)
{
    /// <summary>
    /// Compared as a sequence, so a member that is added, dropped or moved in the answer fails the
    /// tests that use it.
    /// </summary>
    static readonly string[] CourseMembers = ["codigo", "profesor", "fecha", "zona", "rondaMax", "gpsactivo", "descripcion", "actualizado"];
    /// <summary>
    /// The trainer's view of a player, which includes the stored game text in datosStringJson.
    /// </summary>
    static readonly string[] FullParticipantMembers =
        ["id", "codigo", "apodo", "avatar", "ronda", "estadoRonda", "puntos", "position", "datosStringJson", "actualizado", "created"];

    /// <summary>
    /// The actions that work on an existing course. An action listed here gets both refusal tests
    /// below, without a session and on another trainer's course; login and newCourse are left out
    /// because they take no codigo.
    /// </summary>
    public static TheoryData<string> CourseActions =>
    [
        "api/admin/toCourse/", "api/admin/getFormationUsers/", "api/admin/getTopRanking/",
        "api/admin/updateRound/", "api/admin/activateGPS/", "api/admin/removeUser/", "api/admin/endClass/",
    ];

    /// <summary>
    /// One form serves every action in CourseActions, so it carries newRound for updateRound and id
    /// for removeUser as well. Round 0 is the one a new course would accept, so an updateRound that
    /// got through would move RondaMax from -1 to 0 and be noticed.
    /// </summary>
    static (string, string)[] CourseForm(int codigo) => [("codigo", codigo.ToString()), ("newRound", "0"), ("id", "1")];

    /// <summary>
    /// The refused attempt goes first, so that the last check can show it left no course behind.
    /// </summary>
    [SkippableFact]
    public async Task A_new_course_needs_a_session_and_is_made_for_its_trainer_with_a_fresh_code()
    {
        var f = F;
        using var stranger = f.NewClient();
        (await stranger.PostAsync("api/admin/newCourse/", "04/01/2027", ("fecha", "04/01/2027"), ("descripcion", "Sin sesión")))
            .AssertRefused(Mensajes.SesionNoIniciada);

        var made = await f.AnaClient.PostAsync("api/admin/newCourse/", "04/01/2027", ("fecha", "04/01/2027"), ("descripcion", "Grupo de Ávila"));

        made.AssertOk();
        var curso = made.Data.GetProperty("curso");
        Assert.Equal(CourseMembers, Answer.Members(curso));
        var codigo = curso.GetProperty("codigo").GetInt32();
        Assert.InRange(codigo, FieldLimits.MinCodigo, FieldLimits.MaxCodigo);
        // The demo course has a code of its own inside the code space, so being in range is not
        // enough: a new course must not take that one.
        Assert.NotEqual(AulaVial.Server.Admin.CourseAdmin.DemoCourseCode, codigo);
        var stored = await f.Store.GetCourseAsync(codigo);
        // A RondaMax of -1 means that no round is open yet, since rounds count from 0.
        Assert.Equal((ServerFixture.Ana, "04/01/2027", "Grupo de Ávila", -1), (stored!.Profesor, stored.Fecha, stored.Descripcion, stored.RondaMax));
        // Only the refused request used this description, so finding it in the list would mean a
        // course was stored without a session.
        Assert.DoesNotContain(await f.Store.ListCoursesAsync(null), c => c.Descripcion == "Sin sesión");
    }

    /// <summary>
    /// Each case makes one field too long and keeps the other acceptable, so the refusal can only
    /// come from the field that the message names.
    /// </summary>
    [SkippableTheory]
    [InlineData("fecha", 65, "descripcion", 1)]
    [InlineData("descripcion", 257, "fecha", 10)]
    public async Task A_new_course_with_a_text_out_of_bounds_is_refused(string longField, int length, string otherField, int otherLength)
    {
        var f = F;
        // Ana may already own courses from other tests, so the count is compared with itself and
        // not with a fixed number.
        var before = (await f.Store.ListCoursesAsync(ServerFixture.Ana)).Count;
        // False sorts before true, so fecha comes first whichever field is the long one. In the
        // second case the pair starts as descripcion, fecha and is turned round, and
        // fields[0].Item2 is then the ten-letter fecha.
        var fields = new[] { (longField, new string('x', length)), (otherField, new string('y', otherLength)) }.OrderBy(p => p.Item1 != "fecha").ToArray();

        var answer = await f.AnaClient.PostAsync("api/admin/newCourse/", fields[0].Item2, fields);

        answer.AssertRefused(Mensajes.CampoNoValido(longField));
        Assert.Equal(before, (await f.Store.ListCoursesAsync(ServerFixture.Ana)).Count);
    }

    /// <summary>
    /// Two courses for Ana and one for Luis are made before the login, because the list of courses
    /// comes in the login answer itself.
    /// </summary>
    [SkippableFact]
    public async Task Login_answers_only_the_trainers_own_courses_and_sets_a_strict_httponly_cookie()
    {
        var f = F;
        var mine = new[] { await f.NewCourseAsync(), await f.NewCourseAsync() };
        var theirs = await f.NewCourseAsync(ServerFixture.Luis);
        using var client = f.NewClient();

        var answer = await client.LoginAsync(ServerFixture.Ana, ServerFixture.AnaPassword);

        answer.AssertOk();
        var codes = answer.Data.GetProperty("cursos").EnumerateArray().Select(c => c.GetProperty("codigo").GetInt32()).ToList();
        // The first set must be contained in the second, so courses that other tests made for Ana
        // do no harm.
        Assert.Superset(mine.ToHashSet(), codes.ToHashSet());
        Assert.DoesNotContain(theirs, codes);
        Assert.Equal(CourseMembers, Answer.Members(answer.Data.GetProperty("cursos")[0]));
        // Single also fails on a second Set-Cookie header, so the checks below cover the only
        // cookie that is set.
        var cookie = Assert.Single(client.LastResponse!.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/admin/", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("secure", cookie, StringComparison.OrdinalIgnoreCase); // plain HTTP on loopback
    }

    /// <summary>
    /// A wrong password, an empty one, an unknown user with a valid password and a user name in
    /// capitals all get the same message, so the answer does not tell which half was wrong.
    /// </summary>
    [SkippableTheory]
    [InlineData(ServerFixture.Ana, "not-the-password")]
    [InlineData(ServerFixture.Ana, "")]
    [InlineData("profe.nadie", ServerFixture.AnaPassword)]
    [InlineData("PROFE.ANA", ServerFixture.AnaPassword)]
    public async Task A_wrong_password_or_user_is_refused_without_a_session(string user, string pass)
    {
        using var client = F.NewClient();

        var answer = await client.LoginAsync(user, pass);

        answer.AssertRefused(Mensajes.CredencialesIncorrectas);
        // The same client then tries a course action. It is told that there is no session, and
        // hears nothing about the course, so the failed login left it with no rights.
        Assert.False(client.LastResponse!.Headers.Contains("Set-Cookie"));
        (await client.PostAsync("api/admin/toCourse/", "47205839", ("codigo", "47205839"))).AssertRefused(Mensajes.SesionNoIniciada);
    }

    /// <summary>
    /// One field is a single character over its limit while the other stays valid. The answer must
    /// be the length message for that field and not the one for wrong credentials, so the length is
    /// judged first.
    /// </summary>
    [SkippableTheory]
    [InlineData("user")]
    [InlineData("pass")]
    public async Task An_oversized_user_or_password_is_refused(string field)
    {
        using var client = F.NewClient();
        var user = field == "user" ? new string('u', FieldLimits.Usuario + 1) : ServerFixture.Ana;
        var pass = field == "pass" ? new string('p', FieldLimits.Password + 1) : ServerFixture.AnaPassword;

        (await client.PostAsync("api/admin/login/", user, ("user", user), ("pass", pass))).AssertRefused(Mensajes.CampoDemasiadoLargo(field));
    }

    /// <summary>
    /// The course exists and the form is complete, so the missing session is the only reason left
    /// for a refusal.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CourseActions))]
    public async Task Course_actions_without_a_session_are_refused_and_change_nothing(string action)
    {
        var codigo = await F.NewCourseAsync();

        var answer = await F.Player.PostAsync(action, codigo.ToString(), CourseForm(codigo));

        answer.AssertRefused(Mensajes.SesionNoIniciada);
        var course = await F.Store.GetCourseAsync(codigo);
        // These are the values of a new course. An updateRound that got through would leave
        // RondaMax at 0, and an activateGPS would leave GpsActivo at 1.
        Assert.Equal((-1, 0), (course!.RondaMax, course.GpsActivo));
    }

    /// <summary>
    /// Ana has a valid session here, so this checks ownership of the course and not the login.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(CourseActions))]
    public async Task Course_actions_on_another_trainers_course_are_refused_and_change_nothing(string action)
    {
        var codigo = await F.NewCourseAsync(ServerFixture.Luis);

        var answer = await F.AnaClient.PostAsync(action, codigo.ToString(), CourseForm(codigo));

        answer.AssertRefused(Mensajes.CursoAjeno);
        var course = await F.Store.GetCourseAsync(codigo);
        Assert.Equal((-1, 0), (course!.RondaMax, course.GpsActivo));
    }

    /// <summary>
    /// A code with no course gets the same message as another trainer's course, so a trainer cannot
    /// learn from it which codes exist. Text that is not a number is stopped earlier, with a
    /// message about the code itself.
    /// </summary>
    [SkippableTheory]
    [InlineData("99999998", Mensajes.CursoAjeno)]
    [InlineData("abc", Mensajes.CodigoNoValido)]
    public async Task A_course_that_is_missing_or_not_a_code_is_refused(string codigo, string message)
    {
        (await F.AnaClient.PostAsync("api/admin/toCourse/", codigo, ("codigo", codigo))).AssertRefused(message);
    }

    [SkippableFact]
    public async Task ToCourse_answers_the_course_record()
    {
        var codigo = await F.NewCourseAsync();

        var answer = await F.AnaClient.PostAsync("api/admin/toCourse/", codigo.ToString(), ("codigo", codigo.ToString()));

        answer.AssertOk();
        var curso = answer.Data.GetProperty("curso");
        Assert.Equal(CourseMembers, Answer.Members(curso));
        // Apart from codigo and the trainer, these are the values that NewCourseAsync gives a
        // course nobody has touched: no round open, GPS off and its default description.
        Assert.Equal((codigo, ServerFixture.Ana, -1, 0, "Curso de prueba"), (curso.GetProperty("codigo").GetInt32(),
            curso.GetProperty("profesor").GetString(), curso.GetProperty("rondaMax").GetInt32(),
            curso.GetProperty("gpsactivo").GetInt32(), curso.GetProperty("descripcion").GetString()));
        // The answer holds the course and nothing else, so no list of players comes with it.
        Assert.Equal(["curso"], Answer.Members(answer.Data));
    }

    [SkippableFact]
    public async Task GetFormationUsers_lists_every_player_with_the_stored_game_data_text()
    {
        var codigo = await F.NewCourseAsync();
        var low = await F.NewPlayerAsync(codigo, "Bea");
        var high = await F.NewPlayerAsync(codigo, "Carla");
        // The space after the comma matters: if the server parsed this text and wrote it out
        // again, the space could be lost and the comparison below would fail.
        const string datos = "{\"puntosAnteriores\":-1, \"rondas\":[]}";
        (await F.Player.PostAsync("api/user/update/", high.ToString(), ("id", high.ToString()), ("codigo", codigo.ToString()),
            ("ronda", "0"), ("estadoRonda", "2"), ("puntos", "15500"), ("datos", datos))).AssertOk();
        await F.NewPlayerAsync(await F.NewCourseAsync(), "Bea"); // same nickname elsewhere, not listed

        var answer = await F.AnaClient.PostAsync("api/admin/getFormationUsers/", codigo.ToString(), ("codigo", codigo.ToString()));

        answer.AssertOk();
        var players = answer.Data.GetProperty("participantes").EnumerateArray().ToList();
        // Carla joined second but comes first, because her 15500 points are more than Bea has from
        // joining.
        Assert.Equal([high, low], players.Select(p => p.GetProperty("id").GetInt32()));
        Assert.Equal(FullParticipantMembers, Answer.Members(players[0]));
        Assert.Equal(datos, players[0].GetProperty("datosStringJson").GetString());
        // A player who has saved nothing yet is listed with an empty JSON object, so the reader
        // always has text to parse.
        Assert.Equal("{}", players[1].GetProperty("datosStringJson").GetString());
    }

    [SkippableFact]
    public async Task GetTopRanking_orders_players_by_points_highest_first()
    {
        var codigo = await F.NewCourseAsync();
        // The order of joining differs from the order of points, so a list in order of arrival
        // could not pass.
        var points = new Dictionary<string, int> { ["Uno"] = 14000, ["Dos"] = 16500, ["Tres"] = 15000, ["Cuatro"] = 15200 };
        foreach (var (apodo, puntos) in points)
        {
            var id = await F.NewPlayerAsync(codigo, apodo);
            (await F.Player.PostAsync("api/user/update/", id.ToString(), ("id", id.ToString()), ("codigo", codigo.ToString()),
                ("ronda", "0"), ("estadoRonda", "3"), ("puntos", puntos.ToString()), ("datos", "{}"))).AssertOk();
        }

        var answer = await F.AnaClient.PostAsync("api/admin/getTopRanking/", codigo.ToString(), ("codigo", codigo.ToString()));

        answer.AssertOk();
        var ranking = answer.Data.GetProperty("participantes").EnumerateArray()
            .Select(p => (p.GetProperty("apodo").GetString(), p.GetProperty("puntos").GetInt32(), p.GetProperty("position").GetInt32()));
        // Position counts from 1 and follows the points: Dos joined second but leads with 16500,
        // and Uno joined first but is fourth with 14000.
        Assert.Equal([("Dos", 16500, 1), ("Cuatro", 15200, 2), ("Tres", 15000, 3), ("Uno", 14000, 4)], ranking);
    }

    /// <summary>
    /// The steps run in order on one course, each starting from the RondaMax the step before left.
    /// From -1, asking for 1 skips a round and asking for -1 opens nothing, so only 0 is taken.
    /// With 0 open, 0 again and 2 are turned down and 1 is taken. After 3, the last round, asking
    /// for 4 changes nothing.
    /// </summary>
    [SkippableFact]
    public async Task UpdateRound_opens_only_the_round_after_the_current_one()
    {
        var codigo = await F.NewCourseAsync();
        // (newRound asked, filas answered, rondaMax after)
        (string NewRound, int Filas, int RondaMax)[] steps =
        [
            ("1", 0, -1), ("-1", 0, -1), ("0", 1, 0), ("0", 0, 0), ("2", 0, 0),
            ("1", 1, 1), ("2", 1, 2), ("3", 1, 3), ("4", 0, 3), ("3", 0, 3),
        ];

        foreach (var (newRound, filas, rondaMax) in steps)
        {
            var answer = await F.AnaClient.PostAsync("api/admin/updateRound/", codigo.ToString(),
                ("codigo", codigo.ToString()), ("newRound", newRound));

            answer.AssertOk(); // the console reads filas, and shows its own text for 0
            Assert.Equal(filas, answer.Data.GetProperty("filas").GetInt32());
            Assert.Equal(filas == 1 ? "" : Mensajes.SoloSiguienteRonda, answer.Message);
            // Read from the store after each step, so a refusal that still moved the round would
            // be caught.
            Assert.Equal(rondaMax, (await F.Store.GetCourseAsync(codigo))!.RondaMax);
        }
    }

    /// <summary>What the players' list says of the class: (claseTerminada, siguenJugando), or null when it says nothing.</summary>
    async Task<(bool Over, int Playing)?> ClassStateAsync(int codigo)
    {
        // The short list is shared for a second: a fresh read.
        F.Clock.Advance(TimeSpan.FromSeconds(2));
        // Asked as a player, because this is the list from which the players' devices learn that
        // the class is over.
        var answer = await F.Player.PostAsync("api/user/getUsers/", codigo.ToString(), ("codigo", codigo.ToString()));
        answer.AssertOk();
        Assert.Equal(codigo, answer.Data.GetProperty("curso").GetProperty("codigo").GetInt32());
        // A missing claseTerminada is kept apart from a false one: null means the last round is
        // not open yet. When it is present, siguenJugando must be there too, or GetProperty
        // throws.
        return answer.Data.TryGetProperty("claseTerminada", out var over)
            ? (over.GetBoolean(), answer.Data.GetProperty("siguenJugando").GetInt32())
            : null;
    }

    /// <summary>
    /// Saves through the player's own endpoint with fixed points, since these tests vary only the
    /// round, the state and the game text. The default text lists no finished rounds, so a later
    /// save without datos wipes an earlier list.
    /// </summary>
    async Task SaveAsync(int id, int codigo, int ronda, int estado, string datos = "{}") =>
        (await F.Player.PostAsync("api/user/update/", id.ToString(), ("id", id.ToString()), ("codigo", codigo.ToString()),
            ("ronda", ronda.ToString()), ("estadoRonda", estado.ToString()), ("puntos", "15000"), ("datos", datos))).AssertOk();

    [SkippableFact]
    public async Task The_class_is_over_once_everyone_has_finished_the_last_round_or_the_trainer_ends_it()
    {
        var codigo = await F.NewCourseAsync();
        var ana = await F.NewPlayerAsync(codigo, "Ana");
        var bea = await F.NewPlayerAsync(codigo, "Bea");
        // A function and not a stored answer, as the test sends this request three times at
        // different stages.
        var endClass = () => F.AnaClient.PostAsync("api/admin/endClass/", codigo.ToString(), ("codigo", codigo.ToString()));

        // Before the last round the list says nothing of the class, and it cannot be ended.
        Assert.Null(await ClassStateAsync(codigo));
        var early = await endClass();
        early.AssertOk();
        Assert.Equal((0, Mensajes.ClaseSinUltimaRonda), (early.Data.GetProperty("filas").GetInt32(), early.Message));
        // The rounds are opened one by one because updateRound takes only the next one; 3 is the
        // last.
        for (var r = 0; r <= 3; r++)
            (await F.AnaClient.PostAsync("api/admin/updateRound/", codigo.ToString(), ("codigo", codigo.ToString()), ("newRound", r.ToString()))).AssertOk();
        // With the last round open the list starts to speak of the class, and two players who have
        // saved nothing count as still playing.
        Assert.Equal((false, 2), await ClassStateAsync(codigo));

        // (Ana's round, state; Bea's round, state) and what the list then says.
        (int, int, int, int, bool, int)[] steps =
        [
            (3, 2, 3, 1, false, 2),
            (3, 3, 3, 1, false, 1),
            (3, 3, 2, 3, false, 1), // Bea finished a round, not the last
            (3, 3, 3, 3, true, 0),
        ];
        // Both players are saved before the list is read, so each row is judged as a whole. State
        // 3 is finished: Ana with (3, 3) counts as done, while Bea with (2, 3) does not, which
        // leaves one playing.
        foreach (var (ar, ae, br, be, over, playing) in steps)
        {
            await SaveAsync(ana, codigo, ar, ae);
            await SaveAsync(bea, codigo, br, be);
            Assert.Equal((over, playing), await ClassStateAsync(codigo));
        }

        // Back to a round skipped before, having finished every round: done all the same.
        var all = "{\"rondas\":[" + string.Join(",", Enumerable.Range(0, 4).Select(i => "{\"id\":" + i + ",\"isFinished\":true}")) + "]}";
        // Round 1 with state 3 alone would leave Bea playing; the list with rounds 0 to 3 all
        // finished is what makes her done.
        await SaveAsync(bea, codigo, 1, 3, all);
        Assert.Equal((true, 0), await ClassStateAsync(codigo));

        // Someone still playing: only the trainer's end makes it over.
        await SaveAsync(bea, codigo, 3, 2);
        // This save replaced her list of finished rounds with an empty object and put her back in
        // round 3 with state 2, so she counts as playing again.
        Assert.Equal((false, 1), await ClassStateAsync(codigo));
        var ended = await endClass();
        ended.AssertOk();
        Assert.Equal(1, ended.Data.GetProperty("filas").GetInt32());
        // Bea's saved state is still 2, but the trainer's end outweighs it and the count drops to
        // 0. Ending a class that is already over is accepted as well.
        Assert.Equal((true, 0), await ClassStateAsync(codigo));
        (await endClass()).AssertOk();
    }

    /// <summary>
    /// A null case leaves the field out of the form and gets the message for a missing field; an
    /// empty value is sent and fails as a number.
    /// </summary>
    [SkippableTheory]
    [InlineData("uno", "El campo «newRound» debe ser un número entero.")]
    [InlineData("", "El campo «newRound» debe ser un número entero.")]
    [InlineData(null, "Falta el campo «newRound».")]
    public async Task UpdateRound_refuses_a_round_that_is_not_a_number(string? newRound, string message)
    {
        var codigo = await F.NewCourseAsync();
        (string, string)[] form = newRound is null ? [("codigo", codigo.ToString())] : [("codigo", codigo.ToString()), ("newRound", newRound)];

        (await F.AnaClient.PostAsync("api/admin/updateRound/", codigo.ToString(), form)).AssertRefused(message);
        Assert.Equal(-1, (await F.Store.GetCourseAsync(codigo))!.RondaMax);
    }

    /// <summary>
    /// The switch is checked from three sides: the trainer's answer, what a player is told, and a
    /// second course of the same trainer that must stay off.
    /// </summary>
    [SkippableFact]
    public async Task ActivateGPS_switches_the_circuit_on_for_that_course_only()
    {
        var codigo = await F.NewCourseAsync();
        var other = await F.NewCourseAsync();

        var answer = await F.AnaClient.PostAsync("api/admin/activateGPS/", codigo.ToString(), ("codigo", codigo.ToString()));

        answer.AssertOk();
        Assert.Equal(1, answer.Data.GetProperty("curso").GetProperty("gpsactivo").GetInt32());
        var asked = await F.Player.PostAsync("api/user/isGPSActivate/", codigo.ToString(), ("codigo", codigo.ToString()));
        Assert.Equal(1, asked.Data.GetProperty("curso").GetProperty("gpsactivo").GetInt32());
        Assert.Equal("", asked.Data.GetProperty("curso").GetProperty("profesor").GetString()); // players do not learn trainer names
        Assert.Equal(0, (await F.Store.GetCourseAsync(other))!.GpsActivo);
    }

    /// <summary>
    /// Takes the client as a parameter so that a test can act as either trainer, and returns the
    /// answer unchecked because some calls are meant to be refused.
    /// </summary>
    static Task<Answer> RemoveAsync(ProtocolClient trainer, int codigo, int id) =>
        trainer.PostAsync("api/admin/removeUser/", codigo.ToString(), ("codigo", codigo.ToString()), ("id", id.ToString()));

    [SkippableFact]
    public async Task Removing_a_player_takes_them_off_the_board_and_their_device_is_told_on_its_next_request()
    {
        var codigo = await F.NewCourseAsync();
        // Opened directly in the store so that isRoundOpen below asks about a round that is open;
        // its refusal can then only come from the removal.
        await F.Store.OpenNextRoundAsync(codigo, 0, 3);
        var gone = await F.NewPlayerAsync(codigo, "Quitado");
        await F.NewPlayerAsync(codigo, "Queda");
        var code = codigo.ToString();
        var id = gone.ToString();

        var answer = await RemoveAsync(F.AnaClient, codigo, gone);

        answer.AssertOk();
        Assert.Equal(1, answer.Data.GetProperty("filas").GetInt32());
        var board = await F.AnaClient.PostAsync("api/admin/getFormationUsers/", code, ("codigo", code));
        Assert.Equal(["Queda"], board.Data.GetProperty("participantes").EnumerateArray().Select(p => p.GetProperty("apodo").GetString()));
        // Whatever the device asks next that names the player says, in Spanish, that they were removed.
        var asked = new[]
        {
            await F.Player.PostAsync("api/user/update/", id, ("id", id), ("codigo", code), ("ronda", "0"), ("estadoRonda", "2"), ("puntos", "15000"), ("datos", "{}")),
            await F.Player.PostAsync("api/user/isRoundOpen/", code, ("codigo", code), ("idRonda", "0"), ("id", id)),
            await F.Player.PostAsync("api/user/getUser/", id, ("id", id)),
        };
        // Each answer carries the text for the player and also an error code at the root, which a
        // device can test without reading the text.
        Assert.All(asked, a =>
        {
            a.AssertRefused(Mensajes.ParticipanteQuitado);
            Assert.Equal(AulaVial.Protocol.ErrorCodes.Removed, a.Root.GetProperty("error").GetString());
        });
        // Once gone, a second removal finds nobody; the nickname may join again.
        (await RemoveAsync(F.AnaClient, codigo, gone)).AssertRefused(Mensajes.ParticipanteNoExiste);
        // Joining again gives a new id. With the old one, the device that was removed and the new
        // player could not be told apart.
        Assert.NotEqual(gone, await F.NewPlayerAsync(codigo, "Quitado"));
    }

    /// <summary>
    /// Ana tries both routes to a player of Luis: naming his course fails on ownership, and naming
    /// her own fails because the player is not in it.
    /// </summary>
    [SkippableFact]
    public async Task A_trainer_cannot_remove_a_player_of_another_trainers_course()
    {
        var mine = await F.NewCourseAsync();
        var theirs = await F.NewCourseAsync(ServerFixture.Luis);
        var player = await F.NewPlayerAsync(theirs, "DeLuis");

        // Through the other trainer's course: refused as for any of its actions.
        (await RemoveAsync(F.AnaClient, theirs, player)).AssertRefused(Mensajes.CursoAjeno);
        // Through her own course: the player is not in it.
        (await RemoveAsync(F.AnaClient, mine, player)).AssertRefused(Mensajes.ParticipanteNoExiste);
        // The player must still exist and must not be marked as removed, as that mark alone would
        // shut out the device. Luis's own removal then succeeds, which shows that the request
        // itself was valid.
        Assert.NotNull(await F.Store.GetParticipantAsync(player));
        Assert.False(await F.Store.WasParticipantRemovedAsync(player));
        (await RemoveAsync(F.LuisClient, theirs, player)).AssertOk();
    }
}

/// <summary>
/// The class fixture gives all the tests here one server, made before the first and disposed after
/// the last.
/// </summary>
public sealed class SqliteTrainerEndpointTests(SqliteServer f) : TrainerEndpointTests(f), IClassFixture<SqliteServer>;

/// <summary>
/// The same cases on PostgreSQL, so a difference between the two stores shows up as a test that
/// fails in only one of these classes.
/// </summary>
public sealed class PostgresTrainerEndpointTests(PostgresServer f) : TrainerEndpointTests(f), IClassFixture<PostgresServer>;
