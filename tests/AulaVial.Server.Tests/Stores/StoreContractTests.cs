/*
 * Holds the store contract once, as tests against IGameStore, and the two sealed classes at the
 * end run it for SQLite and PostgreSQL by passing their kind to the constructor. Before a test,
 * InitializeAsync creates a database, opens a store on it and adds trainer ana with course
 * 11111111, which the tests take for granted. Tests reach the store through the Store property,
 * which skips them when their kind of database is unavailable; that is why they carry the
 * Skippable attributes.
 */
using AulaVial.Server.Storage;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Stores;

/// <summary>What every store must do, run against each implementation on a private database.</summary>
public abstract class StoreContractTests(StoreKind kind) : IAsyncLifetime
{
    /// <summary>
    /// Both fields stay null when the kind of database is unavailable.
    /// </summary>
    TestDatabase? _db;
    IGameStore? _store;

    IGameStore Store
    {
        // The check must come before the field is read: it ends the test as skipped while the
        // field is still null, which is what makes the null-forgiving return hold.
        get
        {
            TestDatabase.SkipUnlessAvailable(kind);
            return _store!;
        }
    }

    public async Task InitializeAsync()
    {
        // Returns quietly instead of skipping here; the skip is raised later, inside the test
        // body, by the Store property.
        if (TestDatabase.Unavailable(kind) is not null) return;
        _db = await TestDatabase.CreateAsync(kind);
        _store = await GameStores.OpenAsync(_db.Database);
        await _store.AddTrainerAsync(new TrainerRecord("ana", "hash-a", true, "2026-03-02 09:00:00"));
        await _store.AddCourseAsync(Course(11111111));
    }

    public async Task DisposeAsync()
    {
        // The store closes before the database under it is disposed. The null checks cover a
        // skipped test, where neither was created.
        if (_store is not null) await _store.DisposeAsync();
        if (_db is not null) await _db.DisposeAsync();
    }

    /// <summary>
    /// A new course has no round open (-1), the GPS off and an update count of 0, so a test can
    /// expect exactly 1 in that count after one change.
    /// </summary>
    static CourseRecord Course(int codigo, string profesor = "ana") =>
        new(codigo, profesor, "2026-03-02", "Zona", -1, 0, "Descripción", 0);

    /// <summary>
    /// Players start level, with 15000 points and no finished round, so a test that changes nothing
    /// else gets them ranked by joining order alone.
    /// </summary>
    static NewParticipant Player(string apodo, int codigo = 11111111, string datos = "{}") =>
        new(codigo, apodo, "avatar_01", -1, 0, 15000, datos, "2026-03-02 09:00:00");

    /// <summary>
    /// A write in another process (or on another connection) still open while a board's reload takes its
    /// mark: it reaches the console with that reload or the next one, never with neither. The raw write
    /// stamps its row as the store's own writes do.
    /// </summary>
    [SkippableFact]
    public async Task A_write_still_open_when_a_reload_takes_its_mark_comes_with_a_later_reload()
    {
        var player = (await Store.AddParticipantAsync(Player("Ana")))!;
        // A mark of 0 asks for the whole course; the mark that comes back is where the next reload
        // starts.
        var first = await Store.ListParticipantChangesAsync(11111111, 0);
        // A connection of the test's own, outside the store, plays the other process.
        System.Data.Common.DbConnection raw = kind == StoreKind.Sqlite
            ? new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + _db!.Database)
            : new Npgsql.NpgsqlConnection(_db!.Database);
        await using (raw)
        {
            await raw.OpenAsync();
            await using var tx = await raw.BeginTransactionAsync();
            await using (var write = raw.CreateCommand())
            {
                write.Transaction = tx;
                // SQLite stamps the row with the current value of its counter table, PostgreSQL
                // with the id of the writing transaction, cast through text because xid8 has no
                // direct cast to bigint.
                var stamp = kind == StoreKind.Sqlite ? "(SELECT n FROM change_counter)" : "pg_current_xact_id()::text::bigint";
                write.CommandText = $"UPDATE participants SET puntos = 999, cambio = {stamp} WHERE id = {player.Id}";
                Assert.Equal(1, await write.ExecuteNonQueryAsync());
            }
            // SQLite's reload waits for the open write to move its counter; PostgreSQL's reads past it.
            var during = Task.Run(() => Store.ListParticipantChangesAsync(11111111, first.Mark));
            // Gives the reload 300 ms to read past the open write or to start waiting for it.
            // Awaiting the reload itself before the commit would hang on SQLite, where it waits
            // for that very commit.
            await Task.WhenAny(during, Task.Delay(300));
            await tx.CommitAsync();
            var mid = await during;
            var after = await Store.ListParticipantChangesAsync(11111111, mid.Mark);

            // Either reload may carry the row, so the two are joined before looking. The row would
            // be lost if the first one returned a mark already past the open write without
            // including it.
            Assert.Contains((player.Id, 999), mid.Changed.Concat(after.Changed).Select(r => (r.Id, r.Puntos)));
        }
    }

    /// <summary>
    /// A reload's rows are the whole list's rows as the short form shows them, in its order, with their
    /// places: ties on finished rounds and points go by joining order, names in any script come back as
    /// written, and a row unchanged since the mark is in the order but not among the rows.
    /// </summary>
    [SkippableFact]
    public async Task A_reload_carries_the_whole_lists_rows_and_order_and_leaves_out_what_did_not_change()
    {
        const string OneRound = "{\"rondas\":[{\"id\":0,\"isFinished\":true}]}";
        string[] names = ["Zoë", "Ana", "Ñandú 🚲", "Bea", "Lü", "Ío"];
        var ids = new List<int>();
        // Zoë and Bea get a finished round, and the points alternate between 15000 and 14900, so
        // that the list holds ties on both rounds and points.
        foreach (var (name, i) in names.Select((n, i) => (n, i)))
            ids.Add((await Store.AddParticipantAsync(new NewParticipant(11111111, name, "avatar_0" + i, i % 3, i, 15000 - i % 2 * 100, i % 3 == 0 ? OneRound : "{}", "t")))!.Id);
        // A player of another course, who must not show up in the order or among the rows.
        await Store.AddParticipantAsync(Player("Otro curso", codigo: await OtherCourseAsync()));
        // Brings Bea level with Zoë on one round and 15000 points. The order is then Zoë, Bea,
        // Ñandú, Lü, Ana, Ío.
        await Store.UpdateProgressAsync(ids[3], 11111111, new ProgressUpdate(2, 4, 15000, OneRound));
        var first = await Store.ListParticipantChangesAsync(11111111, 0);
        var whole = await Store.ListParticipantsAsync(11111111, withDatos: false);
        // With 16000 points Lü passes Ñandú, who had the same 15000 and had joined earlier, but
        // stays behind Zoë and Bea, who have a finished round.
        await Store.UpdateProgressAsync(ids[4], 11111111, new ProgressUpdate(3, 1, 16000, "{}"));
        var next = await Store.ListParticipantChangesAsync(11111111, first.Mark);
        var wholeNext = await Store.ListParticipantsAsync(11111111, withDatos: false);

        // Compares just these fields and the place, leaving out the game data and the update
        // count. Boxed tuples still compare by value.
        static object Row(ParticipantRecord p, int place) => (p.Id, p.Codigo, p.Apodo, p.Avatar, p.Ronda, p.EstadoRonda, p.Puntos, place);
        Assert.Equal(whole.Select(p => p.Id), first.Order);
        Assert.Equal(whole.Select((p, i) => Row(p, i + 1)), first.Changed.Select((p, i) => Row(p, first.Places[i])));
        Assert.Equal(whole.Select(p => p.Apodo is "Zoë" or "Bea" ? 1 : 0), first.FinishedRounds);
        Assert.Equal(wholeNext.Select(p => p.Id), next.Order);
        Assert.NotEqual(first.Order, next.Order);
        // Only the row written since (and, while a write elsewhere holds the mark back, rows already sent, as they are now).
        var now = wholeNext.Select((p, i) => Row(p, i + 1)).ToList();
        Assert.Contains(ids[4], next.Changed.Select(p => p.Id));
        // Places are checked against the new whole list, since a row that did not change itself
        // can still move when another passes it.
        Assert.All(next.Changed.Select((p, i) => Row(p, next.Places[i])), row => Assert.Contains(row, now));
    }

    async Task<int> OtherCourseAsync()
    {
        await Store.AddCourseAsync(Course(22222222));
        return 22222222;
    }

    [SkippableFact]
    public async Task A_trainer_name_is_taken_once_and_keeps_its_first_record()
    {
        Assert.False(await Store.AddTrainerAsync(new TrainerRecord("ana", "other-hash", true, "x")));
        Assert.Equal("hash-a", (await Store.GetTrainerAsync("ana"))!.PasswordHash);
        // Trainer names are case-sensitive: "Ana" is not "ana".
        Assert.Null(await Store.GetTrainerAsync("Ana"));
        Assert.True(await Store.SetTrainerPasswordHashAsync("ana", "hash-b"));
        Assert.False(await Store.SetTrainerPasswordHashAsync("nadie", "hash"));
        Assert.Equal("hash-b", (await Store.GetTrainerAsync("ana"))!.PasswordHash);
    }

    [SkippableFact]
    public async Task A_session_is_found_until_it_expires_and_only_for_an_active_trainer()
    {
        await Store.AddTrainerAsync(new TrainerRecord("baja", "h", false, "x"));
        await Store.AddSessionAsync("token-a", "ana", expiresAtUnix: 1000);
        await Store.AddSessionAsync("token-b", "baja", expiresAtUnix: 1000);

        // The expiry second itself is already too late: a session expiring at 1000 is found at 999
        // and not at 1000.
        Assert.Equal("ana", await Store.FindSessionAsync("token-a", nowUnix: 999));
        Assert.Null(await Store.FindSessionAsync("token-a", nowUnix: 1000));
        Assert.Null(await Store.FindSessionAsync("token-b", nowUnix: 999));
        Assert.Null(await Store.FindSessionAsync("token-c", nowUnix: 0));
        await Store.DeleteExpiredSessionsAsync(nowUnix: 1000);
        // Asks at time 0, when the session would still be valid, so a null can only mean that the
        // row was deleted.
        Assert.Null(await Store.FindSessionAsync("token-a", nowUnix: 0));
    }

    [SkippableFact]
    public async Task Courses_keep_unique_codes_and_list_in_creation_order()
    {
        await Store.AddTrainerAsync(new TrainerRecord("luis", "h", true, "x"));
        // The codes are added out of numeric order, so a list sorted by code instead of by
        // creation would fail below.
        Assert.True(await Store.AddCourseAsync(Course(33333333)));
        Assert.True(await Store.AddCourseAsync(Course(22222222, "luis")));
        Assert.True(await Store.AddCourseAsync(Course(12345678)));

        // A code is unique across trainers, not per trainer: luis cannot take ana's, and the
        // course stays hers.
        Assert.False(await Store.AddCourseAsync(Course(33333333, "luis")));
        Assert.Equal("ana", (await Store.GetCourseAsync(33333333))!.Profesor);
        Assert.Equal([11111111, 33333333, 12345678], (await Store.ListCoursesAsync("ana")).Select(c => c.Codigo));
        // A null trainer lists everyone's courses.
        Assert.Equal([11111111, 33333333, 22222222, 12345678], (await Store.ListCoursesAsync(null)).Select(c => c.Codigo));
        Assert.Null(await Store.GetCourseAsync(44444444));
    }

    [SkippableFact]
    public async Task Only_one_of_several_concurrent_openings_of_the_next_round_changes_a_row()
    {
        // Task.Run starts the eight calls on pool threads, so that they overlap. Each answers with
        // the number of rows it changed, so a sum of 1 means that one call opened round 0 and
        // seven found it open.
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => Store.OpenNextRoundAsync(11111111, 0, 3))));

        Assert.Equal(1, results.Sum());
        var course = await Store.GetCourseAsync(11111111);
        Assert.Equal((0, 1), (course!.RondaMax, course.Actualizado));
        // Round 2 does not follow round 0, so nothing changes; nor does it for a course that does
        // not exist.
        Assert.Equal(0, await Store.OpenNextRoundAsync(11111111, 2, 3));
        Assert.Equal(0, await Store.OpenNextRoundAsync(44444444, 0, 3));
    }

    [SkippableFact]
    public async Task Activating_the_gps_answers_the_changed_course()
    {
        var course = await Store.ActivateGpsAsync(11111111);

        // Activation sets the flag and raises the update count from 0 to 1 in the same answer. An
        // unknown course gives null.
        Assert.Equal((1, 1), (course!.GpsActivo, course.Actualizado));
        Assert.Null(await Store.ActivateGpsAsync(44444444));
    }

    [SkippableFact]
    public async Task Texts_are_stored_verbatim()
    {
        // Quotes, comment marks, an emoji and a trailing blank: text pasted into the SQL instead
        // of passed as a parameter would break the statement or come back changed.
        const string apodo = "O'Brien \"; DROP TABLE participants; -- 🚗 ";
        const string datos = "{ \"a\" : \"x'); DELETE FROM courses;--\", \"ñ\": [1, 2] }";

        var created = await Store.AddParticipantAsync(Player(apodo, datos: datos));

        var stored = await Store.GetParticipantAsync(created!.Id);
        Assert.Equal((apodo, datos, -1, 0, 15000), (stored!.Apodo, stored.Datos, stored.Ronda, stored.EstadoRonda, stored.Puntos));
        Assert.NotNull(await Store.GetCourseAsync(11111111));
    }

    /// <summary>
    /// The kind here names a sample and hides the constructor's store kind. The 8 taken from 65,536
    /// are the characters of {"x":""} around the cars, so the whole text has exactly 65,536 code
    /// points.
    /// </summary>
    static string GameData(string kind) => kind switch
    {
        "empty object" => "{}",
        "blanks, escapes and every script" => "{ \"ñ\" : [1, 2],\n\t\"🚗\": \"\\u00e9 漢字 \\\" \\\\\", \"isFinished\" : true }",
        // The largest game data: 65,536 code points, each four bytes in UTF-8.
        "largest, four bytes a character" => "{\"x\":\"" + string.Concat(Enumerable.Repeat("🚗", 65_536 - 8)) + "\"}",
        // Nothing to pack away.
        "random letters" => "{\"x\":\"" + new string(Enumerable.Range(0, 60_000).Select(_ => (char)('a' + Random.Shared.Next(26))).ToArray()) + "\"}",
        _ => throw new ArgumentException(kind),
    };

    [SkippableTheory]
    [InlineData("empty object")]
    [InlineData("blanks, escapes and every script")]
    [InlineData("largest, four bytes a character")]
    [InlineData("random letters")]
    public async Task Game_data_comes_back_exactly_as_sent_on_every_read(string kind)
    {
        var datos = GameData(kind);
        var created = await Store.AddParticipantAsync(Player("Ana", datos: datos));
        Assert.Equal(datos, created!.Datos);
        Assert.Equal(datos, (await Store.GetParticipantAsync(created.Id))!.Datos);

        // Keeps the length while changing the content. The samples without an x stay as they were,
        // so for them the update writes the same text again.
        var updated = datos.Replace("x", "y");
        // A second player with the first text shows that the update touches one row only.
        var other = await Store.AddParticipantAsync(Player("Bea", datos: datos));
        Assert.True(await Store.UpdateProgressAsync(created.Id, 11111111, new ProgressUpdate(0, 1, 15000, updated)));
        Assert.Equal(updated, (await Store.GetParticipantAsync(created.Id))!.Datos);
        // Both sides are sorted by id because ids are drawn at random and the store lists by rank.
        Assert.Equal(new[] { (created.Id, updated), (other!.Id, datos) }.OrderBy(p => p.Id),
            (await Store.ListParticipantsAsync(11111111, withDatos: true)).Select(p => (p.Id, p.Datos)).OrderBy(p => p.Id));
    }

    [SkippableFact]
    public async Task A_nickname_is_unique_per_course_with_case_and_blanks_significant()
    {
        await Store.AddCourseAsync(Course(22222222));
        // Four names that a case-blind or trimming comparison would take for one.
        foreach (var apodo in new[] { "Ana", "ana", "Ana ", "ANA" }) Assert.NotNull(await Store.AddParticipantAsync(Player(apodo)));

        Assert.Null(await Store.AddParticipantAsync(Player("Ana")));
        Assert.NotNull(await Store.AddParticipantAsync(Player("Ana", codigo: 22222222)));
        Assert.Equal(4, (await Store.ListParticipantsAsync(11111111, withDatos: false)).Count);
    }

    [SkippableFact]
    public async Task Of_several_devices_taking_one_nickname_at_once_exactly_one_wins()
    {
        var results = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => Task.Run(() => Store.AddParticipantAsync(Player("Misma")))));

        // The losers get null rather than an exception, and the list confirms that a single row
        // was stored.
        Assert.Single(results, r => r is not null);
        Assert.Single(await Store.ListParticipantsAsync(11111111, withDatos: false));
    }

    [SkippableFact]
    public async Task Participants_list_by_points_highest_first_and_ties_by_id()
    {
        var ids = new List<int>();
        // None has a finished round, so points decide. The two with 15000, a and c, come in the
        // order they joined.
        foreach (var (apodo, puntos) in new[] { ("a", 15000), ("b", 16000), ("c", 15000), ("d", 14000) })
        {
            var p = await Store.AddParticipantAsync(Player(apodo, datos: "{\"n\":\"" + apodo + "\"}"));
            await Store.UpdateProgressAsync(p!.Id, 11111111, new ProgressUpdate(0, 1, puntos, p.Datos));
            ids.Add(p.Id);
        }

        var full = await Store.ListParticipantsAsync(11111111, withDatos: true);
        var brief = await Store.ListParticipantsAsync(11111111, withDatos: false);

        Assert.Equal(["b", "a", "c", "d"], full.Select(p => p.Apodo));
        Assert.Equal("{\"n\":\"b\"}", full[0].Datos);
        // The short form gives an empty string for the game data, not null.
        Assert.All(brief, p => Assert.Equal("", p.Datos));
        Assert.Equal(full.Select(p => p.Id), brief.Select(p => p.Id));
    }

    // A round list with the given rounds finished, written as the game writes it or as another writer might.
    static string Rondas(int finished, bool spaced = false)
    {
        // Rounds numbered below the given count are finished: Rondas(2) marks 0 and 1 true, 2 and
        // 3 false. The spaced form puts a blank after the colon and a line break between fields,
        // which the store's count has to accept.
        var rondas = Enumerable.Range(0, 4).Select(i => spaced
            ? "{ \"id\": " + i + ", \"isFinished\": " + (i < finished ? "true" : "false") + ",\n  \"title\": \"Ronda " + (i + 1) + "\" }"
            : "{\"id\":" + i + ",\"isFinished\":" + (i < finished ? "true" : "false") + ",\"title\":\"Ronda " + (i + 1) + "\"}");
        return "{\"puntosAnteriores\":15000,\"rondas\":[" + string.Join(",", rondas) + "]}";
    }

    [SkippableFact]
    public async Task Participants_with_more_finished_rounds_come_first_then_by_points()
    {
        // (nickname, points, game data): doing nothing keeps the most points, and must not lead.
        (string Apodo, int Puntos, string Datos)[] players =
        [
            ("nada", 15000, "{}"),
            ("una", 14500, Rondas(1)),
            ("dos", 13000, Rondas(2, spaced: true)),
            ("una-mejor", 14900, Rondas(1)),
            ("ninguna", 15000, Rondas(0)),
            ("rota", 15000, "{\"rondas\":[{\"isFinished\":true"),
            ("a-medias", 14800, "no es json"),
        ];
        foreach (var (apodo, puntos, datos) in players)
        {
            // Everyone joins with "{}" and gets the game data by an update, so the count of
            // finished rounds must follow updates and not just joining.
            var p = await Store.AddParticipantAsync(Player(apodo));
            Assert.True(await Store.UpdateProgressAsync(p!.Id, 11111111, new ProgressUpdate(0, 2, puntos, datos)));
        }

        var full = await Store.ListParticipantsAsync(11111111, withDatos: true);
        var brief = await Store.ListParticipantsAsync(11111111, withDatos: false);

        // Broken text still counts what it shows; text without marks counts none.
        Assert.Equal(["dos", "rota", "una-mejor", "una", "nada", "ninguna", "a-medias"], full.Select(p => p.Apodo));
        // The short form must rank by finished rounds too, though it returns no game data to count
        // them from.
        Assert.Equal(full.Select(p => p.Id), brief.Select(p => p.Id));
    }

    [SkippableFact]
    public async Task Progress_is_written_only_for_a_participant_of_the_course_given()
    {
        await Store.AddCourseAsync(Course(22222222));
        var p = await Store.AddParticipantAsync(Player("Jugadora"));

        Assert.False(await Store.UpdateProgressAsync(p!.Id, 22222222, new ProgressUpdate(3, 3, 1, "{\"x\":1}")));
        Assert.False(await Store.UpdateProgressAsync(p.Id + 1000, 11111111, new ProgressUpdate(3, 3, 1, "{}")));
        // Record equality compares every property, so this also shows that the refused updates
        // left the update count alone.
        Assert.Equal(p, await Store.GetParticipantAsync(p.Id));

        Assert.True(await Store.UpdateProgressAsync(p.Id, 11111111, new ProgressUpdate(1, 2, 15300, "{\"y\":2}")));
        Assert.Equal(p with { Ronda = 1, EstadoRonda = 2, Puntos = 15300, Datos = "{\"y\":2}", Actualizado = 1 },
            await Store.GetParticipantAsync(p.Id));
    }

    [SkippableFact]
    public async Task Updates_in_flight_together_each_get_their_own_answer_and_are_all_stored()
    {
        await Store.AddCourseAsync(Course(22222222));
        var players = new List<ParticipantRecord>();
        for (var i = 0; i < 20; i++) players.Add((await Store.AddParticipantAsync(Player("J" + i)))!);
        // Fifteen players get updates that must succeed; the other five are addressed through a
        // course that is not theirs.
        var mine = players.Take(15).ToList();
        var wrongCourse = players.Skip(15).ToList();

        // Three rounds of updates to every player at once, beside updates that must write nothing.
        var writes = new List<(int Id, int Codigo, ProgressUpdate U, bool Expected)>();
        for (var round = 0; round < 3; round++)
        {
            // AddRange runs the query at once, so the lambda sees the current round; left lazy, it
            // would read the loop variable after the loop had ended.
            writes.AddRange(mine.Select(p => (p.Id, 11111111, new ProgressUpdate(round, 1, 15000 - 100 * round - p.Id, $"{{\"p\":{p.Id},\"r\":{round}}}"), true)));
            writes.AddRange(wrongCourse.Select(p => (p.Id, 22222222, new ProgressUpdate(3, 3, 1, "{}"), false)));
            writes.Add((999_999 + round, 11111111, new ProgressUpdate(0, 0, 0, "{}"), false));
        }
        var answers = await Task.WhenAll(writes.Select(w => Task.Run(() => Store.UpdateProgressAsync(w.Id, w.Codigo, w.U))));

        // Task.WhenAll returns answers in the order of the tasks, so each is matched with its own
        // write: 63 in all, of which 45 succeed. An answer handed to the wrong caller would show
        // here.
        Assert.Equal(writes.Select(w => w.Expected), answers);
        foreach (var p in mine)
        {
            var stored = await Store.GetParticipantAsync(p.Id);
            // Three accepted updates give a count of 3 in whatever order they ran. That order is
            // not fixed, so the round stored last is not checked.
            Assert.Equal(3, stored!.Actualizado);
            // The comma after the id keeps player 1 from matching the text of player 12.
            Assert.Contains($"\"p\":{p.Id},", stored.Datos);
        }
        foreach (var p in wrongCourse) Assert.Equal(p, await Store.GetParticipantAsync(p.Id));
    }

    [SkippableFact]
    public async Task Data_is_still_there_after_the_store_is_closed_and_opened_again()
    {
        var p = await Store.AddParticipantAsync(Player("Persistente"));
        await Store.DisposeAsync();

        // The new store goes into the field, so the test goes on with it and DisposeAsync closes
        // it at the end.
        _store = await GameStores.OpenAsync(_db!.Database);

        Assert.Equal(p, await Store.GetParticipantAsync(p!.Id));
        Assert.Equal("ana", (await Store.GetCourseAsync(11111111))!.Profesor);
    }

    [SkippableFact]
    public async Task A_removed_participant_is_gone_from_its_course_only_and_remembered_as_removed()
    {
        await Store.AddCourseAsync(Course(22222222));
        var gone = (await Store.AddParticipantAsync(Player("Quitada")))!;
        var stays = (await Store.AddParticipantAsync(Player("Queda")))!;
        var elsewhere = (await Store.AddParticipantAsync(Player("Otra", 22222222)))!;

        // Not in the course named: nothing changes.
        Assert.False(await Store.RemoveParticipantAsync(elsewhere.Id, 11111111));
        Assert.NotNull(await Store.GetParticipantAsync(elsewhere.Id));
        Assert.False(await Store.WasParticipantRemovedAsync(elsewhere.Id));

        Assert.True(await Store.RemoveParticipantAsync(gone.Id, 11111111));
        Assert.Null(await Store.GetParticipantAsync(gone.Id));
        Assert.True(await Store.WasParticipantRemovedAsync(gone.Id));
        Assert.False(await Store.WasParticipantRemovedAsync(stays.Id));
        Assert.False(await Store.WasParticipantRemovedAsync(999_999));
        Assert.Equal(["Queda"], (await Store.ListParticipantsAsync(11111111, withDatos: true)).Select(p => p.Apodo));
        // A late update from a removed player's device is refused and does not bring the row back.
        Assert.False(await Store.UpdateProgressAsync(gone.Id, 11111111, new ProgressUpdate(0, 1, 15000, "{}")));
        Assert.False(await Store.RemoveParticipantAsync(gone.Id, 11111111));

        // The nickname is free again: the player may join once more, as someone new.
        var again = await Store.AddParticipantAsync(Player("Quitada"));
        Assert.NotNull(again);
        // The new row needs an id of its own: the old one stays remembered as removed, and reusing
        // it would make the new player look removed as well.
        Assert.NotEqual(gone.Id, again.Id);
        Assert.False(await Store.WasParticipantRemovedAsync(again.Id));
    }

    [SkippableFact]
    public async Task New_ids_are_spread_over_every_positive_int()
    {
        var ids = new List<int>();
        for (var i = 0; i < 64; i++) ids.Add((await Store.AddParticipantAsync(Player("J" + i)))!.Id);

        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.InRange(id, 1, int.MaxValue));
        // Sequential ids would all sit in one corner; 64 uniform draws miss either half once in 2^63.
        Assert.Contains(ids, id => id < 1 << 30);
        Assert.Contains(ids, id => id >= 1 << 30);
        // At least one id must lie more than 1,000 away from all the others, which a run of
        // neighbouring ids could not give.
        Assert.Contains(ids, id => ids.All(other => other == id || Math.Abs((long)other - id) > 1_000));
    }

    [SkippableFact]
    public async Task A_drawn_id_that_someone_has_or_had_is_drawn_again()
    {
        // Sets the ids the store will draw next, in this order. The first two are the ends of the
        // allowed range, and both must work.
        Store.DrawIds(1, int.MaxValue, 4242);
        var first = (await Store.AddParticipantAsync(Player("Primera")))!;
        var last = (await Store.AddParticipantAsync(Player("Última")))!;
        var gone = (await Store.AddParticipantAsync(Player("Quitada")))!;
        Assert.Equal((1, int.MaxValue, 4242), (first.Id, last.Id, gone.Id));
        Assert.True(await Store.RemoveParticipantAsync(gone.Id, 11111111));

        // Someone's id, the removed player's, someone's again, then a free one.
        Store.DrawIds(1, 4242, int.MaxValue, 777);
        var next = (await Store.AddParticipantAsync(Player("Nueva")))!;

        Assert.Equal(777, next.Id);
        Assert.Equal(("Primera", "Última"), ((await Store.GetParticipantAsync(1))!.Apodo, (await Store.GetParticipantAsync(int.MaxValue))!.Apodo));
        Assert.True(await Store.WasParticipantRemovedAsync(4242));
        Assert.Null(await Store.GetParticipantAsync(4242));
        // A taken nickname is still refused, whatever id was drawn for it.
        Store.DrawIds(1, 5, 6);
        // A taken id leads to another draw, but a taken nickname must end in null: no other id
        // could make room for it.
        Assert.Null(await Store.AddParticipantAsync(Player("Nueva")));
        Assert.Equal(["Primera", "Última", "Nueva"], (await Store.ListParticipantsAsync(11111111, withDatos: false)).Select(p => p.Apodo));
    }

    [SkippableFact]
    public async Task Players_level_on_rounds_and_points_rank_in_the_order_they_joined()
    {
        // The ids are out of joining order on purpose: sorted by id the list would read Cuarta,
        // Segunda, Primera, Tercera.
        Store.DrawIds(900, 50, 2_000_000_000, 7);
        foreach (var apodo in new[] { "Primera", "Segunda", "Tercera", "Cuarta" }) await Store.AddParticipantAsync(Player(apodo));

        string[] joined = ["Primera", "Segunda", "Tercera", "Cuarta"];
        Assert.Equal(joined, (await Store.ListParticipantsAsync(11111111, withDatos: false)).Select(p => p.Apodo));
        // The top list is a separate call and has to settle ties the same way as the full one.
        Assert.Equal(joined, (await Store.ListTopParticipantsAsync(11111111, 10)).Top.Select(p => p.Apodo));
    }
}

/// <summary>
/// xUnit runs no tests on an abstract class, so the inherited ones run through this class and the
/// next.
/// </summary>
public sealed class SqliteStoreContractTests() : StoreContractTests(StoreKind.Sqlite);

public sealed class PostgresStoreContractTests() : StoreContractTests(StoreKind.Postgres);
