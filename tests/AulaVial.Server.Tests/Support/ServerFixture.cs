using System.Collections.Concurrent;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Tests.Support;

/// <summary>
/// One real server on a free loopback port over a private database, shared by the tests of one class,
/// with two trainers: Ana and Luis. Tests make their own courses so they do not see each other's data.
/// </summary>
public abstract class ServerFixture(StoreKind kind) : IAsyncLifetime
{
    public const string Secret = "s3cr3t-shared-23-chars!";
    public const string Ana = "profe.ana";
    public const string AnaPassword = "ana-password-1";
    public const string Luis = "profe.luis";
    public const string LuisPassword = "luis-password-2";

    TestDatabase? _db;
    AulaVialServer? _server;
    ProtocolClient? _ana, _luis, _player;
    int _courseSeq;

    public StoreKind Kind { get; } = kind;
    public ConcurrentQueue<string> Log { get; } = new();
    public ManualClock Clock { get; } = new();
    public AulaVialServer Server => _server ?? throw new InvalidOperationException("Server not started.");
    public IGameStore Store => Server.Store;

    /// <summary>A client with Ana's session.</summary>
    public ProtocolClient AnaClient => _ana ??= LoggedIn(Ana, AnaPassword);

    /// <summary>A client with Luis's session.</summary>
    public ProtocolClient LuisClient => _luis ??= LoggedIn(Luis, LuisPassword);

    /// <summary>A player's client: no session.</summary>
    public ProtocolClient Player => _player ??= NewClient();

    public async Task InitializeAsync()
    {
        if (TestDatabase.Unavailable(Kind) is not null) return;
        _db = await TestDatabase.CreateAsync(Kind);
        _server = await AulaVialServer.StartAsync(new ServerOptions
        {
            DataDir = _db.DataDir,
            Database = _db.Database,
            SealSecret = Secret,
            Log = Log.Enqueue,
            Clock = Clock,
        });
        await Server.Trainers.AddAsync(Ana, AnaPassword);
        await Server.Trainers.AddAsync(Luis, LuisPassword);
    }

    public ProtocolClient NewClient() => new(Server.BaseUrl, Server.SealSecret);

    static int _addressSeq;

    /// <summary>A client that connects from a loopback address of its own (127.0.x.y): the server counts it as another device's address.</summary>
    public ProtocolClient ClientOfItsOwnAddress()
    {
        var n = Interlocked.Increment(ref _addressSeq);
        return new(Server.BaseUrl, Server.SealSecret, new System.Net.IPAddress([127, 0, (byte)(1 + n / 250), (byte)(2 + n % 250)]));
    }

    /// <summary>A new course of the trainer (Ana by default).</summary>
    public async Task<int> NewCourseAsync(string trainer = Ana) =>
        (await Server.Courses.AddAsync(trainer, "2026-03-0" + (Interlocked.Increment(ref _courseSeq) % 9 + 1), "Curso de prueba")).Codigo;

    /// <summary>Signs a player in to a course through the protocol and returns the new participant's id.</summary>
    public async Task<int> NewPlayerAsync(int codigo, string apodo, string avatar = "avatar_01")
    {
        var answer = await Player.PostAsync("api/user/create/", codigo.ToString(),
            ("codigo", codigo.ToString()), ("apodo", apodo), ("avatar", avatar), ("datos", "{}"));
        answer.AssertOk();
        return answer.Data.GetProperty("participante").GetProperty("id").GetInt32();
    }

    ProtocolClient LoggedIn(string user, string password)
    {
        var client = NewClient();
        client.LoginAsync(user, password).GetAwaiter().GetResult().AssertOk();
        return client;
    }

    public async Task DisposeAsync()
    {
        _ana?.Dispose();
        _luis?.Dispose();
        _player?.Dispose();
        if (_server is not null) await _server.DisposeAsync();
        if (_db is not null) await _db.DisposeAsync();
    }
}

public sealed class SqliteServer() : ServerFixture(StoreKind.Sqlite);

public sealed class PostgresServer() : ServerFixture(StoreKind.Postgres);

/// <summary>Base of the HTTP test classes: hands out the fixture, skipping when its store is missing here.</summary>
public abstract class ServerTests(ServerFixture fixture)
{
    protected ServerFixture F
    {
        get
        {
            TestDatabase.SkipUnlessAvailable(fixture.Kind);
            return fixture;
        }
    }
}
