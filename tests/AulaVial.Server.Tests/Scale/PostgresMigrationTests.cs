/*
 * Builds databases with older table layouts by raw SQL, then opens them through
 * GameStores.OpenAsync and checks what the upgrade made of the rows. The first test covers
 * counting finished rounds from stored game data; the second covers ids and joining order once new
 * ids are drawn instead of counted up. In both, the raw connection is closed before the store
 * opens, and the store is then used only through its normal methods, so reads and later writes are
 * checked on upgraded tables. Each test creates its own database and is skipped where PostgreSQL
 * is not available.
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
        // The block ends the raw connection before the store opens, so the upgrade does not meet a
        // session left over from the setup.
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
            await cmd.ExecuteNonQueryAsync();
        }

        // Opening is the only step between the old tables and the reads below, so the new column
        // must be added and filled by the time this returns.
        await using var store = await GameStores.OpenAsync(db.Database);

        // Uno has more points (15200 against 14800) but no finished round, while Dos has one:
        // points alone, or counts left at zero, would give the opposite order. The data of Dos has
        // spaces after some commas and colons, so the count may not depend on exact spelling.
        Assert.Equal(["Dos", "Uno"], (await store.ListParticipantsAsync(11111111, withDatos: false)).Select(p => p.Apodo));
        var page = await store.ListTopParticipantsAsync(11111111, 100);
        // Matched by index to page.Top: Dos with one round, then Uno with none.
        Assert.Equal([1, 0], page.FinishedRounds);
        // Writes keep the column: Uno finishing two rounds goes first.
        var uno = page.Top.Single(p => p.Apodo == "Uno");
        // The points go down to 14000, below those of Dos, so only the new count, two rounds
        // against one, can move Uno to the front.
        Assert.True(await store.UpdateProgressAsync(uno.Id, 11111111,
            new ProgressUpdate(1, 3, 14000, "{\"rondas\":[{\"id\":0,\"isFinished\":true},{\"id\":1,\"isFinished\":true}]}")));
        Assert.Equal(["Uno", "Dos"], (await store.ListParticipantsAsync(11111111, withDatos: false)).Select(p => p.Apodo));
    }

    /// <summary>
    /// All players here are level on rounds and points, so the order in the lists shows nothing but
    /// who joined first.
    /// </summary>
    [SkippableFact]
    public async Task An_older_database_keeps_its_ids_and_new_players_get_drawn_ids_and_join_after_the_old_ones()
    {
        TestDatabase.SkipUnlessAvailable(StoreKind.Postgres);
        await using var db = await TestDatabase.CreateAsync(StoreKind.Postgres);
        await using (var c = new NpgsqlConnection(db.Database))
        {
            await c.OpenAsync();
            // The previous release's schema: ids from an identity, in joining order; player 3 was removed.
            await using var cmd = new NpgsqlCommand("""
                CREATE TABLE trainers (usuario text NOT NULL PRIMARY KEY, password_hash text NOT NULL, activo integer NOT NULL DEFAULT 1, creado text NOT NULL);
                CREATE TABLE courses (seq bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, codigo integer NOT NULL UNIQUE,
                    profesor text NOT NULL REFERENCES trainers (usuario), fecha text NOT NULL, zona text NOT NULL,
                    ronda_max integer NOT NULL DEFAULT -1, gps_activo integer NOT NULL DEFAULT 0, descripcion text NOT NULL, actualizado integer NOT NULL DEFAULT 0);
                CREATE TABLE participants (id integer GENERATED ALWAYS AS IDENTITY PRIMARY KEY, codigo integer NOT NULL REFERENCES courses (codigo),
                    apodo text NOT NULL, avatar text NOT NULL, ronda integer NOT NULL, estado_ronda integer NOT NULL, puntos integer NOT NULL,
                    rondas_terminadas integer NOT NULL DEFAULT 0, actualizado integer NOT NULL DEFAULT 0, created text NOT NULL, datos text NOT NULL,
                    UNIQUE (codigo, apodo));
                CREATE INDEX participants_by_rank ON participants (codigo, rondas_terminadas DESC, puntos DESC, id);
                CREATE TABLE removed_participants (id integer NOT NULL PRIMARY KEY, codigo integer NOT NULL);
                INSERT INTO trainers VALUES ('ana', 'h', 1, 't');
                INSERT INTO courses (codigo, profesor, fecha, zona, descripcion) VALUES (11111111, 'ana', 'f', 'z', 'd');
                INSERT INTO participants (codigo, apodo, avatar, ronda, estado_ronda, puntos, datos, created) VALUES
                    (11111111, 'Uno', 'a1', -1, 0, 15000, '{}', 't'), (11111111, 'Dos', 'a2', -1, 0, 15000, '{}', 't'),
                    (11111111, 'Tres', 'a3', -1, 0, 15000, '{}', 't');
                DELETE FROM participants WHERE apodo = 'Tres';
                INSERT INTO removed_participants VALUES (3, 11111111);
                """, c);
            // The identity numbers the inserts 1, 2 and 3, which the literal 3 in
            // removed_participants relies on. That id is then free in participants and known only
            // from the removed list.
            await cmd.ExecuteNonQueryAsync();
        }

        await using var store = await GameStores.OpenAsync(db.Database);
        // Sets the ids the store is to draw next, which makes the clashes below certain instead of
        // a matter of luck. These three are all in use or used up.
        store.DrawIds(2, 3, 1);
        // A taken nickname must end in null, even when the ids lined up clash as well; it may not
        // be mistaken for an id clash and drawn again.
        Assert.Null(await store.AddParticipantAsync(new NewParticipant(11111111, "Uno", "a", -1, 0, 15000, "{}", "t")));
        // One of an old player, then the removed one's: drawn again.
        store.DrawIds(2, 3, 1_500_000_000);
        // 2 belongs to Dos and 3 to the removed player, so the third id is the one kept. Reusing 3
        // would let the new player be taken for the one who left.
        var cuatro = (await store.AddParticipantAsync(new NewParticipant(11111111, "Cuatro", "a4", -1, 0, 15000, "{}", "t")))!;
        // Smaller than the id just given, so ordering by id would put Cinco ahead of Cuatro and
        // the checks below would catch it.
        store.DrawIds(5);
        var cinco = (await store.AddParticipantAsync(new NewParticipant(11111111, "Cinco", "a5", -1, 0, 15000, "{}", "t")))!;

        Assert.Equal((1_500_000_000, 5), (cuatro.Id, cinco.Id));
        // Devices know players by id, so the upgrade must leave the old ids on the same players.
        Assert.Equal(("Uno", "Dos"), ((await store.GetParticipantAsync(1))!.Apodo, (await store.GetParticipantAsync(2))!.Apodo));
        // Writes an old player without changing points or finished rounds: being updated must not
        // cost Dos the place held since joining.
        Assert.True(await store.UpdateProgressAsync(2, 11111111, new ProgressUpdate(0, 1, 15000, "{}")));
        // Level on rounds and points: in the order they joined, old ones first.
        Assert.Equal([1, 2, 1_500_000_000, 5], (await store.ListParticipantsAsync(11111111, withDatos: false)).Select(p => p.Id));
        // The full list and the short one are separate calls and must break ties in the same way.
        Assert.Equal([1, 2, 1_500_000_000, 5], (await store.ListTopParticipantsAsync(11111111, 10)).Top.Select(p => p.Id));

        // Opened again, it goes on where it was.
        await using var again = await GameStores.OpenAsync(db.Database);
        // The first store is still open here, so the place in the joining order has to come from
        // the database and not from one store's memory.
        again.DrawIds(6);
        await again.AddParticipantAsync(new NewParticipant(11111111, "Seis", "a6", -1, 0, 15000, "{}", "t"));
        // Seis joined last and must stand last; a second opening that numbered the players afresh
        // by id would move 1,500,000,000 to the end.
        Assert.Equal([1, 2, 1_500_000_000, 5, 6], (await again.ListParticipantsAsync(11111111, withDatos: false)).Select(p => p.Id));
    }
}
