/*
 * Settles the values a server starts with, taking each from the options, then the environment,
 * then a default, with blank text counting as not set. Resolve settles the data folder first,
 * because the default database path and the secret file lie inside it, and it can write to disk:
 * it creates the folder and, when no secret is given, may create the secret file. ResolveDatabase
 * works from the environment alone and writes nothing.
 */
using System.Net;
using AulaVial.Protocol;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Hosting;

/// <summary>The settings a server runs with, after falling back from the options to the environment to defaults.</summary>
public sealed record ServerSettings(string DataDir, string Database, string SealSecret, string? DemoPassword, bool AllowPlainHttp)
{
    public const string SecretFileName = "seal-secret.txt";
    public const int GeneratedSecretLength = Seal.SecretLength;

    public static ServerSettings Resolve(ServerOptions options, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var dataDir = Path.GetFullPath(NonEmpty(options.DataDir) ?? NonEmpty(env("AULAVIAL_DATA_DIR")) ?? DefaultDataDir());
        OwnerOnly.CreateFolder(dataDir);
        var database = NonEmpty(options.Database) ?? NonEmpty(env("AULAVIAL_DATABASE"))
            ?? Path.Combine(dataDir, GameStores.DefaultSqliteFileName);
        // The ?? chain stops at the first value found, so the secret file is read or created only
        // when neither the option nor the variable gives a secret.
        var secret = NonEmpty(options.SealSecret) ?? NonEmpty(env("AULAVIAL_SEAL_SECRET")) ?? SecretFile.LoadOrCreate(Path.Combine(dataDir, SecretFileName));
        var demoPassword = NonEmpty(options.DemoPassword) ?? NonEmpty(env("AULAVIAL_DEMO_PASSWORD"));
        // Only the exact text "1" turns this on; "true" does not. The variable can't switch off
        // what the option has allowed.
        var allowHttp = options.AllowPlainHttp || env("AULAVIAL_ALLOW_HTTP") == "1";
        return new ServerSettings(dataDir, database, secret, demoPassword, allowHttp) { PoolSize = ResolvePoolSize(options, env) };
    }

    /// <summary>PostgreSQL connections this process keeps at most (keep it below the database's limit divided by the servers).</summary>
    public int PoolSize { get; init; } = PostgresGameStore.DefaultPoolSize;

    /// <summary>The pool setting: the option, else <c>AULAVIAL_DB_POOL_SIZE</c>, else the default.</summary>
    public static int ResolvePoolSize(ServerOptions options, Func<string, string?> env)
    {
        // A given option decides alone: 0 throws here instead of falling through to the variable
        // or the default.
        if (options.DbPoolSize is { } size) return size >= 1 ? size : throw BadPoolSize(size.ToString());
        var text = NonEmpty(env("AULAVIAL_DB_POOL_SIZE"));
        if (text is null) return PostgresGameStore.DefaultPoolSize;
        // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" throw, as do "0" and a
        // number too large for an int.
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n : throw BadPoolSize(text);
    }

    static ArgumentException BadPoolSize(string value) =>
        new($"AULAVIAL_DB_POOL_SIZE must be a whole number of at least 1, not '{value}'.");

    /// <summary>The database setting alone, for the commands (which need no secret).</summary>
    public static (string DataDir, string Database) ResolveDatabase(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var dataDir = Path.GetFullPath(NonEmpty(env("AULAVIAL_DATA_DIR")) ?? DefaultDataDir());
        return (dataDir, NonEmpty(env("AULAVIAL_DATABASE")) ?? Path.Combine(dataDir, GameStores.DefaultSqliteFileName));
    }

    public static string DefaultDataDir()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // GetFolderPath returns an empty string when the system has no such folder, for instance
        // for an account without a home; the data then goes beside the program.
        return string.IsNullOrEmpty(local)
            ? Path.Combine(AppContext.BaseDirectory, "aulavial-data")
            : Path.Combine(local, "AulaVial", "server");
    }

    /// <summary>True for http:// addresses that are not loopback, which must not carry trainer passwords in the clear.</summary>
    public static bool IsPlainHttpOffLoopback(string url)
    {
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = url["http://".Length..];
        var end = rest.IndexOf('/');
        var hostPort = end >= 0 ? rest[..end] : rest;
        string host;
        // An IPv6 host has colons of its own, so its brackets mark where it ends: "[::1]:5080"
        // gives "::1", while "localhost:5080" is cut at its last colon.
        if (hostPort.StartsWith('['))
        {
            var close = hostPort.IndexOf(']');
            host = close > 0 ? hostPort[1..close] : hostPort;
        }
        else
        {
            var colon = hostPort.LastIndexOf(':');
            host = colon >= 0 ? hostPort[..colon] : hostPort;
        }
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return false;
        return !(IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
