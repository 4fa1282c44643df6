using Microsoft.Extensions.Logging;

namespace AulaVial.Server.Hosting;

/// <summary>
/// Logs a kind of event that a client or an outage can repeat at will (bad seals, store failures)
/// without letting it fill the disk: in each window the first few are logged in full, the rest only
/// counted, and the count is logged once the window has passed.
/// </summary>
public sealed class SampledLog(ILogger logger, TimeProvider clock, string what)
{
    public const int PerWindow = 10;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    readonly Lock _lock = new();
    DateTimeOffset _windowStart = DateTimeOffset.MinValue;
    int _inWindow;
    long _suppressed;

    /// <summary>Logs one event, unless this window has had its share (it is then counted).</summary>
    public void Log(LogLevel level, string message, params object?[] args)
    {
        long suppressed;
        lock (_lock)
        {
            var now = clock.GetUtcNow();
            suppressed = 0;
            if (now - _windowStart >= Window)
            {
                suppressed = _suppressed;
                _windowStart = now;
                _inWindow = 0;
                _suppressed = 0;
            }
            if (++_inWindow > PerWindow)
            {
                _suppressed++;
                return;
            }
        }
        if (suppressed > 0) LogSuppressed(suppressed);
#pragma warning disable CA2254 // the template is the caller's constant
        logger.Log(level, message, args);
#pragma warning restore CA2254
    }

    void LogSuppressed(long count) =>
        logger.LogWarning("{Count} more {What} in the last {Minutes} minute(s), not logged one by one", count, what, Window.TotalMinutes);
}
