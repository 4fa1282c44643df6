using System.Data.Common;
using Npgsql;

namespace AulaVial.Server.Storage;

/// <summary>
/// The shared store for several server processes: PostgreSQL through a pooled Npgsql data source.
/// Each operation is one statement, so the database itself orders concurrent writers.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore
{
    // Any fixed number: serialises schema creation between processes starting together.
    const long SchemaLockKey = 0x4175_6C61_5669_616C;

    readonly NpgsqlDataSource _dataSource;

    public PostgresGameStore(string connectionString)
    {
        _dataSource = NpgsqlDataSource.Create(connectionString);
    }

    public override async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var c = await _dataSource.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key)", c, tx))
        {
            lockCmd.Parameters.AddWithValue("key", SchemaLockKey);
            await lockCmd.ExecuteNonQueryAsync(ct);
        }
        await using (var cmd = new NpgsqlCommand(Schema, c, tx))
            await cmd.ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
    }

    protected override async ValueTask<DbConnection> OpenReaderAsync(CancellationToken ct) =>
        await _dataSource.OpenConnectionAsync(ct);

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken ct)
    {
        await using var c = await _dataSource.OpenConnectionAsync(ct);
        return await write(c);
    }

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    // Default (deterministic) collation: nickname uniqueness is exact, as in the SQLite store.
    const string Schema = """
        CREATE TABLE IF NOT EXISTS trainers (
            usuario text NOT NULL PRIMARY KEY,
            password_hash text NOT NULL,
            activo integer NOT NULL DEFAULT 1,
            creado text NOT NULL);
        CREATE TABLE IF NOT EXISTS courses (
            seq bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            codigo integer NOT NULL UNIQUE,
            profesor text NOT NULL REFERENCES trainers (usuario),
            fecha text NOT NULL,
            zona text NOT NULL,
            ronda_max integer NOT NULL DEFAULT -1,
            gps_activo integer NOT NULL DEFAULT 0,
            descripcion text NOT NULL,
            actualizado integer NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS participants (
            id integer GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            codigo integer NOT NULL REFERENCES courses (codigo),
            apodo text NOT NULL,
            avatar text NOT NULL,
            ronda integer NOT NULL,
            estado_ronda integer NOT NULL,
            puntos integer NOT NULL,
            datos text NOT NULL,
            actualizado integer NOT NULL DEFAULT 0,
            created text NOT NULL,
            UNIQUE (codigo, apodo));
        CREATE INDEX IF NOT EXISTS participants_by_points ON participants (codigo, puntos DESC, id);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash text NOT NULL PRIMARY KEY,
            usuario text NOT NULL REFERENCES trainers (usuario),
            expires_at bigint NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires_at);
        CREATE TABLE IF NOT EXISTS removed_participants (
            id integer NOT NULL PRIMARY KEY,
            codigo integer NOT NULL);
        """;
}
