using Microsoft.Data.Sqlite;
using AulaVial.Server.Storage;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Scale;

/// <summary>The SQLite store keeps its WAL bounded by starting it over in the background, and keeps the game data last.</summary>
public sealed class SqliteWalTests : IAsyncLifetime
{
    readonly string _dir = Directory.CreateTempSubdirectory("aulavial-wal-").FullName;
    string DbPath => Path.Combine(_dir, "aulavial.db");

    /// <summary>A reader holding an old snapshot, as a class's reads always do: the WAL cannot start over past it.</summary>
    async Task<Snapshot> OpenSnapshotAsync()
    {
        var reader = new SqliteConnection($"Data Source={DbPath}");
        await reader.OpenAsync();
        var tx = reader.BeginTransaction(deferred: true);
        await using (var read = reader.CreateCommand())
        {
            read.CommandText = "SELECT COUNT(*) FROM participants";
            await read.ExecuteScalarAsync();
        }
        return new Snapshot(reader, tx);
    }

    sealed class Snapshot(SqliteConnection reader, SqliteTransaction tx) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await tx.DisposeAsync();
            await reader.DisposeAsync();
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    [Fact]
    public async Task Steady_writes_leave_the_wal_no_larger_than_its_limit_after_a_pass()
    {
        await using var store = (SqliteGameStore)await GameStores.OpenAsync(DbPath);
        await store.AddTrainerAsync(new TrainerRecord("ana", "h", true, "2026-03-02 09:00:00"));
        await store.AddCourseAsync(new CourseRecord(11111111, "ana", "f", "z", -1, 0, "d", 0));
        var p = (await store.AddParticipantAsync(new NewParticipant(11111111, "Ana", "a", -1, 0, 15000, "{}", "t")))!;
        // Each write changes every page of the game data (SQLite leaves unchanged overflow pages alone),
        // and random letters leave the store little to pack away.
        var random = new Random(16);
        string Datos(int i) => "{\"x\":\"" + new string(Enumerable.Range(0, 60_000).Select(_ => (char)('a' + random.Next(26))).ToArray()) + "\"}";
        var wal = new FileInfo(DbPath + "-wal");
        long restartsBefore;

        // About three times the limit while a reader holds an old snapshot, as a class's reads always do:
        // nothing can be copied past it, so the WAL only grows.
        await using (var reader = await OpenSnapshotAsync())
        {
            for (var i = 0; i < 4 * SqliteGameStore.WalRestartBytes / 60_000; i++)
                Assert.True(await store.UpdateProgressAsync(p.Id, 11111111, new ProgressUpdate(0, 2, 15000 - i, Datos(i))));
            wal.Refresh();
            restartsBefore = store.WalRestarts; // none can finish while this snapshot is open
        }
        Assert.True(wal.Length > SqliteGameStore.WalRestartBytes, $"WAL {wal.Length} bytes before the pass");

        // A pass gives up at once when a reader is in the way (the next pass tries again); on a busy
        // machine the background pass may be that reader, or may already have started the WAL over
        // itself once the old snapshot closed: either pass counts.
        // Under load the background pass can hold the way for a while: give it room rather than tries.
        var restarted = false;
        for (var i = 0; i < 200 && !restarted; i++)
        {
            restarted = await store.CheckpointNowAsync() || store.WalRestarts > restartsBefore;
            if (!restarted) await Task.Delay(25);
        }
        Assert.True(restarted, "a pass started the WAL over");
        Assert.True(await store.UpdateProgressAsync(p.Id, 11111111, new ProgressUpdate(0, 2, 1, "{}")));

        wal.Refresh();
        Assert.True(wal.Length <= SqliteGameStore.WalRestartBytes, $"WAL {wal.Length} bytes after the pass");
        Assert.Equal(1, (await store.GetParticipantAsync(p.Id))!.Puntos);
    }

    [Fact]
    public async Task An_older_database_gets_its_game_data_moved_last_and_its_finished_rounds_counted_with_every_row_and_id_kept()
    {
        await using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            // The first schema: the game data before actualizado and created. Player 3 was removed.
            cmd.CommandText = """
                CREATE TABLE trainers (usuario TEXT NOT NULL PRIMARY KEY, password_hash TEXT NOT NULL, activo INTEGER NOT NULL DEFAULT 1, creado TEXT NOT NULL);
                CREATE TABLE courses (seq INTEGER PRIMARY KEY AUTOINCREMENT, codigo INTEGER NOT NULL UNIQUE, profesor TEXT NOT NULL REFERENCES trainers (usuario),
                    fecha TEXT NOT NULL, zona TEXT NOT NULL, ronda_max INTEGER NOT NULL DEFAULT -1, gps_activo INTEGER NOT NULL DEFAULT 0,
                    descripcion TEXT NOT NULL, actualizado INTEGER NOT NULL DEFAULT 0);
                CREATE TABLE participants (id INTEGER PRIMARY KEY AUTOINCREMENT, codigo INTEGER NOT NULL REFERENCES courses (codigo),
                    apodo TEXT NOT NULL, avatar TEXT NOT NULL, ronda INTEGER NOT NULL, estado_ronda INTEGER NOT NULL, puntos INTEGER NOT NULL,
                    datos TEXT NOT NULL, actualizado INTEGER NOT NULL DEFAULT 0, created TEXT NOT NULL, UNIQUE (codigo, apodo));
                INSERT INTO trainers VALUES ('ana', 'h', 1, 't');
                INSERT INTO courses (codigo, profesor, fecha, zona, descripcion) VALUES (11111111, 'ana', 'f', 'z', 'd');
                INSERT INTO participants (codigo, apodo, avatar, ronda, estado_ronda, puntos, datos, actualizado, created) VALUES
                    (11111111, 'Uno', 'a1', 0, 3, 15200, '{"u":1}', 4, '2026-03-01 10:00:00'),
                    (11111111, 'Dos', 'a2', 1, 2, 14800, '{"d":2,"rondas":[{"id":0,"isFinished": true}]}', 7, '2026-03-01 10:01:00'),
                    (11111111, 'Tres', 'a3', -1, 0, 15000, '{}', 0, '2026-03-01 10:02:00');
                DELETE FROM participants WHERE apodo = 'Tres';
                """;
            await cmd.ExecuteNonQueryAsync();
        }

        await using var store = await GameStores.OpenAsync(DbPath);

        Assert.Equal(["seq", "id", "codigo", "apodo", "avatar", "ronda", "estado_ronda", "puntos", "rondas_terminadas", "actualizado", "created", "cambio", "datos"],
            await ColumnsAsync());
        // Dos has finished a round (counted from the stored game data): first, despite fewer points.
        var rows = await store.ListParticipantsAsync(11111111, withDatos: true);
        Assert.Equal([(2, "Dos", 14800, "{\"d\":2,\"rondas\":[{\"id\":0,\"isFinished\": true}]}", 7, "2026-03-01 10:01:00"),
                      (1, "Uno", 15200, "{\"u\":1}", 4, "2026-03-01 10:00:00")],
            rows.Select(r => (r.Id, r.Apodo, r.Puntos, r.Datos, r.Actualizado, r.Created)));
        // New ids are drawn: one of a player there is drawn again.
        store.DrawIds(1, 2, 4, 5);
        var next = await store.AddParticipantAsync(new NewParticipant(11111111, "Cuatro", "a4", -1, 0, 15000, "{}", "t"));
        Assert.Equal(4, next!.Id);
        Assert.True(next.Seq > 3, "joins after every older player, the removed one included");
        Assert.Null(await store.AddParticipantAsync(new NewParticipant(11111111, "Uno", "a1", -1, 0, 15000, "{}", "t")));
    }

    [Fact]
    public async Task A_database_of_the_previous_release_keeps_every_row_and_reads_its_text_beside_packed_rows()
    {
        await using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            // The previous release's schema: game data as text, last; the ranking's index. Player 3 was removed.
            cmd.CommandText = """
                PRAGMA journal_mode=WAL;
                CREATE TABLE trainers (usuario TEXT NOT NULL PRIMARY KEY, password_hash TEXT NOT NULL, activo INTEGER NOT NULL DEFAULT 1, creado TEXT NOT NULL);
                CREATE TABLE courses (seq INTEGER PRIMARY KEY AUTOINCREMENT, codigo INTEGER NOT NULL UNIQUE, profesor TEXT NOT NULL REFERENCES trainers (usuario),
                    fecha TEXT NOT NULL, zona TEXT NOT NULL, ronda_max INTEGER NOT NULL DEFAULT -1, gps_activo INTEGER NOT NULL DEFAULT 0,
                    descripcion TEXT NOT NULL, actualizado INTEGER NOT NULL DEFAULT 0);
                CREATE TABLE participants (id INTEGER PRIMARY KEY AUTOINCREMENT, codigo INTEGER NOT NULL REFERENCES courses (codigo),
                    apodo TEXT NOT NULL, avatar TEXT NOT NULL, ronda INTEGER NOT NULL, estado_ronda INTEGER NOT NULL, puntos INTEGER NOT NULL,
                    rondas_terminadas INTEGER NOT NULL DEFAULT 0, actualizado INTEGER NOT NULL DEFAULT 0, created TEXT NOT NULL,
                    datos TEXT NOT NULL, UNIQUE (codigo, apodo));
                CREATE INDEX participants_by_rank ON participants (codigo, rondas_terminadas DESC, puntos DESC, id);
                CREATE TABLE sessions (token_hash TEXT NOT NULL PRIMARY KEY, usuario TEXT NOT NULL REFERENCES trainers (usuario), expires_at INTEGER NOT NULL);
                CREATE INDEX sessions_by_expiry ON sessions (expires_at);
                CREATE TABLE removed_participants (id INTEGER NOT NULL PRIMARY KEY, codigo INTEGER NOT NULL);
                INSERT INTO trainers VALUES ('ana', 'h', 1, 't');
                INSERT INTO courses (codigo, profesor, fecha, zona, descripcion) VALUES (11111111, 'ana', 'f', 'z', 'd');
                INSERT INTO participants (codigo, apodo, avatar, ronda, estado_ronda, puntos, rondas_terminadas, actualizado, created, datos) VALUES
                    (11111111, 'Uno', 'a1', 0, 3, 15200, 0, 4, '2026-03-01 10:00:00', '{"u":"ñ🚗"}'),
                    (11111111, 'Dos', 'a2', 1, 2, 14800, 1, 7, '2026-03-01 10:01:00', '{"d":2,"rondas":[{"id":0,"isFinished":true}]}'),
                    (11111111, 'Tres', 'a3', -1, 0, 15000, 0, 0, '2026-03-01 10:02:00', '{}');
                DELETE FROM participants WHERE apodo = 'Tres';
                INSERT INTO removed_participants VALUES (3, 11111111);
                """;
            await cmd.ExecuteNonQueryAsync();
        }

        await using var store = await GameStores.OpenAsync(DbPath);

        Assert.Equal([(2, "Dos", 14800, "{\"d\":2,\"rondas\":[{\"id\":0,\"isFinished\":true}]}", 7), (1, "Uno", 15200, "{\"u\":\"ñ🚗\"}", 4)],
            (await store.ListParticipantsAsync(11111111, withDatos: true)).Select(r => (r.Id, r.Apodo, r.Puntos, r.Datos, r.Actualizado)));
        Assert.True(await store.WasParticipantRemovedAsync(3));

        // Uno's next update is stored packed; Dos keeps the text of the previous release; both read back.
        const string later = "{\"u\":\"ñ🚗\",\"rondas\":[{\"id\":0,\"isFinished\":true},{\"id\":1,\"isFinished\":true}]}";
        Assert.True(await store.UpdateProgressAsync(1, 11111111, new ProgressUpdate(1, 3, 14000, later)));
        Assert.Equal(["blob", "text"], await ScalarsAsync("SELECT typeof(datos) FROM participants ORDER BY id"));
        Assert.Equal([(1, later, 5), (2, "{\"d\":2,\"rondas\":[{\"id\":0,\"isFinished\":true}]}", 7)],
            (await store.ListParticipantsAsync(11111111, withDatos: true)).Select(r => (r.Id, r.Datos, r.Actualizado)));
        var page = await store.ListTopParticipantsAsync(11111111, 10);
        Assert.Equal([1, 2], page.Top.Select(p => p.Id));
        store.DrawIds(3, 2, 1_000_000_007);
        Assert.Equal(1_000_000_007, (await store.AddParticipantAsync(new NewParticipant(11111111, "Cuatro", "a4", -1, 0, 15000, "{}", "t")))!.Id);
        Assert.Equal([1, 2, 1_000_000_007], (await store.ListParticipantsAsync(11111111, withDatos: false)).Select(p => p.Id));
    }

    /// <param name="copiedFirst">
    /// A checkpoint has copied the whole WAL just before the snapshot opens (the background pass may
    /// always have): the reader then reads the database file alone, which keeps no checkpoint from
    /// starting the WAL over, and the first update writes from the WAL's beginning.
    /// </param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_update_of_five_kilobytes_of_game_data_writes_one_page_to_the_wal(bool copiedFirst)
    {
        await using var store = (SqliteGameStore)await GameStores.OpenAsync(DbPath);
        await store.AddTrainerAsync(new TrainerRecord("ana", "h", true, "2026-03-02 09:00:00"));
        await store.AddCourseAsync(new CourseRecord(11111111, "ana", "f", "z", -1, 0, "d", 0));
        // A course's worth of players with game data shaped like the game's: its quiz answers.
        static string Datos(int player, int answered) => "{\"rondas\":[{\"id\":0,\"isFinished\":true}],\"datosQuiz1\":[" +
            string.Join(",", Enumerable.Range(0, answered).Select(q => $"{{\"id\":{q % 10},\"userAnswer\":{(q + player) % 3},\"answerOK\":{(q % 2 == 0 ? "true" : "false")},\"points\":-{(q * 37 + player) % 500}}}")) + "]}";
        var ids = new List<int>();
        for (var i = 0; i < 200; i++)
            ids.Add((await store.AddParticipantAsync(new NewParticipant(11111111, "J" + i, "a", -1, 0, 15000, Datos(i, 95), "t")))!.Id);
        Assert.InRange(Datos(0, 95).Length, 5000, 6000);
        const int Updates = 50;
        if (copiedFirst)
            await store.CheckpointNowAsync();
        long frames;
        // The snapshot holds off every copy into the database file, so at most the first update starts
        // the WAL over: the frames of the WAL's current run, counted from its header, are all written since.
        await using (var reader = await OpenSnapshotAsync())
        {
            var before = WalFrames();
            for (var i = 0; i < Updates; i++)
                Assert.True(await store.UpdateProgressAsync(ids[i * 4], 11111111, new ProgressUpdate(0, 2, 14000 - i * 17, Datos(i + 1, 96))));
            var after = WalFrames();
            frames = after.Salt == before.Salt ? after.Frames - before.Frames : after.Frames;
        }

        // Each update is its own transaction: its row's page (packed, the row has no overflow chain), at
        // times a page split. Stored as text beside the ranking's index it was five: the row's page, its
        // overflow pages and two of the index's.
        Assert.InRange(frames, Updates, Updates * 3 / 2);
    }

    /// <summary>
    /// The WAL's run (its header's salts, new each time it starts over) and the frames written in that run:
    /// those from its beginning carrying the same salts (past them lie an older run's).
    /// </summary>
    (ulong Salt, long Frames) WalFrames()
    {
        using var wal = new FileStream(DbPath + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var header = new byte[32];
        if (wal.Read(header) < header.Length) return (0, 0);
        var pageSize = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(8));
        var salt = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(header.AsSpan(16));
        var frame = new byte[24];
        long frames = 0;
        while (wal.Seek(32 + frames * (24 + pageSize), SeekOrigin.Begin) >= 0 && wal.Read(frame) == frame.Length
            && System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(frame.AsSpan(8)) == salt)
            frames++;
        return (salt, frames);
    }

    async Task<string[]> ScalarsAsync(string sql)
    {
        await using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await using var r = await cmd.ExecuteReaderAsync();
        var values = new List<string>();
        while (await r.ReadAsync()) values.Add(r.GetString(0));
        return [.. values];
    }

    async Task<string[]> ColumnsAsync()
    {
        await using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('participants') ORDER BY cid";
        await using var r = await cmd.ExecuteReaderAsync();
        var names = new List<string>();
        while (await r.ReadAsync()) names.Add(r.GetString(0));
        return [.. names];
    }
}
