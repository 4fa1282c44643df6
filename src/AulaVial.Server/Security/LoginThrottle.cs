namespace AulaVial.Server.Security;

/// <summary>
/// Limits failed trainer logins per user name and per client address within a sliding window. While a
/// key is over its limit every login for it is refused, the right password included, so guessing
/// cannot go on. An attempt takes its slot before its password is checked: checks wait their turn,
/// and a burst of simultaneous logins would otherwise all pass the limit before the first failure
/// was counted. Kept in memory of this process: each server process of a shared database counts on
/// its own.
/// </summary>
public sealed class LoginThrottle(TimeProvider clock)
{
    public const int MaxFailuresPerUser = 10;
    public const int MaxFailuresPerAddress = 20;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);

    // Bounds memory against floods of made-up user names; idle keys are dropped first.
    const int MaxKeys = 100_000;

    readonly Lock _lock = new();
    readonly Dictionary<string, Attempts> _keys = new(StringComparer.Ordinal);

    /// <summary>Takes a slot for one login; null when the user or the address is over its limit.</summary>
    /// <remarks>Disposing the attempt without an outcome gives the slot back (the check did not happen).</remarks>
    public LoginAttempt? TryBegin(string usuario, string address)
    {
        lock (_lock)
        {
            var since = clock.GetUtcNow() - Window;
            if (_keys.Count >= MaxKeys) Prune(since);
            var user = Get(UserKey(usuario));
            var host = Get(AddressKey(address));
            if (user.Count(since) >= MaxFailuresPerUser || host.Count(since) >= MaxFailuresPerAddress) return null;
            user.InFlight++;
            host.InFlight++;
            return new LoginAttempt(this, usuario, address);
        }
    }

    internal void End(string usuario, string address, bool? succeeded)
    {
        lock (_lock)
        {
            var now = clock.GetUtcNow();
            var user = Get(UserKey(usuario));
            var host = Get(AddressKey(address));
            user.InFlight--;
            host.InFlight--;
            if (succeeded == false)
            {
                user.Add(now, MaxFailuresPerUser);
                host.Add(now, MaxFailuresPerAddress);
            }
            // A successful login clears the user's count; the address keeps its own.
            else if (succeeded == true) user.Clear();
        }
    }

    static string UserKey(string usuario) => "u:" + usuario;
    static string AddressKey(string address) => "a:" + address;

    Attempts Get(string key)
    {
        if (!_keys.TryGetValue(key, out var a)) _keys[key] = a = new Attempts();
        return a;
    }

    void Prune(DateTimeOffset since)
    {
        foreach (var (key, a) in _keys.ToList())
            if (a.InFlight == 0 && a.Count(since) == 0) _keys.Remove(key);
    }

    /// <summary>One key's recent failures (at most as many as its limit) and its attempts still being checked.</summary>
    sealed class Attempts
    {
        readonly Queue<DateTimeOffset> _failures = new();

        public int InFlight;

        public void Add(DateTimeOffset at, int keep)
        {
            _failures.Enqueue(at);
            while (_failures.Count > keep) _failures.Dequeue();
        }

        public void Clear() => _failures.Clear();

        /// <summary>Failures inside the window plus attempts whose check has not finished.</summary>
        public int Count(DateTimeOffset since)
        {
            while (_failures.Count > 0 && _failures.Peek() <= since) _failures.Dequeue();
            return _failures.Count + InFlight;
        }
    }
}

/// <summary>A login holding its slot in the throttle until its outcome is known.</summary>
public sealed class LoginAttempt : IDisposable
{
    readonly LoginThrottle _throttle;
    readonly string _usuario, _address;
    bool _ended;

    internal LoginAttempt(LoginThrottle throttle, string usuario, string address)
    {
        _throttle = throttle;
        _usuario = usuario;
        _address = address;
    }

    public void Failed() => End(false);

    public void Succeeded() => End(true);

    public void Dispose() => End(null);

    void End(bool? succeeded)
    {
        if (_ended) return;
        _ended = true;
        _throttle.End(_usuario, _address, succeeded);
    }
}
