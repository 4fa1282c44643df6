using Microsoft.Data.Sqlite;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Tests.Scale;

/// <summary>The SQLite store keeps its WAL bounded by starting it over in the background, and keeps the game data last.</summary>
public sealed class SqliteWalTests : IAsyncLifetime
{
    readonly string _dir = Directory.CreateTempSubdirectory("aulavial-wal-").FullName;
    string DbPath => Path.Combine(_dir, "aulavial.db");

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
        // Each write changes every page of the game data (SQLite leaves unchanged overflow pages alone).
        static string Datos(int i) => "{\"x\":\"" + new string((char)('a' + i % 26), 60_000) + "\"}";
        var wal = new FileInfo(DbPath + "-wal");

        // About three times the limit while a reader holds an old snapshot, as a class's reads always do:
        // nothing can be copied past it, so the WAL only grows.
        await using (var reader = new SqliteConnection($"Data Source={DbPath}"))
        {
            await reader.OpenAsync();
            await using var tx = reader.BeginTransaction(deferred: true);
            await using (var read = reader.CreateCommand())
            {
                read.CommandText = "SELECT COUNT(*) FROM participants";
                await read.ExecuteScalarAsync();
            }
            for (var i = 0; i < 3 * SqliteGameStore.WalRestartBytes / 60_000; i++)
                Assert.True(await store.UpdateProgressAsync(p.Id, 11111111, new ProgressUpdate(0, 2, 15000 - i, Datos(i))));
            wal.Refresh();
        }
        Assert.True(wal.Length > SqliteGameStore.WalRestartBytes, $"WAL {wal.Length} bytes before the pass");

        // A pass gives up at once when a reader is in the way (the next pass tries again); on a busy
        // machine the background pass may be that reader, so try a few passes as the store would.
        var restarted = false;
        for (var i = 0; i < 50 && !restarted; i++)
            restarted = await store.CheckpointNowAsync();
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

        Assert.Equal(["id", "codigo", "apodo", "avatar", "ronda", "estado_ronda", "puntos", "rondas_terminadas", "actualizado", "created", "datos"],
            await ColumnsAsync());
        // Dos has finished a round (counted from the stored game data): first, despite fewer points.
        var rows = await store.ListParticipantsAsync(11111111, withDatos: true);
        Assert.Equal([(2, "Dos", 14800, "{\"d\":2,\"rondas\":[{\"id\":0,\"isFinished\": true}]}", 7, "2026-03-01 10:01:00"),
                      (1, "Uno", 15200, "{\"u\":1}", 4, "2026-03-01 10:00:00")],
            rows.Select(r => (r.Id, r.Apodo, r.Puntos, r.Datos, r.Actualizado, r.Created)));
        var next = await store.AddParticipantAsync(new NewParticipant(11111111, "Cuatro", "a4", -1, 0, 15000, "{}", "t"));
        Assert.Equal(4, next!.Id);
        Assert.Null(await store.AddParticipantAsync(new NewParticipant(11111111, "Uno", "a1", -1, 0, 15000, "{}", "t")));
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
