using System.Collections.Concurrent;

namespace AulaVial.Server.Tests.Support;

/// <summary>A server of its own for one test, over a private database; can be restarted on the same data.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    readonly TestDatabase _db;
    readonly Action<ServerOptions>? _configure;

    RunningServer(TestDatabase db, Action<ServerOptions>? configure)
    {
        _db = db;
        _configure = configure;
    }

    public AulaVialServer Server { get; private set; } = null!;
    public ManualClock Clock { get; } = new();
    public ConcurrentQueue<string> Log { get; } = new();
    public TestDatabase Database => _db;

    public static async Task<RunningServer> StartAsync(StoreKind kind, Action<ServerOptions>? configure = null)
    {
        TestDatabase.SkipUnlessAvailable(kind);
        var running = new RunningServer(await TestDatabase.CreateAsync(kind), configure);
        running.Server = await AulaVialServer.StartAsync(running.Options());
        return running;
    }

    /// <summary>Stops the server and starts a new one on the same data folder and database.</summary>
    public async Task RestartAsync()
    {
        await Server.DisposeAsync();
        Server = await AulaVialServer.StartAsync(Options());
    }

    /// <summary>A second server process's worth: another server on the same database, at once.</summary>
    public Task<AulaVialServer> StartAnotherAsync() => AulaVialServer.StartAsync(Options());

    public ProtocolClient NewClient() => new(Server.BaseUrl, Server.SealSecret);

    ServerOptions Options()
    {
        var options = new ServerOptions { DataDir = _db.DataDir, Database = _db.Database, Clock = Clock, Log = Log.Enqueue };
        _configure?.Invoke(options);
        return options;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        await _db.DisposeAsync();
    }
}
