using AulaVial.Server.Hosting;
using AulaVial.Server.Security;
using AulaVial.Server.Storage;

namespace AulaVial.Server;

/// <summary>What the endpoints share: the store, the seal secret, the clock and the trainer security pieces.</summary>
public sealed class ServerContext(IGameStore store, string sealSecret, TimeProvider clock, RequestBodyMemory? bodyMemory = null)
{
    /// <summary>The memory every request body being read shares.</summary>
    public RequestBodyMemory BodyMemory { get; } = bodyMemory ?? new();

    public IGameStore Store { get; } = store;
    public string SealSecret { get; } = sealSecret;
    public TimeProvider Clock { get; } = clock;
    public TrainerPasswords Passwords { get; } = new();
    public LoginThrottle Throttle { get; } = new(clock);
    public TrainerSessions Sessions { get; } = new(store, clock);

    /// <summary>Misses of one address before its course-code lookups wait: a room mistyping its code now and then never gets there.</summary>
    public const int FreeCodeMisses = 100;

    /// <summary>Misses of one address before its player-id lookups wait: devices ask only for ids the server gave them.</summary>
    public const int FreeIdMisses = 50;

    /// <summary>Player requests naming a course code that names no course.</summary>
    public MissThrottle CodeLookups { get; } = new(clock, FreeCodeMisses);

    /// <summary>Player requests naming a participant id that names nobody.</summary>
    public MissThrottle IdLookups { get; } = new(clock, FreeIdMisses);

    /// <summary>Wrong course codes given when asking for the room's seal secret.</summary>
    public WrongCodeLimit WrongCodes { get; } = new(clock);

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, SampledLog> _samplers = new();

    /// <summary>The bounded log of one kind of event a client or an outage can repeat at will, shared by every endpoint.</summary>
    public SampledLog LogSampler(Microsoft.Extensions.Logging.ILogger logger, string what) =>
        _samplers.GetOrAdd(what, w => new SampledLog(logger, Clock, w));

    /// <summary>Creation times as the records carry them: UTC, "yyyy-MM-dd HH:mm:ss".</summary>
    public string NowText() => Clock.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
}
