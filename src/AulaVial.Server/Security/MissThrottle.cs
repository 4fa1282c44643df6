namespace AulaVial.Server.Security;

/// <summary>
/// Slows down a client address that keeps asking for things that do not exist (course codes, player
/// ids), as failed logins are slowed: the first <see cref="FreeMisses"/> misses cost nothing; past
/// them each miss makes the address's next lookup wait a delay that doubles with every further miss,
/// up to <see cref="LoginThrottle.MaxDelay"/>. While it waits, every lookup of that kind from the
/// address is refused unchecked (answering a right guess and refusing a wrong one would still tell
/// them apart at full speed). Lookups that find what they ask for never count, so a room of devices
/// behind one address, all asking for their own course and their own ids, is never slowed.
/// Once an address is past its free misses, lookups still being answered count as misses until they
/// are known, so a burst cannot slip past its wait; before that a burst gets
/// <see cref="ConcurrentAllowance"/> lookups in flight beside its free misses. An address with no
/// miss for <see cref="LoginThrottle.Forget"/> starts again from none. In memory of this process;
/// time comes from the injected clock only.
/// </summary>
public sealed class MissThrottle(TimeProvider clock, int freeMisses)
{
    /// <summary>Lookups from one address that may be in flight at once before they count against it.</summary>
    public const int ConcurrentAllowance = 1024;

    // Bounds memory against floods from many addresses; quiet addresses are dropped first.
    const int MaxKeys = 100_000;

    /// <summary>Misses of one address before its lookups start to wait.</summary>
    public int FreeMisses { get; } = freeMisses;

    readonly Lock _lock = new();
    readonly Dictionary<string, Misses> _addresses = new(StringComparer.Ordinal);

    /// <summary>Takes a place for one lookup; null when the address still has to wait (<paramref name="wait"/> says how long).</summary>
    /// <remarks>Disposing the lookup without <see cref="Lookup.Missed"/> counts it as found.</remarks>
    public Lookup? TryBegin(string address, out TimeSpan wait)
    {
        lock (_lock)
        {
            var now = clock.GetUtcNow();
            if (_addresses.Count >= MaxKeys) Prune(now);
            var a = Get(address, now);
            wait = a.Wait(now, FreeMisses);
            if (wait > TimeSpan.Zero) return null;
            a.Begin(now, FreeMisses);
            return new Lookup(this, address);
        }
    }

    internal void End(string address, bool missed)
    {
        lock (_lock)
        {
            var now = clock.GetUtcNow();
            Get(address, now).End(now, missed);
        }
    }

    Misses Get(string address, DateTimeOffset now)
    {
        if (!_addresses.TryGetValue(address, out var a)) _addresses[address] = a = new Misses();
        a.ForgetIfQuiet(now);
        return a;
    }

    void Prune(DateTimeOffset now)
    {
        foreach (var (key, a) in _addresses.ToList())
        {
            a.ForgetIfQuiet(now);
            if (a.InFlight == 0 && a.Count == 0) _addresses.Remove(key);
        }
    }

    sealed class Misses
    {
        public int Count;
        public int InFlight;
        DateTimeOffset _last = DateTimeOffset.MinValue, _lastMiss = DateTimeOffset.MinValue;

        int Counted(int free) => Count >= free ? Count + InFlight : Count + Math.Max(0, InFlight - ConcurrentAllowance);

        public TimeSpan Wait(DateTimeOffset now, int free)
        {
            var due = LoginThrottle.DelayAfter(Counted(free), free);
            if (due == TimeSpan.Zero) return TimeSpan.Zero;
            var left = _last + due - now;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }

        public void Begin(DateTimeOffset now, int free)
        {
            InFlight++;
            // Past the free misses every lookup let through starts the next wait, found or not.
            if (Counted(free) >= free) _last = now;
        }

        public void End(DateTimeOffset now, bool missed)
        {
            InFlight--;
            if (!missed) return;
            Count++;
            _last = _lastMiss = now;
        }

        public void ForgetIfQuiet(DateTimeOffset now)
        {
            if (InFlight == 0 && Count > 0 && now - _lastMiss >= LoginThrottle.Forget) Count = 0;
        }
    }
}

/// <summary>A lookup holding its place in a <see cref="MissThrottle"/> until it is known whether it found anything.</summary>
public sealed class Lookup : IDisposable
{
    readonly MissThrottle _throttle;
    readonly string _address;
    bool _ended;

    internal Lookup(MissThrottle throttle, string address)
    {
        _throttle = throttle;
        _address = address;
    }

    /// <summary>It named nothing that exists.</summary>
    public void Missed() => End(true);

    public void Dispose() => End(false);

    void End(bool missed)
    {
        if (_ended) return;
        _ended = true;
        _throttle.End(_address, missed);
    }
}
