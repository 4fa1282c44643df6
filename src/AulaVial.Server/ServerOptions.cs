namespace AulaVial.Server;

/// <summary>How to start a server. Unset values fall back to the environment, then to defaults.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder of the SQLite file, the generated seal secret and the logs.
    /// Null: <c>AULAVIAL_DATA_DIR</c>, else the user's local application data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>A SQLite file path or a PostgreSQL connection string (one with a Host).
    /// Null: <c>AULAVIAL_DATABASE</c>, else a SQLite file in <see cref="DataDir"/>.</summary>
    public string? Database { get; set; }

    /// <summary>Addresses to listen on, separated by ';'. The default takes a free loopback port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>The shared seal secret. Null: <c>AULAVIAL_SEAL_SECRET</c>, else generated on first
    /// start and kept in <see cref="DataDir"/>.</summary>
    public string? SealSecret { get; set; }

    /// <summary>Creates the demo trainer and two courses, one with the demo code 47205839.</summary>
    public bool SeedDemo { get; set; }

    /// <summary>The demo trainer's password. Null: <c>AULAVIAL_DEMO_PASSWORD</c>, else generated
    /// once and printed once.</summary>
    public string? DemoPassword { get; set; }

    /// <summary>PostgreSQL connections this process keeps at most. Null: <c>AULAVIAL_DB_POOL_SIZE</c>, else 20.</summary>
    public int? DbPoolSize { get; set; }

    /// <summary>How long a course's short player list is shared before it is read again (default 1 s). Zero reads it for every request.</summary>
    public TimeSpan? ShortListLifetime { get; set; }

    /// <summary>Optional sink for the server's log lines (they also go to a file in the data folder).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>PostgreSQL's limit on one statement, lock waits included (null: 5 s; tests shorten it).</summary>
    internal TimeSpan? DbStatementTimeout { get; set; }

    /// <summary>The memory request bodies being read may hold (null: the defaults; tests shrink it).</summary>
    internal Hosting.RequestBodyMemory? BodyMemory { get; set; }

    /// <summary>Size at which a log file rolls over to the next, and the most the log folder holds (tests shrink them).</summary>
    internal long LogFileBytes { get; set; } = Hosting.DailyLogFile.DefaultMaxFileBytes;
    internal long LogTotalBytes { get; set; } = Hosting.DailyLogFile.DefaultMaxTotalBytes;

    /// <summary>Allows plain HTTP on addresses other than loopback (<c>AULAVIAL_ALLOW_HTTP=1</c> does too).</summary>
    public bool AllowPlainHttp { get; set; }

    /// <summary>Clock for sessions, login limits and creation times; tests pass a manual one.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>
    /// Opens the class to the room's network at start: HTTPS on every interface at <see cref="LanPort"/>
    /// with the class certificate, announced over multicast DNS. Without it nothing leaves the machine.
    /// </summary>
    public bool Lan { get; set; }

    /// <summary>The HTTPS port of the room's network (0: any free one).</summary>
    public int LanPort { get; set; } = AulaVial.Protocol.ClassService.DefaultLanPort;

    /// <summary>The name devices show the class server by.</summary>
    public string DisplayName { get; set; } = DefaultDisplayName();

    /// <summary>"Clase de &lt;host name&gt;".</summary>
    public static string DefaultDisplayName() => "Clase de " + System.Net.Dns.GetHostName();

    /// <summary>ASP.NET command-line settings (for example Kestrel certificate settings).</summary>
    public string[]? Args { get; set; }
}
