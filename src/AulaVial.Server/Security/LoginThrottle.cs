namespace AulaVial.Server.Security;

/// <summary>
/// Slows failed trainer logins down gradually, per user name and per client address. The first few
/// failures of a key cost nothing; after them each failure makes the next login of that key wait a
/// delay that doubles with every further failure, up to <see cref="MaxDelay"/>. A login that comes
/// before its key's delay has passed is refused unchecked (with the seconds left), so a guessing
/// attack gets at most one guess a minute per user and per address; the right password works again
/// as soon as the delay is over, never minutes later. A success clears the user's failures (the
/// address keeps its own); a key forgets its failures after <see cref="Forget"/> without any.
/// An attempt takes its place before its password is checked and counts as a failure until its
/// outcome is known: checks wait their turn, and a burst of simultaneous logins would otherwise all
/// pass before the first failure was counted. Kept in memory of this process: each server process of
/// a shared database counts on its own. Time comes from the injected clock only.
/// </summary>
public sealed class LoginThrottle(TimeProvider clock)
{
    /// <summary>Failures of one user name before its logins start to wait.</summary>
    public const int FreeFailuresPerUser = 5;

    /// <summary>Failures from one address (several trainers may share a school's) before its logins start to wait.</summary>
    public const int FreeFailuresPerAddress = 10;

    /// <summary>The wait after the first failure past the free ones; each further failure doubles it.</summary>
    public static readonly TimeSpan FirstDelay = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait between two logins of one key.</summary>
    public static readonly TimeSpan MaxDelay = TimeSpan.FromSeconds(60);

    /// <summary>A key with no failure for this long starts again from none.</summary>
    public static readonly TimeSpan Forget = TimeSpan.FromMinutes(15);

    // Bounds memory against floods of made-up user names; idle keys are dropped first.
    const int MaxKeys = 100_000;

    readonly Lock _lock = new();
    readonly Dictionary<string, Attempts> _keys = new(StringComparer.Ordinal);

    /// <summary>The wait a key owes after <paramref name="failures"/> failures of which <paramref name="free"/> cost nothing.</summary>
    public static TimeSpan DelayAfter(int failures, int free)
    {
        if (failures < free) return TimeSpan.Zero;
        var doublings = Math.Min(failures - free, 30);
        var ticks = Math.Min(MaxDelay.Ticks, FirstDelay.Ticks * (1L << doublings));
        return TimeSpan.FromTicks(ticks);
    }

    /// <summary>Takes a place for one login; null when the user or the address still has to wait.</summary>
    /// <param name="retryAfter">When refused, how long until a login of the key that waits longest is taken.</param>
    /// <remarks>Disposing the attempt without an outcome gives the place back (the check did not happen).</remarks>
    public LoginAttempt? TryBegin(string usuario, string address, out TimeSpan retryAfter)
    {
        lock (_lock)
        {
            var now = clock.GetUtcNow();
            if (_keys.Count >= MaxKeys) Prune(now);
            var user = Get(UserKey(usuario), now);
            var host = Get(AddressKey(address), now);
            retryAfter = Max(user.Wait(now, FreeFailuresPerUser), host.Wait(now, FreeFailuresPerAddress));
            if (retryAfter > TimeSpan.Zero) return null;
            user.Begin(now);
            host.Begin(now);
            return new LoginAttempt(this, usuario, address);
        }
    }

    /// <summary>Takes a place for one login; null when the user or the address still has to wait.</summary>
    public LoginAttempt? TryBegin(string usuario, string address) => TryBegin(usuario, address, out _);

    internal void End(string usuario, string address, bool? succeeded)
    {
        lock (_lock)
        {
            var now = clock.GetUtcNow();
            var user = Get(UserKey(usuario), now);
            var host = Get(AddressKey(address), now);
            user.End(now, succeeded);
            host.End(now, succeeded);
            // A successful login clears the user's failures; the address keeps its own.
            if (succeeded == true) user.Failures = 0;
        }
    }

    static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    static string UserKey(string usuario) => "u:" + usuario;
    static string AddressKey(string address) => "a:" + address;

    Attempts Get(string key, DateTimeOffset now)
    {
        if (!_keys.TryGetValue(key, out var a)) _keys[key] = a = new Attempts();
        a.ForgetIfQuiet(now);
        return a;
    }

    void Prune(DateTimeOffset now)
    {
        foreach (var (key, a) in _keys.ToList())
        {
            a.ForgetIfQuiet(now);
            if (a.InFlight == 0 && a.Failures == 0) _keys.Remove(key);
        }
    }

    /// <summary>One key's failures in a row, its attempts still being checked, and when the last of either happened.</summary>
    sealed class Attempts
    {
        public int Failures;
        public int InFlight;
        DateTimeOffset _last = DateTimeOffset.MinValue;

        /// <summary>How long a new attempt must still wait: attempts being checked count as failures.</summary>
        public TimeSpan Wait(DateTimeOffset now, int free)
        {
            var due = DelayAfter(Failures + InFlight, free);
            if (due == TimeSpan.Zero) return TimeSpan.Zero;
            var left = _last + due - now;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }

        public void Begin(DateTimeOffset now)
        {
            InFlight++;
            _last = now;
        }

        public void End(DateTimeOffset now, bool? succeeded)
        {
            InFlight--;
            if (succeeded == false)
            {
                Failures++;
                _last = now;
            }
        }

        public void ForgetIfQuiet(DateTimeOffset now)
        {
            if (InFlight == 0 && Failures > 0 && now - _last >= Forget) Failures = 0;
        }
    }
}

/// <summary>A login holding its place in the throttle until its outcome is known.</summary>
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
