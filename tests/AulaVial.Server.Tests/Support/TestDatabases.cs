using Npgsql;

namespace AulaVial.Server.Tests.Support;

public enum StoreKind { Sqlite, Postgres }

/// <summary>
/// A private database for one fixture: a SQLite file in a temp folder, or a fresh PostgreSQL schema
/// (dropped afterwards) in the database named by AULAVIAL_TEST_POSTGRES.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    readonly string? _adminConnectionString;
    readonly string? _schema;

    TestDatabase(string dataDir, string database, string? adminConnectionString, string? schema)
    {
        DataDir = dataDir;
        Database = database;
        _adminConnectionString = adminConnectionString;
        _schema = schema;
    }

    /// <summary>A temp folder for the server's secret and logs (and the SQLite file).</summary>
    public string DataDir { get; }

    /// <summary>The database setting to hand to the server.</summary>
    public string Database { get; }

    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable("AULAVIAL_TEST_POSTGRES") is { Length: > 0 } cs ? cs : null;

    /// <summary>Why this kind cannot run here, or null. With AULAVIAL_REQUIRE_ALL=1 a missing PostgreSQL is a failure, not a skip.</summary>
    public static string? Unavailable(StoreKind kind)
    {
        if (kind == StoreKind.Sqlite || PostgresConnectionString is not null) return null;
        if (Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1")
            throw new InvalidOperationException("AULAVIAL_REQUIRE_ALL=1 but AULAVIAL_TEST_POSTGRES is not set.");
        return "AULAVIAL_TEST_POSTGRES is not set";
    }

    /// <summary>Skips the calling test when the kind is missing here (fails instead under AULAVIAL_REQUIRE_ALL=1).</summary>
    public static void SkipUnlessAvailable(StoreKind kind)
    {
        var why = Unavailable(kind);
        Skip.If(why is not null, why);
    }

    public static async Task<TestDatabase> CreateAsync(StoreKind kind)
    {
        var dataDir = Directory.CreateTempSubdirectory("aulavial-test-").FullName;
        if (kind == StoreKind.Sqlite)
            return new TestDatabase(dataDir, Path.Combine(dataDir, "aulavial.db"), null, null);

        var admin = PostgresConnectionString ?? throw new InvalidOperationException("No PostgreSQL configured.");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var scoped = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ToString();
        return new TestDatabase(dataDir, scoped, admin, schema);
    }

    public async ValueTask DisposeAsync()
    {
        if (_adminConnectionString is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(_adminConnectionString);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
