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

    /// <summary>
    /// Connections one process keeps at most. PostgreSQL accepts 100 by default (3 kept for superusers),
    /// and Npgsql's own default of 100 met that limit: the pool then failed opening connections with
    /// stalls and HTTP 500s. 20 leaves room for several server processes and the tools.
    /// </summary>
    public const int DefaultPoolSize = 20;

    /// <summary>How long a request waits for a free connection before it is refused as busy.</summary>
    public static readonly TimeSpan PoolWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The longest any one statement may run, lock waits included. The game gives up on an answer after
    /// 10 s; a statement stuck behind a lock held that long kept its pool connection while the client was
    /// gone. With the pool wait before it, a request is answered within 7 s: done, or busy.
    /// </summary>
    public static readonly TimeSpan StatementTimeout = TimeSpan.FromSeconds(5);

    readonly NpgsqlDataSource _dataSource;

    public PostgresGameStore(string connectionString, int poolSize = DefaultPoolSize, TimeSpan? statementTimeout = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(poolSize, 1);
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = poolSize };
        if (builder.MinPoolSize > poolSize) builder.MinPoolSize = poolSize;
        // Set by the server for each session, so a statement is cut even when this process is stuck.
        var timeout = (long)(statementTimeout ?? StatementTimeout).TotalMilliseconds;
        builder.Options = ((builder.Options ?? "") + $" -c statement_timeout={timeout}").Trim();
        PoolSize = poolSize;
        _dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public int PoolSize { get; }

    /// <summary>How long this store's requests wait for a connection (tests shorten it).</summary>
    internal TimeSpan PoolWaitLimit { get; set; } = PoolWait;

    /// <summary>Takes one of the pool's connections, as a request would (for tests that fill the pool).</summary>
    internal async Task<DbConnection> TakeConnectionAsync(CancellationToken ct = default) => await OpenPooledAsync(ct);

    public override async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var c = await _dataSource.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // Counting an older database's finished rounds may take longer than any request may.
        await using (var noLimit = new NpgsqlCommand("SET LOCAL statement_timeout = 0", c, tx))
            await noLimit.ExecuteNonQueryAsync(ct);
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key)", c, tx))
        {
            lockCmd.Parameters.AddWithValue("key", SchemaLockKey);
            await lockCmd.ExecuteNonQueryAsync(ct);
        }
        await using (var cmd = new NpgsqlCommand(Schema, c, tx))
            await cmd.ExecuteNonQueryAsync(ct);
        // Older databases: the finished rounds get their column, counted once from the game data.
        await using (var cmd = new NpgsqlCommand(
            "ALTER TABLE participants ADD COLUMN IF NOT EXISTS rondas_terminadas integer; " +
            $"UPDATE participants SET rondas_terminadas = {FinishedRounds} WHERE rondas_terminadas IS NULL; " +
            "ALTER TABLE participants ALTER COLUMN rondas_terminadas SET DEFAULT 0, ALTER COLUMN rondas_terminadas SET NOT NULL; " +
            "DROP INDEX IF EXISTS participants_by_points;", c, tx))
            await cmd.ExecuteNonQueryAsync(ct);
        // Older databases: ids came from an identity, in joining order. They stay as they are and are
        // that order; new ids are drawn at random, new joining order follows the sequence past them.
        await using (var cmd = new NpgsqlCommand(
            "ALTER TABLE participants ADD COLUMN IF NOT EXISTS seq bigint; " +
            "UPDATE participants SET seq = id WHERE seq IS NULL; " +
            "SELECT setval('participants_seq', m) FROM (SELECT MAX(seq) AS m FROM participants) AS t " +
            "WHERE m IS NOT NULL AND m > (SELECT CASE WHEN is_called THEN last_value ELSE last_value - 1 END FROM participants_seq); " +
            "ALTER TABLE participants ALTER COLUMN seq SET DEFAULT nextval('participants_seq'), ALTER COLUMN seq SET NOT NULL; " +
            "ALTER TABLE participants ALTER COLUMN id DROP IDENTITY IF EXISTS; " +
            "DROP INDEX IF EXISTS participants_by_rank; " + RankingIndex + ";", c, tx))
            await cmd.ExecuteNonQueryAsync(ct);
        // Older databases: rows written before the board's change marks count as changed long ago. No index
        // by it: a reload reads the course's order whole through the ranking index and picks the changed rows there.
        await using (var cmd = new NpgsqlCommand("ALTER TABLE participants ADD COLUMN IF NOT EXISTS cambio bigint NOT NULL DEFAULT 0;", c, tx))
            await cmd.ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
    }

    // A write's transaction id, and the oldest one still running when a board's reload reads its rows:
    // every transaction below that one has ended and is in what the reload reads. Ids are the cluster's,
    // so a long transaction anywhere in it only makes the next reloads send a little more.
    protected override string ChangeStamp => "pg_current_xact_id()::text::bigint";

    protected override async Task<long> NextChangeMarkAsync(DbConnection reader, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand("SELECT pg_snapshot_xmin(pg_current_snapshot())::text::bigint", (NpgsqlConnection)reader);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
    }

    protected override async ValueTask<DbConnection> OpenReaderAsync(CancellationToken ct) => await OpenPooledAsync(ct);

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken ct)
    {
        await using var c = await OpenPooledAsync(ct);
        return await write(c);
    }

    /// <summary>A pooled connection; when every one stays busy past <see cref="PoolWait"/>, a busy refusal the client may retry.</summary>
    async Task<NpgsqlConnection> OpenPooledAsync(CancellationToken ct)
    {
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(ct);
        wait.CancelAfter(PoolWaitLimit);
        try
        {
            return await _dataSource.OpenConnectionAsync(wait.Token);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            throw new StoreBusyException($"No free database connection within {PoolWaitLimit.TotalSeconds:0.###} s (pool of {PoolSize}).");
        }
        catch (NpgsqlException e) when (!ct.IsCancellationRequested && e.Message.Contains("pool", StringComparison.OrdinalIgnoreCase) && e.Message.Contains("exhausted", StringComparison.OrdinalIgnoreCase))
        {
            throw new StoreBusyException(e.Message, e);
        }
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
        CREATE SEQUENCE IF NOT EXISTS participants_seq;
        CREATE TABLE IF NOT EXISTS participants (
            id integer NOT NULL PRIMARY KEY,
            codigo integer NOT NULL REFERENCES courses (codigo),
            apodo text NOT NULL,
            avatar text NOT NULL,
            ronda integer NOT NULL,
            estado_ronda integer NOT NULL,
            puntos integer NOT NULL,
            rondas_terminadas integer NOT NULL DEFAULT 0,
            seq bigint NOT NULL DEFAULT nextval('participants_seq'),
            actualizado integer NOT NULL DEFAULT 0,
            created text NOT NULL,
            cambio bigint NOT NULL DEFAULT 0,
            datos text NOT NULL,
            UNIQUE (codigo, apodo));
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash text NOT NULL PRIMARY KEY,
            usuario text NOT NULL REFERENCES trainers (usuario),
            expires_at bigint NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires_at);
        CREATE TABLE IF NOT EXISTS removed_participants (
            id integer NOT NULL PRIMARY KEY,
            codigo integer NOT NULL);
        CREATE TABLE IF NOT EXISTS ended_classes (
            codigo integer NOT NULL PRIMARY KEY);
        """;
}
