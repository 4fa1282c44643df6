using Microsoft.Data.Sqlite;

namespace AulaVial.Server.Storage;

/// <summary>
/// Keeps the participants' game data as the table's last column, their finished rounds in a column
/// of their own, and their joining order apart from their random ids. SQLite stores a row's columns
/// in order and a 5 KB game data spills onto overflow pages, so a column after it (as the first schema had "actualizado" and "created"), or an
/// order computed from it, made every ranking read walk the game data of every row.
/// </summary>
static class SqliteParticipantsMigration
{
    // seq is the row's key and the joining order; id, drawn at random, is what devices name.
    public const string ParticipantsColumns = """
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            id INTEGER NOT NULL UNIQUE,
            codigo INTEGER NOT NULL REFERENCES courses (codigo),
            apodo TEXT NOT NULL,
            avatar TEXT NOT NULL,
            ronda INTEGER NOT NULL,
            estado_ronda INTEGER NOT NULL,
            puntos INTEGER NOT NULL,
            rondas_terminadas INTEGER NOT NULL DEFAULT 0,
            actualizado INTEGER NOT NULL DEFAULT 0,
            created TEXT NOT NULL,
            cambio INTEGER NOT NULL DEFAULT 0,
            datos TEXT NOT NULL,
            UNIQUE (codigo, apodo)
        """;

    const string Columns = "id, codigo, apodo, avatar, ronda, estado_ronda, puntos, actualizado, created, datos";

    /// <summary>
    /// Rebuilds an older participants table with the game data last, the finished rounds counted from
    /// it (when the table has no such column yet) and the joining order apart from the id, inside the
    /// caller's schema transaction: a failure leaves the old table as it was. Ids are kept (an older
    /// row's id is its joining order) and the sequence with them.
    /// </summary>
    /// <returns>true when the table was rebuilt.</returns>
    public static async Task<bool> PutDatosLastAsync(SqliteConnection c, SqliteTransaction tx, CancellationToken ct)
    {
        if (await LastColumnAsync(c, tx, ct) is null) return false;
        var counted = await HasColumnAsync(c, tx, ct, "rondas_terminadas");
        if (await LastColumnAsync(c, tx, ct) == "datos" && counted && await HasColumnAsync(c, tx, ct, "seq")
            && await HasColumnAsync(c, tx, ct, "cambio")) return false;
        var terminadas = counted ? "rondas_terminadas" : SqlGameStore.FinishedRounds;
        await ExecuteAsync(c, tx, ct, $"""
            CREATE TABLE participants_reordered ({ParticipantsColumns});
            INSERT INTO participants_reordered (seq, {Columns}, rondas_terminadas) SELECT id, {Columns}, {terminadas} FROM participants;
            """);
        var seq = await ScalarAsync(c, tx, ct, "SELECT seq FROM sqlite_sequence WHERE name = 'participants'");
        await ExecuteAsync(c, tx, ct, """
            DROP TABLE participants;
            ALTER TABLE participants_reordered RENAME TO participants;
            """);
        // The joining order goes on after the last one ever given (removed players included).
        if (seq is long last)
            await ExecuteAsync(c, tx, ct, $"UPDATE sqlite_sequence SET seq = MAX(seq, {last}) WHERE name = 'participants'");
        return true;
    }

    static async Task<string?> LastColumnAsync(SqliteConnection c, SqliteTransaction tx, CancellationToken ct) =>
        await ScalarAsync(c, tx, ct, "SELECT name FROM pragma_table_info('participants') ORDER BY cid DESC LIMIT 1") as string;

    static async Task<bool> HasColumnAsync(SqliteConnection c, SqliteTransaction tx, CancellationToken ct, string name) =>
        await ScalarAsync(c, tx, ct, $"SELECT COUNT(*) FROM pragma_table_info('participants') WHERE name = '{name}'") is long n && n > 0;

    static async Task<object?> ScalarAsync(SqliteConnection c, SqliteTransaction tx, CancellationToken ct, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return await cmd.ExecuteScalarAsync(ct);
    }

    static async Task ExecuteAsync(SqliteConnection c, SqliteTransaction tx, CancellationToken ct, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
