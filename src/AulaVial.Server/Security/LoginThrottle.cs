using System.Collections.Concurrent;

namespace AulaVial.Server.Security;

/// <summary>
/// Limits failed trainer logins per user name and per client address within a sliding window. While a
/// key is over its limit every login for it is refused, the right password included, so guessing
/// cannot go on. Kept in memory of this process: each server process of a shared database counts on
/// its own.
/// </summary>
public sealed class LoginThrottle(TimeProvider clock)
{
    public const int MaxFailuresPerUser = 10;
    public const int MaxFailuresPerAddress = 20;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);

    // Bounds memory against floods of made-up user names; stale keys are dropped first.
    const int MaxKeys = 100_000;

    readonly ConcurrentDictionary<string, Failures> _failures = new(StringComparer.Ordinal);

    public bool IsBlocked(string usuario, string address) =>
        Count(UserKey(usuario)) >= MaxFailuresPerUser || Count(AddressKey(address)) >= MaxFailuresPerAddress;

    public void RecordFailure(string usuario, string address)
    {
        if (_failures.Count >= MaxKeys) Prune();
        Add(UserKey(usuario), MaxFailuresPerUser);
        Add(AddressKey(address), MaxFailuresPerAddress);
    }

    /// <summary>A successful login clears the user's count; the address keeps its own.</summary>
    public void RecordSuccess(string usuario) => _failures.TryRemove(UserKey(usuario), out _);

    static string UserKey(string usuario) => "u:" + usuario;
    static string AddressKey(string address) => "a:" + address;

    int Count(string key)
    {
        if (!_failures.TryGetValue(key, out var f)) return 0;
        lock (f) return f.CountSince(clock.GetUtcNow() - Window);
    }

    void Add(string key, int keep)
    {
        var f = _failures.GetOrAdd(key, _ => new Failures());
        lock (f) f.Add(clock.GetUtcNow(), keep);
    }

    void Prune()
    {
        var since = clock.GetUtcNow() - Window;
        foreach (var (key, f) in _failures)
        {
            bool stale;
            lock (f) stale = f.CountSince(since) == 0;
            if (stale) _failures.TryRemove(key, out _);
        }
    }

    /// <summary>Times of the latest failures of one key, at most as many as its limit.</summary>
    sealed class Failures
    {
        readonly Queue<DateTimeOffset> _times = new();

        public void Add(DateTimeOffset at, int keep)
        {
            _times.Enqueue(at);
            while (_times.Count > keep) _times.Dequeue();
        }

        public int CountSince(DateTimeOffset since)
        {
            while (_times.Count > 0 && _times.Peek() <= since) _times.Dequeue();
            return _times.Count;
        }
    }
}
