namespace AulaVial.Server.Storage;

/// <summary>
/// Syncs the database file and its WAL to disk from outside SQLite, so the background checkpoint can
/// do it before it holds writes. The database file stays open until every SQLite connection of the
/// process is closed: closing a descriptor drops the process's POSIX locks on that file, SQLite's
/// included. SQLite locks nothing in the WAL file, so that one is opened for each sync.
/// </summary>
sealed class SqliteFileSync(string databasePath) : IDisposable
{
    FileStream? _database;

    public void FlushToDisk()
    {
        _database ??= Open(databasePath);
        _database.Flush(flushToDisk: true);
        var wal = databasePath + "-wal";
        if (!File.Exists(wal)) return;
        using var walFile = Open(wal);
        walFile.Flush(flushToDisk: true);
    }

    // Written to never; write access only because a sync needs it.
    static FileStream Open(string path) =>
        new(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    public void Dispose()
    {
        _database?.Dispose();
        _database = null;
    }
}
