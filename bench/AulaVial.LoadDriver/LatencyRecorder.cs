using System.Diagnostics;

namespace AulaVial.LoadDriver;

/// <summary>Latencies of one request kind, one slot per scheduled request; percentiles at the end.</summary>
sealed class LatencyRecorder(int capacity)
{
    readonly long[] _ticks = new long[capacity];
    int _count, _errors, _dropped;
    long _maxBytes;
    string? _firstError;

    public int Count => _count;
    public int Errors => _errors;
    public int Dropped => _dropped;
    public long MaxBytes => Interlocked.Read(ref _maxBytes);
    public string? FirstError => _firstError;

    public void Record(long ticks) => _ticks[Interlocked.Increment(ref _count) - 1] = ticks;
    public void Drop() => Interlocked.Increment(ref _dropped);

    public void Error(string what)
    {
        Interlocked.Increment(ref _errors);
        Interlocked.CompareExchange(ref _firstError, what.Length > 300 ? what[..300] : what, null);
    }

    public void Bytes(long n)
    {
        long seen;
        while (n > (seen = Interlocked.Read(ref _maxBytes)) && Interlocked.CompareExchange(ref _maxBytes, n, seen) != seen) { }
    }

    readonly List<(long Wire, long Json, int Rows, long Ticks)> _answers = [];

    /// <summary>One long answer: its bytes on the wire (as sent, compressed), its JSON, the rows it carried, how long it took from sending.</summary>
    public void Answer(long wire, long json, int rows, long ticks)
    {
        lock (_answers) _answers.Add((wire, json, rows, ticks));
    }

    public IReadOnlyList<(long Wire, long Json, int Rows, long Ticks)> Answers
    {
        get { lock (_answers) return _answers.ToArray(); }
    }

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
