/*
 * Builds a PostgreSQL database with the first schema by hand, then lets the store open it and
 * checks the ranking that results. Opening is what brings the schema up to date, so the old tables
 * and rows must be in place before GameStores.OpenAsync is called. The two players are chosen so
 * that ordering by points alone gives the opposite result from ordering by finished rounds. A
 * final update checks that later writes keep the count right.
 */
using Npgsql;
using AulaVial.Server.Storage;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Scale;

/// <summary>An older PostgreSQL database gets the finished-rounds column, counted once from the stored game data.</summary>
public sealed class PostgresMigrationTests
{
    [SkippableFact]
    public async Task An_older_database_gets_its_finished_rounds_counted_and_ranks_by_them()
    {
        TestDatabase.SkipUnlessAvailable(StoreKind.Postgres);
        await using var db = await TestDatabase.CreateAsync(StoreKind.Postgres);
        // This connection is closed at the end of the block, before the store opens the same
        // database and alters it.
        await using (var c = new NpgsqlConnection(db.Database))
        {
            await c.OpenAsync();
            // The first schema: no finished-rounds column.
            await using var cmd = new NpgsqlCommand("""
                CREATE TABLE trainers (usuario text NOT NULL PRIMARY KEY, password_hash text NOT NULL, activo integer NOT NULL DEFAULT 1, creado text NOT NULL);
                CREATE TABLE courses (seq bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, codigo integer NOT NULL UNIQUE,
                    profesor text NOT NULL REFERENCES trainers (usuario), fecha text NOT NULL, zona text NOT NULL,
                    ronda_max integer NOT NULL DEFAULT -1, gps_activo integer NOT NULL DEFAULT 0, descripcion text NOT NULL, actualizado integer NOT NULL DEFAULT 0);
                CREATE TABLE participants (id integer GENERATED ALWAYS AS IDENTITY PRIMARY KEY, codigo integer NOT NULL REFERENCES courses (codigo),
                    apodo text NOT NULL, avatar text NOT NULL, ronda integer NOT NULL, estado_ronda integer NOT NULL, puntos integer NOT NULL,
                    datos text NOT NULL, actualizado integer NOT NULL DEFAULT 0, created text NOT NULL, UNIQUE (codigo, apodo));
                CREATE INDEX participants_by_points ON participants (codigo, puntos DESC, id);
                INSERT INTO trainers VALUES ('ana', 'h', 1, 't');
                INSERT INTO courses (codigo, profesor, fecha, zona, descripcion) VALUES (11111111, 'ana', 'f', 'z', 'd');
                INSERT INTO participants (codigo, apodo, avatar, ronda, estado_ronda, puntos, datos, created) VALUES
                    (11111111, 'Uno', 'a1', 0, 2, 15200, '{"rondas":[{"id":0,"isFinished":false}]}', 't'),
                    (11111111, 'Dos', 'a2', 1, 1, 14800, '{"rondas":[{"id":0, "isFinished": true},{"id":1,"isFinished":false}]}', 't');
                """, c);
            // The script goes as one command. It leaves out the player ids, so the identity column
            // numbers them in the order given: Uno 1, Dos 2.
            await cmd.ExecuteNonQueryAsync();
        }

        await using var store = await GameStores.OpenAsync(db.Database);

        // Dos has one finished round in the stored data and Uno none, so Dos leads with 14800
        // points against 15200. The stored text writes that flag with a space after the colon, so
        // the count must cope with such spacing.
        Assert.Equal(["Dos", "Uno"], (await store.ListParticipantsAsync(11111111, withDatos: false)).Select(p => p.Apodo));
        var page = await store.ListTopParticipantsAsync(11111111, 100);
        // The counts run parallel to the players in page.Top: 1 belongs to Dos, 0 to Uno.
        Assert.Equal([1, 0], page.FinishedRounds);
        // Writes keep the column: Uno finishing two rounds goes first.
        var uno = page.Top.Single(p => p.Apodo == "Uno");
        // Uno drops to 14000 points, below Dos, but now has two finished rounds against one. Only
        // a count refreshed by the write itself can put Uno first; one left at 0 would keep Dos
        // ahead.
        Assert.True(await store.UpdateProgressAsync(uno.Id, 11111111,
            new ProgressUpdate(1, 3, 14000, "{\"rondas\":[{\"id\":0,\"isFinished\":true},{\"id\":1,\"isFinished\":true}]}")));
        Assert.Equal(["Uno", "Dos"], (await store.ListParticipantsAsync(11111111, withDatos: false)).Select(p => p.Apodo));
    }
}
