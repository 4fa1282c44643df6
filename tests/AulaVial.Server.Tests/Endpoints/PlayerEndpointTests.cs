/*
 * Exercises the api/user/ requests a player's device sends, checking both the answer and what the
 * store holds afterwards. Tests usually create a course and players through the fixture F, open
 * rounds directly in F.Store, post through F.Player, and then read the answer or the store again.
 * Since tests that need a course make their own, counts and player lists are not disturbed by
 * others sharing the fixture. The abstract class holds the tests; the two sealed classes at the
 * end run them against the SqliteServer and PostgresServer fixtures.
 */
using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Endpoints;

public abstract class PlayerEndpointTests(ServerFixture fixture) : ServerTests(fixture)
{
    /// <summary>
    /// The answers of create and getUsers are both held to this list, so a member added to the
    /// short form has to be added here.
    /// </summary>
    static readonly string[] ShortParticipantMembers = ["id", "codigo", "apodo", "avatar", "ronda", "estadoRonda", "puntos", "position"];

    Task<Answer> CreateAsync(int codigo, string apodo, string avatar = "avatar_03", string datos = "{}") =>
        F.Player.PostAsync("api/user/create/", codigo.ToString(),
            ("codigo", codigo.ToString()), ("apodo", apodo), ("avatar", avatar), ("datos", datos));

    /// <summary>
    /// The defaults differ from a new player's state (round -1, state 0, 15000 points), so an
    /// update that was stored can be told from one that was not. No round has to be opened first:
    /// tests here update round 0 on a course that has none open.
    /// </summary>
    Task<Answer> UpdateAsync(int id, int codigo, string ronda = "0", string estado = "2", string puntos = "15700", string datos = "{}") =>
        F.Player.PostAsync("api/user/update/", id.ToString(), ("id", id.ToString()), ("codigo", codigo.ToString()),
            ("ronda", ronda), ("estadoRonda", estado), ("puntos", puntos), ("datos", datos));

    /// <summary>
    /// Counts in the store rather than in an answer, so a refused request that still saved a player
    /// would be noticed.
    /// </summary>
    async Task<int> CountPlayersAsync(int codigo) => (await F.Store.ListParticipantsAsync(codigo, withDatos: false)).Count;

    /// <summary>
    /// A code is eight digits without a leading zero. Seven or nine digits, "01234567", a leading
    /// blank and a sign all fail on form; "99999999" has the right form and fails only because no
    /// such course exists.
    /// </summary>
    [SkippableTheory]
    [InlineData("abc", Mensajes.CodigoNoValido)]
    [InlineData("", Mensajes.CodigoNoValido)]
    [InlineData("1234567", Mensajes.CodigoNoValido)]
    [InlineData("123456789", Mensajes.CodigoNoValido)]
    [InlineData("01234567", Mensajes.CodigoNoValido)]
    [InlineData(" 12345678", Mensajes.CodigoNoValido)]
    [InlineData("-1234567", Mensajes.CodigoNoValido)]
    [InlineData("99999999", Mensajes.CursoNoExiste)]
    public async Task CodeExistsAndPlayable_refuses_a_text_that_is_not_an_existing_code(string typed, string message)
    {
        (await F.Player.PostAsync("api/user/codeExistsAndPlayable/", typed, ("codigo", typed))).AssertRefused(message);
    }

    [SkippableFact]
    public async Task CodeExistsAndPlayable_accepts_an_existing_course()
    {
        var codigo = (await F.NewCourseAsync()).ToString();
        (await F.Player.PostAsync("api/user/codeExistsAndPlayable/", codigo, ("codigo", codigo))).AssertOk();
    }

    [SkippableFact]
    public async Task Create_starts_a_participant_and_answers_it_with_the_courses_players()
    {
        var codigo = await F.NewCourseAsync();
        var first = await F.NewPlayerAsync(codigo, "Primera");

        var answer = await CreateAsync(codigo, "Segunda", "avatar_07");

        answer.AssertOk();
        var p = answer.Data.GetProperty("participante");
        // A new player starts at round -1, before round 0, with state 0 and 15000 points.
        Assert.Equal((codigo, "Segunda", "avatar_07", -1, 0, 15000, "{}"), (p.GetProperty("codigo").GetInt32(),
            p.GetProperty("apodo").GetString(), p.GetProperty("avatar").GetString(), p.GetProperty("ronda").GetInt32(),
            p.GetProperty("estadoRonda").GetInt32(), p.GetProperty("puntos").GetInt32(), p.GetProperty("datosStringJson").GetString()));
        // The game data travels as text under datosStringJson; a member named datos must not
        // appear beside it.
        Assert.False(p.TryGetProperty("datos", out _));
        var players = answer.Data.GetProperty("participantes").EnumerateArray().ToList();
        // The list includes the player just created. Both have 15000 points, and the one created
        // earlier comes first.
        Assert.Equal([first, p.GetProperty("id").GetInt32()], players.Select(x => x.GetProperty("id").GetInt32()));
        Assert.Equal(ShortParticipantMembers, Answer.Members(players[0]));
    }

    [SkippableFact]
    public async Task Nicknames_are_kept_verbatim_and_told_apart_by_case_and_blanks()
    {
        var codigo = await F.NewCourseAsync();
        // Names that differ only in case or in a blank, next to ones with SQL quoting, an emoji
        // and form-encoding characters. Trimming, case folding or a second decoding would make two
        // of them clash or change the stored text.
        string[] apodos =
        [
            "Ana", "ana", "Ana ", " Ana", "O'Brien \"Bob\"", "x'); DROP TABLE participants;--", "Robert\\'; --",
            "Ñandú 🚗 ü", "%41+&=",
        ];

        foreach (var apodo in apodos) (await CreateAsync(codigo, apodo)).AssertOk();

        var stored = (await F.Store.ListParticipantsAsync(codigo, withDatos: false)).Select(p => p.Apodo);
        // Both sides are sorted by ordinal value because the order of the list is not under test
        // here; a culture's sorting could treat close names such as "Ana" and "ana" differently.
        Assert.Equal(apodos.Order(StringComparer.Ordinal), stored.Order(StringComparer.Ordinal));
    }

    [SkippableFact]
    public async Task A_nickname_taken_in_the_course_is_refused_but_free_in_another()
    {
        var codigo = await F.NewCourseAsync();
        await F.NewPlayerAsync(codigo, "Repetida");

        (await CreateAsync(codigo, "Repetida")).AssertRefused(Mensajes.ApodoEnUso);
        // The count stays at 1, so the refused request left no second row.
        Assert.Equal(1, await CountPlayersAsync(codigo));
        (await CreateAsync(await F.NewCourseAsync(), "Repetida")).AssertOk();
    }

    /// <summary>
    /// Field, bad value and expected message. The emoji takes two UTF-16 units, so its case is over
    /// the limit whether units or whole characters are counted. The oversized datos is valid JSON,
    /// leaving length as its only fault, and the 40 nested objects are balanced, leaving depth as
    /// theirs. A NUL in the nickname is refused as a bad form, not with the nickname's own message.
    /// </summary>
    public static TheoryData<string, string, string> BadCreateFields => new()
    {
        { "apodo", "", Mensajes.ApodoVacio },
        { "apodo", new string('a', FieldLimits.Apodo + 1), Mensajes.ApodoLargo(FieldLimits.Apodo) },
        { "apodo", string.Concat(Enumerable.Repeat("🚗", FieldLimits.Apodo + 1)), Mensajes.ApodoLargo(FieldLimits.Apodo) },
        { "apodo", "dos\nlíneas", Mensajes.ApodoCaracteres },
        { "apodo", "campana\u0007", Mensajes.ApodoCaracteres },
        { "apodo", "nul\0", Mensajes.FormularioNoValido },
        { "avatar", "", Mensajes.AvatarNoValido },
        { "avatar", new string('a', FieldLimits.Avatar + 1), Mensajes.AvatarNoValido },
        { "datos", "{\"x\":\"" + new string('a', FieldLimits.Datos) + "\"}", Mensajes.DatosLargos(FieldLimits.Datos) },
        { "datos", "", Mensajes.DatosNoValidos },
        { "datos", "no es json", Mensajes.DatosNoValidos },
        { "datos", "[1,2]", Mensajes.DatosNoValidos },
        { "datos", "{\"a\":1} {}", Mensajes.DatosNoValidos },
        { "datos", "{\"a\":1", Mensajes.DatosNoValidos },
        { "datos", string.Concat(Enumerable.Repeat("{\"a\":", 40)) + "1" + new string('}', 40), Mensajes.DatosNoValidos },
    };

    [SkippableTheory]
    [MemberData(nameof(BadCreateFields))]
    public async Task Create_refuses_an_oversized_or_malformed_field_and_stores_nothing(string field, string value, string message)
    {
        var codigo = await F.NewCourseAsync();
        // Starts from a form that is valid throughout and replaces one field, so the message can
        // only come from that field.
        var form = new Dictionary<string, string> { ["codigo"] = codigo.ToString(), ["apodo"] = "Válida", ["avatar"] = "avatar_01", ["datos"] = "{}" };
        form[field] = value;

        var answer = await F.Player.PostAsync("api/user/create/", codigo.ToString(), form.Select(kv => (kv.Key, kv.Value)).ToArray());

        answer.AssertRefused(message);
        Assert.Equal(0, await CountPlayersAsync(codigo));
    }

    [SkippableFact]
    public async Task Fields_at_their_limits_are_accepted_whole()
    {
        var codigo = await F.NewCourseAsync();
        // "é" is one character but two bytes in UTF-8, so a limit counted in bytes would refuse
        // this nickname.
        var apodo = string.Concat(Enumerable.Repeat("é", FieldLimits.Apodo));
        // The wrapping {"x":""} is 8 characters long, so subtracting 8 brings the whole text to
        // exactly FieldLimits.Datos.
        var datos = "{\"x\":\"" + new string('a', FieldLimits.Datos - 8) + "\"}";

        (await CreateAsync(codigo, apodo, new string('v', FieldLimits.Avatar), datos)).AssertOk();

        var stored = Assert.Single(await F.Store.ListParticipantsAsync(codigo, withDatos: true));
        Assert.Equal((apodo, datos), (stored.Apodo, stored.Datos));
    }

    /// <summary>
    /// Runs on one action that writes and one that only reads, since both must reject the form
    /// before looking at anything else in it.
    /// </summary>
    [SkippableTheory]
    [InlineData("api/user/create/")]
    [InlineData("api/user/getUsers/")]
    public async Task A_missing_a_repeated_or_an_unreadable_form_is_refused(string action)
    {
        var codigo = (await F.NewCourseAsync()).ToString();

        (await F.Player.PostAsync(action, codigo)).AssertRefused(Mensajes.FaltaCampo("codigo"));
        (await F.Player.PostAsync(action, codigo, ("codigo", codigo), ("codigo", codigo))).AssertRefused(Mensajes.CampoRepetido("codigo"));
        (await F.Player.SendAsync(F.Player.Url(action, codigo), new StringContent("{\"codigo\":1}", System.Text.Encoding.UTF8, "application/json")))
            .AssertRefused(Mensajes.FormularioNoValido);
        // The filler alone exceeds the body limit by 1024 characters. The codigo field beside it
        // is valid, so size is the reason for the refusal.
        var huge = new string('a', FieldLimits.RequestBody + 1024);
        (await F.Player.PostAsync(action, codigo, ("codigo", codigo), ("relleno", huge))).AssertRefused(Mensajes.FormularioDemasiadoGrande);
        // After all the refused forms the course still has no players, which matters for create.
        Assert.Equal(0, await CountPlayersAsync(int.Parse(codigo)));
    }

    [SkippableFact]
    public async Task GetUser_answers_the_participant_and_its_courses_players()
    {
        var codigo = await F.NewCourseAsync();
        var other = await F.NewPlayerAsync(codigo, "Otra");
        var id = await F.NewPlayerAsync(codigo, "Vuelve");
        (await UpdateAsync(id, codigo, datos: "{\"puntosAnteriores\":15000}")).AssertOk();

        var answer = await F.Player.PostAsync("api/user/getUser/", id.ToString(), ("id", id.ToString()));

        answer.AssertOk();
        var p = answer.Data.GetProperty("participante");
        Assert.Equal((id, "Vuelve", 0, 2, 15700, "{\"puntosAnteriores\":15000}"), (p.GetProperty("id").GetInt32(),
            p.GetProperty("apodo").GetString(), p.GetProperty("ronda").GetInt32(), p.GetProperty("estadoRonda").GetInt32(),
            p.GetProperty("puntos").GetInt32(), p.GetProperty("datosStringJson").GetString()));
        // The updated player has 15700 points against 15000 and is listed first, although it was
        // created second.
        Assert.Equal([id, other], answer.Data.GetProperty("participantes").EnumerateArray().Select(x => x.GetProperty("id").GetInt32()));
    }

    /// <summary>
    /// "2147483647" is the largest int, so it reads as an id and fails only because nobody has it.
    /// Zero, a negative number, letters and a number too big for an int are refused as malformed.
    /// </summary>
    [SkippableTheory]
    [InlineData("2147483647", Mensajes.ParticipanteNoExiste)]
    [InlineData("0", Mensajes.IdNoValido)]
    [InlineData("-3", Mensajes.IdNoValido)]
    [InlineData("x1", Mensajes.IdNoValido)]
    [InlineData("99999999999", Mensajes.IdNoValido)]
    public async Task GetUser_refuses_an_unknown_or_malformed_id(string id, string message)
    {
        (await F.Player.PostAsync("api/user/getUser/", id, ("id", id))).AssertRefused(message);
    }

    /// <summary>
    /// A null refusal means the round is accepted. Rounds 0 to 3 exist, so 2 and 3 are merely
    /// closed, while 4 and -1 are not valid rounds at all.
    /// </summary>
    [SkippableTheory]
    [InlineData("0", null)]
    [InlineData("1", null)]
    [InlineData("2", Mensajes.RondaCerrada)]
    [InlineData("3", Mensajes.RondaCerrada)]
    [InlineData("4", Mensajes.RondaNoValida)]
    [InlineData("-1", Mensajes.RondaNoValida)]
    [InlineData("una", "El campo «idRonda» debe ser un número entero.")]
    public async Task IsRoundOpen_accepts_rounds_up_to_the_one_the_trainer_opened(string idRonda, string? refusal)
    {
        var codigo = await F.NewCourseAsync();
        // The second argument is the number of rounds already open, so the calls pass 0 and then
        // 1. Afterwards rounds 0 and 1 are open.
        await F.Store.OpenNextRoundAsync(codigo, 0, 3);
        await F.Store.OpenNextRoundAsync(codigo, 1, 3);
        var id = (await F.NewPlayerAsync(codigo, "Pregunta")).ToString();

        var answer = await F.Player.PostAsync("api/user/isRoundOpen/", codigo.ToString(), ("codigo", codigo.ToString()), ("idRonda", idRonda), ("id", id));

        if (refusal is null) answer.AssertOk(); else answer.AssertRefused(refusal);
    }

    [SkippableFact]
    public async Task IsRoundOpen_is_closed_for_every_round_before_the_first_opens()
    {
        var codigo = await F.NewCourseAsync();
        var id = (await F.NewPlayerAsync(codigo, "Pronto")).ToString();
        (await F.Player.PostAsync("api/user/isRoundOpen/", codigo.ToString(), ("codigo", codigo.ToString()), ("idRonda", "0"), ("id", id)))
            .AssertRefused(Mensajes.RondaCerrada);
    }

    [SkippableFact]
    public async Task IsRoundOpen_asks_for_a_player_of_the_course()
    {
        var codigo = await F.NewCourseAsync();
        var other = await F.NewCourseAsync();
        await F.Store.OpenNextRoundAsync(codigo, 0, 3);
        // This player exists, but in the other course, so the answer must differ from the one for
        // 999999, an id nobody has.
        var stranger = (await F.NewPlayerAsync(other, "Forastera")).ToString();
        var code = codigo.ToString();

        (await F.Player.PostAsync("api/user/isRoundOpen/", code, ("codigo", code), ("idRonda", "0"), ("id", stranger)))
            .AssertRefused(Mensajes.ParticipanteDeOtroCurso);
        (await F.Player.PostAsync("api/user/isRoundOpen/", code, ("codigo", code), ("idRonda", "0"), ("id", "999999")))
            .AssertRefused(Mensajes.ParticipanteNoExiste);
    }

    [SkippableFact]
    public async Task IsRoundOpen_without_a_player_id_gets_the_rounds_answer()
    {
        var codigo = await F.NewCourseAsync();
        var code = codigo.ToString();
        await F.NewPlayerAsync(codigo, "Sin id");
        // Leaves out the id field altogether. The answer then depends on the round alone: closed,
        // open, or not valid.
        Task<Answer> Ask(string idRonda) => F.Player.PostAsync("api/user/isRoundOpen/", code, ("codigo", code), ("idRonda", idRonda));

        (await Ask("0")).AssertRefused(Mensajes.RondaCerrada);
        await F.Store.OpenNextRoundAsync(codigo, 0, 3);
        (await Ask("0")).AssertOk();
        (await Ask("1")).AssertRefused(Mensajes.RondaCerrada);
        (await Ask("4")).AssertRefused(Mensajes.RondaNoValida);
    }

    /// <summary>
    /// A removed player gets a message of its own, unlike an id that never existed. Because the id
    /// may be left out, the test also checks that a repeated or an empty id is refused and not
    /// taken as absent.
    /// </summary>
    [SkippableFact]
    public async Task IsRoundOpen_with_the_id_of_a_removed_player_says_so()
    {
        var codigo = await F.NewCourseAsync();
        var code = codigo.ToString();
        await F.Store.OpenNextRoundAsync(codigo, 0, 3);
        var id = await F.NewPlayerAsync(codigo, "Quitada");
        // Removal has to succeed first; otherwise the request below would be about a player still
        // in the course.
        Assert.True(await F.Store.RemoveParticipantAsync(id, codigo));

        (await F.Player.PostAsync("api/user/isRoundOpen/", code, ("codigo", code), ("idRonda", "0"), ("id", id.ToString())))
            .AssertRefused(Mensajes.ParticipanteQuitado);
        (await F.Player.PostAsync("api/user/isRoundOpen/", code, ("codigo", code), ("idRonda", "0"), ("id", id.ToString()), ("id", id.ToString())))
            .AssertRefused(Mensajes.CampoRepetido("id"));
        (await F.Player.PostAsync("api/user/isRoundOpen/", code, ("codigo", code), ("idRonda", "0"), ("id", "")))
            .AssertRefused(Mensajes.IdNoValido);
    }

    [SkippableFact]
    public async Task Update_stores_round_state_points_and_game_data_of_that_participant()
    {
        var codigo = await F.NewCourseAsync();
        var id = await F.NewPlayerAsync(codigo, "Jugadora");
        var neighbour = await F.NewPlayerAsync(codigo, "Vecina");
        // Stored text is compared character by character, so the server must keep the JSON as sent
        // and not write it out again in another layout.
        const string datos = "{\"puntosAnteriores\":-1,\"rondas\":[{\"id\":0,\"isFinished\":false,\"title\":\"Ronda 1: QUIZ\",\"score\":0}]}";

        var answer = await UpdateAsync(id, codigo, ronda: "0", estado: "2", puntos: "15700", datos: datos);

        answer.AssertOk();
        var stored = await F.Store.GetParticipantAsync(id);
        // Actualizado moves from 0 on a new player to 1 after this update; other tests read it to
        // see that a refused update wrote nothing.
        Assert.Equal((0, 2, 15700, datos, 1), (stored!.Ronda, stored.EstadoRonda, stored.Puntos, stored.Datos, stored.Actualizado));
        // The neighbour in the same course keeps its starting values, which shows that the update
        // is limited to one id.
        var untouched = await F.Store.GetParticipantAsync(neighbour);
        Assert.Equal((-1, 0, 15000, "{}"), (untouched!.Ronda, untouched.EstadoRonda, untouched.Puntos, untouched.Datos));
    }

    [SkippableFact]
    public async Task Update_of_a_participant_of_another_course_is_refused_and_changes_nothing()
    {
        var codigo = await F.NewCourseAsync();
        var id = await F.NewPlayerAsync(codigo, "Ajena");

        (await UpdateAsync(id, await F.NewCourseAsync())).AssertRefused(Mensajes.ParticipanteDeOtroCurso);
        (await UpdateAsync(int.MaxValue, codigo)).AssertRefused(Mensajes.ParticipanteNoExiste);
        // Read after both refusals: one with a real id and the wrong course, one with an id that
        // does not exist. The starting values and Actualizado 0 show that neither wrote.
        var stored = await F.Store.GetParticipantAsync(id);
        Assert.Equal((-1, 0, 15000, 0), (stored!.Ronda, stored.EstadoRonda, stored.Puntos, stored.Actualizado));
    }

    /// <summary>
    /// Each row has one bad value. Round 4 and -2 lie outside the rounds and 1000001 is over the
    /// points limit, so they get their field's message; "15000.5" and a number too big for an int
    /// are refused earlier, as not being whole numbers.
    /// </summary>
    [SkippableTheory]
    [InlineData("4", "2", "15000", "{}", Mensajes.RondaNoValida)]
    [InlineData("-2", "2", "15000", "{}", Mensajes.RondaNoValida)]
    [InlineData("0", "4", "15000", "{}", Mensajes.EstadoRondaNoValido)]
    [InlineData("0", "2", "1000001", "{}", Mensajes.PuntosNoValidos)]
    [InlineData("0", "2", "15000.5", "{}", "El campo «puntos» debe ser un número entero.")]
    [InlineData("0", "2", "99999999999", "{}", "El campo «puntos» debe ser un número entero.")]
    [InlineData("0", "2", "15000", "{roto", Mensajes.DatosNoValidos)]
    public async Task Update_refuses_values_out_of_range_and_changes_nothing(string ronda, string estado, string puntos, string datos, string message)
    {
        var codigo = await F.NewCourseAsync();
        var id = await F.NewPlayerAsync(codigo, "Rango");

        (await UpdateAsync(id, codigo, ronda, estado, puntos, datos)).AssertRefused(message);
        Assert.Equal(0, (await F.Store.GetParticipantAsync(id))!.Actualizado);
    }

    [SkippableFact]
    public async Task GetUsers_answers_the_players_in_the_short_form_the_hub_reads()
    {
        var codigo = await F.NewCourseAsync();
        var id = await F.NewPlayerAsync(codigo, "Corta", "avatar_09");

        var answer = await F.Player.PostAsync("api/user/getUsers/", codigo.ToString(), ("codigo", codigo.ToString()));

        answer.AssertOk();
        var p = Assert.Single(answer.Data.GetProperty("participantes").EnumerateArray());
        Assert.Equal(ShortParticipantMembers, Answer.Members(p));
        // The short form still carries points, here the 15000 of a player who has not played yet.
        Assert.Equal((id, "Corta", "avatar_09", 15000), (p.GetProperty("id").GetInt32(), p.GetProperty("apodo").GetString(),
            p.GetProperty("avatar").GetString(), p.GetProperty("puntos").GetInt32()));
    }

    [SkippableFact]
    public async Task IsGPSActivate_answers_the_course_switch()
    {
        var codigo = await F.NewCourseAsync();

        var answer = await F.Player.PostAsync("api/user/isGPSActivate/", codigo.ToString(), ("codigo", codigo.ToString()));

        answer.AssertOk();
        // A new course has the switch off, sent as the number 0 and not as false.
        Assert.Equal(0, answer.Data.GetProperty("curso").GetProperty("gpsactivo").GetInt32());
        (await F.Player.PostAsync("api/user/isGPSActivate/", "99999999", ("codigo", "99999999"))).AssertRefused(Mensajes.CursoNoExiste);
    }
}

/// <summary>
/// xUnit does not run the abstract class itself; this subclass makes its tests run, sharing one
/// SqliteServer among them.
/// </summary>
public sealed class SqlitePlayerEndpointTests(SqliteServer f) : PlayerEndpointTests(f), IClassFixture<SqliteServer>;

public sealed class PostgresPlayerEndpointTests(PostgresServer f) : PlayerEndpointTests(f), IClassFixture<PostgresServer>;
