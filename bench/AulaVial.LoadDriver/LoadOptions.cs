using System.Globalization;
using System.Net;

namespace AulaVial.LoadDriver;

/// <summary>Command-line settings of one load run. Every loop is bounded by these numbers.</summary>
sealed record LoadOptions
{
    public string Mode { get; init; } = "updates";     // updates | class | saturate
    public double ListRate { get; init; } = 670;       // class: player-list polls per second (10,000 hubs every 15 s)
    public double BoardPeriod { get; init; } = 5;      // class: seconds between board reloads of the console
    public string Board { get; init; } = "changes";    // class: the console's reload: "changes" since its last answer (as the game asks), or the "whole" list
    public double P99GoalMs { get; init; } = 25;       // saturate: a rate is held while p99 stays within this
    public string? Trainer { get; init; }              // with --url: the course's trainer (password in AULAVIAL_PASSWORD)
    public string? WalFile { get; init; }              // with --url on SQLite: the WAL file to watch
    public int Players { get; init; } = 10_000;
    public double Rate { get; init; } = 1250;          // updates per second
    public double TrivialRate { get; init; } = 50;     // posts to the bare endpoint per second, same run
    public double DurationSeconds { get; init; } = 60;
    public double WarmupSeconds { get; init; } = 5;
    public int MaxInFlight { get; init; } = 2000;      // beyond this a due request is dropped and counted
    public int Connections { get; init; } = 256;
    public int DatosBytes { get; init; } = 2000;       // approximate size of each update's game data
    public string? Url { get; init; }                  // an already running server on loopback
    public string? Secret { get; init; }
    public int? Course { get; init; }                  // existing course to sign players in to, with --url
    public string? Database { get; init; }             // store of the in-process server (default: SQLite in a temp folder)

    public const int MaxPlayers = 200_000;
    public const double MaxRate = 20_000;
    public const double MaxDuration = 600;

    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            double Num() => double.Parse(Next(), CultureInfo.InvariantCulture);
            o = args[i] switch
            {
                "--mode" => o with { Mode = Next() },
                "--list-rate" => o with { ListRate = Num() },
                "--board-period" => o with { BoardPeriod = Num() },
                "--board" => o with { Board = Next() },
                "--p99-goal" => o with { P99GoalMs = Num() },
                "--trainer" => o with { Trainer = Next() },
                "--wal-file" => o with { WalFile = Next() },
                "--players" => o with { Players = (int)Num() },
                "--rate" => o with { Rate = Num() },
                "--trivial-rate" => o with { TrivialRate = Num() },
                "--duration" => o with { DurationSeconds = Num() },
                "--warmup" => o with { WarmupSeconds = Num() },
                "--max-inflight" => o with { MaxInFlight = (int)Num() },
                "--connections" => o with { Connections = (int)Num() },
                "--datos-bytes" => o with { DatosBytes = (int)Num() },
                "--url" => o with { Url = Next() },
                "--secret" => o with { Secret = Next() },
                "--course" => o with { Course = (int)Num() },
                "--database" => o with { Database = Next() },
                _ => throw new ArgumentException($"Unknown option {args[i]}"),
            };
        }
        o.Check();
        return o;
    }

    void Check()
    {
        if (Mode is not ("updates" or "class" or "saturate")) throw new ArgumentException("--mode is updates, class or saturate");
        if (ListRate is < 0 or > MaxRate) throw new ArgumentException($"--list-rate is up to {MaxRate}/s");
        if (Board is not ("changes" or "whole")) throw new ArgumentException("--board is changes or whole");
        if (BoardPeriod is < 1 or > MaxDuration) throw new ArgumentException($"--board-period is 1..{MaxDuration} s");
        if (Mode == "class" && Url is not null && Trainer is null) throw new ArgumentException("--mode class with --url needs --trainer");
        if (Players is < 1 or > MaxPlayers) throw new ArgumentException($"--players is 1..{MaxPlayers}");
        if (Rate is <= 0 or > MaxRate || TrivialRate is < 0 or > MaxRate) throw new ArgumentException($"rates are up to {MaxRate}/s");
        if (DurationSeconds is <= 0 or > MaxDuration || WarmupSeconds is < 0 or > MaxDuration)
            throw new ArgumentException($"durations are up to {MaxDuration} s");
        if (Url is not null)
        {
            // Load goes to this machine only.
            var host = new Uri(Url).Host;
            var loopback = host == "localhost" || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
            if (!loopback) throw new ArgumentException("--url must be a loopback address");
            if (Secret is null || Course is null) throw new ArgumentException("--url needs --secret and --course");
        }
    }
}
