namespace AulaVial.Server.Security;

/// <summary>
/// Limits the course codes one address may get wrong when it asks for the room's seal secret: at
/// most <see cref="PerMinute"/> wrong codes in any minute, then every request of that address is
/// refused unchecked until the oldest miss is a minute old (answering a right code while refusing
/// wrong ones would still let a guesser run at full speed). Requests still being answered count as
/// misses beyond <see cref="InFlightAllowance"/>, so a burst cannot slip past the limit while its
/// first misses are not known yet. In memory of this process; time comes from the injected clock.
/// </summary>
public sealed class WrongCodeLimit(TimeProvider clock)
{
    public const int PerMinute = 10;
    public const int InFlightAllowance = 8;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    // Bounds memory against requests from many addresses; addresses with nothing in the window go first.
    const int MaxKeys = 100_000;

    readonly Lock _lock = new();
    readonly Dictionary<string, Address> _addresses = new(StringComparer.Ordinal);

    /// <summary>A place for one request; null while the address must wait (<paramref name="wait"/> says how long).</summary>
    public Attempt? TryBegin(string address, out TimeSpan wait)
    {
        lock (_lock)
        {
            var now = clock.GetUtcNow();
            if (_addresses.Count >= MaxKeys) Prune(now);
            if (!_addresses.TryGetValue(address, out var a)) _addresses[address] = a = new Address();
            a.Forget(now);
            var counted = a.Misses.Count + Math.Max(0, a.InFlight - InFlightAllowance);
            if (counted >= PerMinute)
            {
                wait = a.Misses.Count > 0 ? a.Misses.Peek() + Window - now : Window;
                if (wait <= TimeSpan.Zero) wait = TimeSpan.FromSeconds(1);
                return null;
            }
            wait = TimeSpan.Zero;
            a.InFlight++;
            return new Attempt(this, address);
        }
    }

    internal void End(string address, bool missed)
    {
        lock (_lock)
        {
            if (!_addresses.TryGetValue(address, out var a)) return;
            a.InFlight--;
            if (missed) a.Misses.Enqueue(clock.GetUtcNow());
        }
    }

    void Prune(DateTimeOffset now)
    {
        foreach (var (key, a) in _addresses.ToList())
        {
            a.Forget(now);
            if (a.InFlight == 0 && a.Misses.Count == 0) _addresses.Remove(key);
        }
    }

    sealed class Address
    {
        public readonly Queue<DateTimeOffset> Misses = new();
        public int InFlight;

        public void Forget(DateTimeOffset now)
        {
            while (Misses.Count > 0 && now - Misses.Peek() >= Window) Misses.Dequeue();
        }
    }

    /// <summary>One request holding its place until it is known whether its code was wrong.</summary>
    public sealed class Attempt : IDisposable
    {
        readonly WrongCodeLimit _limit;
        readonly string _address;
        bool _ended;

        internal Attempt(WrongCodeLimit limit, string address)
        {
            _limit = limit;
            _address = address;
        }

        public void Missed() => End(true);

        public void Dispose() => End(false);

        void End(bool missed)
        {
            if (_ended) return;
            _ended = true;
            _limit.End(_address, missed);
        }
    }
}
