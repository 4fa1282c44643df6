using System.Diagnostics;

namespace AulaVial.LoadDriver;

/// <summary>Latencies of one request kind, one slot per scheduled request; percentiles at the end.</summary>
sealed class LatencyRecorder(int capacity)
{
    readonly long[] _ticks = new long[capacity];
    int _count, _errors, _dropped;

    public int Count => _count;
    public int Errors => _errors;
    public int Dropped => _dropped;

    public void Record(long ticks) => _ticks[Interlocked.Increment(ref _count) - 1] = ticks;
    public void Error() => Interlocked.Increment(ref _errors);
    public void Drop() => Interlocked.Increment(ref _dropped);

    public double PercentileMs(double p)
    {
        var n = Volatile.Read(ref _count);
        if (n == 0) return double.NaN;
        var sorted = _ticks[..n];
        Array.Sort(sorted);
        var index = Math.Clamp((int)Math.Ceiling(p / 100 * n) - 1, 0, n - 1);
        return sorted[index] * 1000.0 / Stopwatch.Frequency;
    }
}
