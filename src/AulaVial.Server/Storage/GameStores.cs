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
    public static async Task<IGameStore> OpenAsync(string database, CancellationToken ct = default)
    {
        IGameStore store = IsPostgres(database) ? new PostgresGameStore(database) : new SqliteGameStore(database);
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
