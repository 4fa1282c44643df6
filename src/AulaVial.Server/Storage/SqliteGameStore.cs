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

    readonly string _connectionString;
    readonly SemaphoreSlim _writeLock = new(1, 1);
    SqliteConnection? _writer;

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
            await tx.CommitAsync(ct);
        }
        finally { _writeLock.Release(); }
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
        OpenAsync($"PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout={BusyTimeoutMs};", ct);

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
        await _writeLock.WaitAsync();
        try
        {
            if (_writer is not null)
            {
                await _writer.DisposeAsync();
                _writer = null;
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
        """;
}
