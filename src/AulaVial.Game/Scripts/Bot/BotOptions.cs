using AulaVial.Network;

namespace AulaVial.Bot;

/// <summary>How a group of simulated players runs.</summary>
public sealed class BotOptions
{
    /// <summary>The rounds a simulated player can play: the question rounds and the simulator.</summary>
    public static readonly IReadOnlySet<int> PlayableRounds = new HashSet<int> { 0, 1, 2, 3 };

    /// <summary>The course's access code, typed as a person would.</summary>
    public required string Code { get; init; }

    /// <summary>The nickname; with <see cref="Count"/> each player gets it followed by its number.</summary>
    public required string Nick { get; init; }

    /// <summary>Number of players; null means one player with the nickname as given.</summary>
    public int? Count { get; init; }

    /// <summary>Seed of the answering strategy; player k (from 0) uses Seed + k.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Keep real time instead of running the clock as fast as the machine allows.</summary>
    public bool RealTime { get; init; }

    /// <summary>With <see cref="RealTime"/>, game seconds per wall second (1 keeps a person's pace; a rehearsal's test runs faster).
    /// It may change while the players run: it paces the frames from then on.</summary>
    public double Speed { get; set; } = 1;

    /// <summary>Where the backend is.</summary>
    public required ClientSettings Settings { get; init; }

    /// <summary>Makes each player's HTTP transport (a class found on the room's network is pinned); null: the usual one.</summary>
    public Func<AulaVial.Engine.IHttpTransport>? Transport { get; init; }

    /// <summary>The rounds to play, in index order; a player ends once all of them are done.</summary>
    public IReadOnlySet<int> Rounds { get; init; } = PlayableRounds;

    /// <summary>Real time between two checks whether a closed round has opened.</summary>
    public TimeSpan HubCheckEvery { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Length of one frame of game time.</summary>
    public float FrameTime { get; init; } = 1f / 30f;

    /// <summary>
    /// Scenes the players' hosts build instead of the game's own, by name: a rehearsal or a test
    /// can stand in for a scene still to come (the brake test before the circuit, say).
    /// </summary>
    public IReadOnlyDictionary<string, Action<AulaVial.Engine.Scene>> SceneOverrides { get; init; } =
        new Dictionary<string, Action<AulaVial.Engine.Scene>>();

    /// <summary>The players' nicknames as given, instead of <see cref="Nick"/> numbered.</summary>
    public IReadOnlyList<string>? Names { get; init; }

    /// <summary>Called from a player's thread once it is in the course, with its nickname and id.</summary>
    public Action<string, int>? SignedIn { get; init; }

    /// <summary>The players' threads' priority: below normal when they share a process with a window.</summary>
    public ThreadPriority Priority { get; init; } = ThreadPriority.Normal;

    /// <summary>Where the players' lines go (one call per line, from the players' threads).</summary>
    public Action<string> Output { get; init; } = Console.WriteLine;

    /// <summary>The nicknames of the players, in order.</summary>
    public IReadOnlyList<string> Nicknames() =>
        Names is { } names ? names
        : Count is int k
            ? Enumerable.Range(1, k).Select(i => Nick + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList()
            : [Nick];
}

/// <summary>How one simulated player ended.</summary>
public sealed record BotResult(string Nick, int Points, IReadOnlyList<int> FinishedRounds, bool Stopped, string? Error)
{
    public bool Failed => Error is not null;
}

/// <summary>How the whole group ended; <see cref="ExitCode"/> is 0 unless a player failed.</summary>
public sealed record BotReport(IReadOnlyList<BotResult> Players)
{
    public int ExitCode => Players.Any(p => p.Failed) ? 1 : 0;
}
