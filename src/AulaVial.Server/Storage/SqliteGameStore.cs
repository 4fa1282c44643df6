using System.Data.Common;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using AulaVial.Server.Hosting;
using Microsoft.Data.Sqlite;
using SQLitePCL;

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
    public const long WalRestartBytes = 8L << 20;

    // A WAL frame: a 4 KiB page and its 24-byte header.
    const int FrameBytes = 4096 + 24;

    // Frames left to copy while writes are held (1 MiB): about a millisecond of copying.
    const int RestartLeftFrames = 256;

    // Passive passes that may run back to back to get there.
    const int CatchUpPasses = 8;

    // How long the truncating checkpoint waits for readers while writes are held; busy means next time.
    static readonly TimeSpan RestartWait = TimeSpan.FromMilliseconds(5);

    readonly string _connectionString;
    readonly SemaphoreSlim _writeLock = new(1, 1);
    readonly CancellationTokenSource _stop = new();
    SqliteConnection? _writer;
    Task? _checkpointer;
    readonly SqliteGroupCommit _updates;
    readonly SqliteFileSync _files;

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
        _files = new SqliteFileSync(FilePath);
        _updates = new SqliteGroupCommit(write => WriteAsync(write, CancellationToken.None), UpdateProgressSqlStamped(ChangeStamp));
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
            await using (var index = _writer.CreateCommand())
            {
                // No index by rank or points: every progress update changes the points, so such an index
                // moved an entry, one or two more pages in the WAL, on every update, for a read that runs
                // once a second per course (the short list is shared) and sorts a course's rows in memory.
                index.Transaction = tx;
                index.CommandText = "DROP INDEX IF EXISTS participants_by_rank; DROP INDEX IF EXISTS participants_by_points;";
                await index.ExecuteNonQueryAsync(ct);
            }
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
    /// uses it, so SQLite never starts it over and the file grows without end. So once the WAL holds
    /// <see cref="WalRestartBytes"/> and a passive pass has copied nearly all of it, writes of this
    /// process are held for a moment while the rest is copied, the short readers are waited for and the
    /// WAL starts over from its beginning; a file grown past the limit (by a burst) is cut back to it.
    /// </summary>
    async Task CheckpointLoopAsync(CancellationToken stop)
    {
        try
        {
            await using var c = await OpenAsync($"PRAGMA busy_timeout=0; PRAGMA journal_size_limit={WalRestartBytes};", stop);
            await using var passive = c.CreateCommand();
            passive.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            await using var restart = c.CreateCommand();
            restart.CommandText = "PRAGMA wal_checkpoint(RESTART);";
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(CheckpointInterval, stop);
                try { await CheckpointPassAsync(passive, restart, stop); }
                // Busy with another process's checkpoint, or the sync failed: try next time.
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException) { }
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <returns>true when the pass started the WAL over.</returns>
    async Task<bool> CheckpointPassAsync(SqliteCommand passive, SqliteCommand restart, CancellationToken stop)
    {
        var (_, frames, copied) = await CheckpointAsync(passive, stop);
        if ((long)frames * FrameBytes <= WalRestartBytes) return false;
        // Catch up off the lock first: each pass is shorter than the one before, so the hold copies
        // only the little the last pass missed.
        for (var pass = 0; pass < CatchUpPasses && frames - copied > RestartLeftFrames; pass++)
            (_, frames, copied) = await CheckpointAsync(passive, stop);
        if (frames - copied > RestartLeftFrames) return false;
        // A pass that writers outran never syncs the database file, so the restart's own sync would
        // flush every page copied since the last one while writes are held: sync them first.
        _files.FlushToDisk();
        return await RestartWalAsync(restart, stop);
    }

    /// <summary>One pass of the background checkpoint, now (for tests).</summary>
    internal async Task<bool> CheckpointNowAsync()
    {
        await using var c = await OpenAsync($"PRAGMA busy_timeout=0; PRAGMA journal_size_limit={WalRestartBytes};", CancellationToken.None);
        await using var passive = c.CreateCommand();
        passive.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        await using var restart = c.CreateCommand();
        restart.CommandText = "PRAGMA wal_checkpoint(RESTART);";
        return await CheckpointPassAsync(passive, restart, CancellationToken.None);
    }

    /// <returns>The checkpoint's row: busy (1 when a reader or another process kept it from finishing), WAL frames, frames copied.</returns>
    static async Task<(int Busy, int Frames, int Copied)> CheckpointAsync(SqliteCommand checkpoint, CancellationToken stop)
    {
        await using var r = await checkpoint.ExecuteReaderAsync(stop);
        return await r.ReadAsync(stop) ? (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)) : (1, 0, 0);
    }

    async Task<bool> RestartWalAsync(SqliteCommand restart, CancellationToken stop)
    {
        await _writeLock.WaitAsync(stop);
        var held = Stopwatch.StartNew();
        try
        {
            // No busy handler (its sleeps grow to tens of ms): readers that began before the copy end
            // within a millisecond or two, so look again often and give up soon; the next pass tries again.
            while (true)
            {
                if ((await CheckpointAsync(restart, stop)).Busy == 0)
                {
                    Interlocked.Increment(ref _walRestarts);
                    return true;
                }
                if (held.Elapsed > RestartWait) return false;
                Thread.Sleep(0);
            }
        }
        finally
        {
            Volatile.Write(ref _lastHoldTicks, held.ElapsedTicks);
            _writeLock.Release();
        }
    }

    long _walRestarts, _lastHoldTicks;

    /// <summary>How many times the background checkpoint has started the WAL over (for tests and load runs).</summary>
    public long WalRestarts => Interlocked.Read(ref _walRestarts);

    /// <summary>How long the last restart held this process's writes, in stopwatch ticks (for load runs).</summary>
    public long LastWalHoldTicks => Volatile.Read(ref _lastHoldTicks);

    public override Task<bool> UpdateProgressAsync(int id, int codigo, ProgressUpdate u, CancellationToken ct = default) =>
        _updates.UpdateAsync(id, codigo, u);

    protected override object StoredDatos(string datos) => SqliteGameData.Pack(datos);

    protected override string DatosOf(object stored) => SqliteGameData.Unpack(stored);

    // Writers take turns (in this process by the lock, between processes by SQLite's own), so one counter
    // is the change mark: a write stamps its rows with the counter as it stands, and a board's reload moves
    // the counter on, in a write of its own, before it reads. Every write stamped below the new value had
    // committed by then, and every later one is stamped with it or more. Moved by the reloads (one every
    // few seconds a console), not by every write: an update writes its row's page and nothing more.
    protected override string ChangeStamp => "(SELECT n FROM change_counter)";

    // The same read with the columns taken from the statement itself: through the reader's typed getters
    // each value cost several times the call, and a board reads some 50,000 of them. Compiled optimised
    // from its first call (it runs once every few seconds a console).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override Task ReadBoardRowsAsync(DbConnection c, int codigo, long since, List<BoardKey> all, List<ParticipantRecord> changed, CancellationToken ct)
    {
        using var cmd = (SqliteCommand)Command(c, BoardRowsSql, ("codigo", codigo), ("since", since));
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var row = r.Handle!;
            var (id, puntos, seq) = (raw.sqlite3_column_int(row, 0), raw.sqlite3_column_int(row, 2), raw.sqlite3_column_int64(row, 3));
            var at = -1;
            if (raw.sqlite3_column_type(row, 4) != raw.SQLITE_NULL)
            {
                at = changed.Count;
                changed.Add(new ParticipantRecord(id, codigo, raw.sqlite3_column_text(row, 4).utf8_to_string(), raw.sqlite3_column_text(row, 5).utf8_to_string(),
                    raw.sqlite3_column_int(row, 6), raw.sqlite3_column_int(row, 7), puntos, "", 0, "") { Seq = seq });
            }
            all.Add(new BoardKey(id, raw.sqlite3_column_int(row, 1), puntos, seq, at));
        }
        return Task.CompletedTask;
    }

    protected override Task<long> NextChangeMarkAsync(DbConnection reader, CancellationToken ct) =>
        WriteAsync(async c =>
        {
            await using var cmd = Command(c, "UPDATE change_counter SET n = n + 1 RETURNING n");
            return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
        }, ct);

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

    // The ranking's sorts stay in memory (no index serves them; the board sorts a course's rows with their game data).
    Task<SqliteConnection> OpenAsync(CancellationToken ct) => OpenAsync($"PRAGMA busy_timeout={BusyTimeoutMs}; PRAGMA temp_store=MEMORY;", ct);

    // WAL is a property of the file, set once by the writer. synchronous=NORMAL is safe in WAL (a
    // process crash loses no committed transaction, a power cut at most the last ones) and keeps
    // each commit free of an fsync.
    Task<SqliteConnection> OpenWriterAsync(CancellationToken ct) =>
        OpenAsync($"PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit={WalRestartBytes}; PRAGMA busy_timeout={BusyTimeoutMs};", ct);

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
        await _updates.DisposeAsync();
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
            _files.Dispose();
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
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash TEXT NOT NULL PRIMARY KEY,
            usuario TEXT NOT NULL REFERENCES trainers (usuario),
            expires_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires_at);
        CREATE TABLE IF NOT EXISTS removed_participants (
            id INTEGER NOT NULL PRIMARY KEY,
            codigo INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS ended_classes (
            codigo INTEGER NOT NULL PRIMARY KEY);
        CREATE TABLE IF NOT EXISTS change_counter (
            one INTEGER NOT NULL PRIMARY KEY CHECK (one = 1),
            n INTEGER NOT NULL);
        INSERT OR IGNORE INTO change_counter (one, n) VALUES (1, 1);
        """;
}
