using System.Data.Common;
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
    static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>WAL size past which the background checkpoint starts it over (a class writes about 20 MB/s at full rhythm).</summary>
    public const long WalRestartBytes = 16L << 20;

    // How long the truncating checkpoint waits for readers while writes are held; busy means next time.
    const int RestartWaitMs = 200;

    readonly string _connectionString;
    readonly SemaphoreSlim _writeLock = new(1, 1);
    readonly CancellationTokenSource _stop = new();
    SqliteConnection? _writer;
    Task? _checkpointer;

    public SqliteGameStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        FilePath = Path.GetFullPath(path);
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
            await SqliteParticipantsMigration.PutDatosLastAsync(_writer, tx, ct);
            await tx.CommitAsync(ct);
        }
        finally { _writeLock.Release(); }
        _checkpointer ??= Task.Run(() => CheckpointLoopAsync(_stop.Token));
    }

    /// <summary>
    /// Moves the WAL's pages into the database file off the request path. The writer's own automatic
    /// checkpoint is off: run inside a commit, its copying and fsyncs stalled that request and every
    /// write queued behind it. A passive checkpoint runs alongside readers and the writer and does the
    /// copying; but under steady writes and reads the WAL is never wholly copied at a moment no reader
    /// uses it, so SQLite never starts it over and the file grows without end. So once it passes
    /// <see cref="WalRestartBytes"/>, writes of this process are held for a moment (the passive pass has
    /// left little to copy), the short readers are waited for, and the WAL is truncated.
    /// </summary>
    async Task CheckpointLoopAsync(CancellationToken stop)
    {
        try
        {
            await using var c = await OpenAsync($"PRAGMA busy_timeout={RestartWaitMs};", stop);
            await using var passive = c.CreateCommand();
            passive.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            await using var truncate = c.CreateCommand();
            truncate.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(CheckpointInterval, stop);
                try
                {
                    await passive.ExecuteNonQueryAsync(stop);
                    if (WalBytes() > WalRestartBytes) await TruncateWalAsync(truncate, stop);
                }
                catch (SqliteException) { /* busy with another process's checkpoint: try next time */ }
            }
        }
        catch (OperationCanceledException) { }
    }

    async Task TruncateWalAsync(SqliteCommand truncate, CancellationToken stop)
    {
        await _writeLock.WaitAsync(stop);
        try
        {
            await using var r = await truncate.ExecuteReaderAsync(stop);
            // One row: busy (1 when readers or another process kept it from finishing), frames, frames copied.
            if (await r.ReadAsync(stop) && r.GetInt32(0) == 0) Interlocked.Increment(ref _walTruncations);
        }
        finally { _writeLock.Release(); }
    }

    long WalBytes()
    {
        try { return new FileInfo(FilePath + "-wal").Length; }
        catch (IOException) { return 0; }
    }

    long _walTruncations;

    /// <summary>How many times the background checkpoint has started the WAL over (for tests and load runs).</summary>
    public long WalTruncations => Interlocked.Read(ref _walTruncations);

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
        """ + "CREATE TABLE IF NOT EXISTS participants (" + SqliteParticipantsMigration.ParticipantsColumns + ");\n" + """
        CREATE INDEX IF NOT EXISTS participants_by_points ON participants (codigo, puntos DESC, id);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash TEXT NOT NULL PRIMARY KEY,
            usuario TEXT NOT NULL REFERENCES trainers (usuario),
            expires_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires_at);
        """;
}
