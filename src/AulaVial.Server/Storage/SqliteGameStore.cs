using System.Data.Common;
using AulaVial.Server.Hosting;
using Microsoft.Data.Sqlite;

namespace AulaVial.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Reads use pooled connections and run alongside
/// each other; writes go one at a time through a single held connection, so writers of this process
/// never meet SQLite's busy path (another process, such as a command, waits on the busy timeout).
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    const int BusyTimeoutMs = 5000;
    static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(500);

    readonly string _connectionString;
    readonly SemaphoreSlim _writeLock = new(1, 1);
    readonly CancellationTokenSource _stop = new();
    SqliteConnection? _writer;
    Task? _checkpointer;

    public SqliteGameStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) OwnerOnly.CreateFolder(dir);
        FilePath = Path.GetFullPath(path);
        // Made here owner-only before SQLite opens it; SQLite gives its WAL and shared-memory files the
        // same permissions as the database file.
        OwnerOnly.TouchFile(FilePath);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Pooling = true,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    public override async Task InitializeAsync(CancellationToken ct = default)
    {
        await _writeLock.WaitAsync(ct);
        try
        {
            _writer ??= await OpenWriterAsync(ct);
            await using var tx = (SqliteTransaction)await _writer.BeginTransactionAsync(ct);
            await using (var cmd = _writer.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = Schema;
                await cmd.ExecuteNonQueryAsync(ct);
            }
            await tx.CommitAsync(ct);
        }
        finally { _writeLock.Release(); }
        _checkpointer ??= Task.Run(() => CheckpointLoopAsync(_stop.Token));
    }

    /// <summary>
    /// Moves the WAL's pages into the database file off the request path. The writer's own automatic
    /// checkpoint is off: run inside a commit, its copying and fsyncs stalled that request and every
    /// write queued behind it. A passive checkpoint runs alongside readers and the writer.
    /// </summary>
    async Task CheckpointLoopAsync(CancellationToken stop)
    {
        try
        {
            await using var c = await OpenAsync(stop);
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(CheckpointInterval, stop);
                try { await cmd.ExecuteNonQueryAsync(stop); }
                catch (SqliteException) { /* busy with another process's checkpoint: try next time */ }
            }
        }
        catch (OperationCanceledException) { }
    }

    protected override async ValueTask<DbConnection> OpenReaderAsync(CancellationToken ct) => await OpenAsync(ct);

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken ct)
    {
        await _writeLock.WaitAsync(ct);
        try
        {
            _writer ??= await OpenWriterAsync(ct);
            return await write(_writer);
        }
        finally { _writeLock.Release(); }
    }

    Task<SqliteConnection> OpenAsync(CancellationToken ct) => OpenAsync($"PRAGMA busy_timeout={BusyTimeoutMs};", ct);

    // WAL is a property of the file, set once by the writer. synchronous=NORMAL is safe in WAL (a
    // process crash loses no committed transaction, a power cut at most the last ones) and keeps
    // each commit free of an fsync.
    Task<SqliteConnection> OpenWriterAsync(CancellationToken ct) =>
        OpenAsync($"PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA busy_timeout={BusyTimeoutMs};", ct);

    async Task<SqliteConnection> OpenAsync(string pragmas, CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = pragmas;
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    public override async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        if (_checkpointer is not null) await _checkpointer;
        await _writeLock.WaitAsync();
        try
        {
            if (_writer is not null)
            {
                await _writer.DisposeAsync();
                _writer = null;
            }
            // A last full checkpoint leaves the database file complete on its own.
            await using (var c = await OpenAsync(CancellationToken.None))
            await using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                try { await cmd.ExecuteNonQueryAsync(); } catch (SqliteException) { }
            }
            // Release pooled handles so the file can be moved or deleted once the store is gone.
            using var probe = new SqliteConnection(_connectionString);
            SqliteConnection.ClearPool(probe);
        }
        finally { _writeLock.Release(); }
    }

    const string Schema = """
        CREATE TABLE IF NOT EXISTS trainers (
            usuario TEXT NOT NULL PRIMARY KEY,
            password_hash TEXT NOT NULL,
            activo INTEGER NOT NULL DEFAULT 1,
            creado TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS courses (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            codigo INTEGER NOT NULL UNIQUE,
            profesor TEXT NOT NULL REFERENCES trainers (usuario),
            fecha TEXT NOT NULL,
            zona TEXT NOT NULL,
            ronda_max INTEGER NOT NULL DEFAULT -1,
            gps_activo INTEGER NOT NULL DEFAULT 0,
            descripcion TEXT NOT NULL,
            actualizado INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS participants (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            codigo INTEGER NOT NULL REFERENCES courses (codigo),
            apodo TEXT NOT NULL,
            avatar TEXT NOT NULL,
            ronda INTEGER NOT NULL,
            estado_ronda INTEGER NOT NULL,
            puntos INTEGER NOT NULL,
            datos TEXT NOT NULL,
            actualizado INTEGER NOT NULL DEFAULT 0,
            created TEXT NOT NULL,
            UNIQUE (codigo, apodo));
        CREATE INDEX IF NOT EXISTS participants_by_points ON participants (codigo, puntos DESC, id);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash TEXT NOT NULL PRIMARY KEY,
            usuario TEXT NOT NULL REFERENCES trainers (usuario),
            expires_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires_at);
        CREATE TABLE IF NOT EXISTS removed_participants (
            id INTEGER NOT NULL PRIMARY KEY,
            codigo INTEGER NOT NULL);
        """;
}
