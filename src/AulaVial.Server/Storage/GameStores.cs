using Npgsql;

namespace AulaVial.Server.Storage;

/// <summary>Chooses and opens the store a database setting names.</summary>
public static class GameStores
{
    /// <summary>The SQLite file name used inside the data folder when no database is set.</summary>
    public const string DefaultSqliteFileName = "aulavial.db";

    /// <summary>
    /// A setting naming a PostgreSQL server (a connection string with a Host) selects PostgreSQL;
    /// anything else is a SQLite file path.
    /// </summary>
    public static bool IsPostgres(string database)
    {
        if (!database.Contains('=')) return false;
        try
        {
            return !string.IsNullOrEmpty(new NpgsqlConnectionStringBuilder(database).Host);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Opens the store and creates its tables when missing.</summary>
    public static async Task<IGameStore> OpenAsync(string database, CancellationToken ct = default) =>
        await OpenAsync(database, PostgresGameStore.DefaultPoolSize, ct);

    /// <param name="poolSize">PostgreSQL connections kept at most (SQLite has no pool to size).</param>
    /// <param name="statementTimeout">PostgreSQL's limit on one statement (null: <see cref="PostgresGameStore.StatementTimeout"/>).</param>
    public static async Task<IGameStore> OpenAsync(string database, int poolSize, CancellationToken ct = default, TimeSpan? statementTimeout = null)
    {
        IGameStore store = IsPostgres(database) ? new PostgresGameStore(database, poolSize, statementTimeout) : new SqliteGameStore(database);
        try
        {
            await store.InitializeAsync(ct);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }
}
