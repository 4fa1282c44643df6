namespace AulaVial.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One logged line: level, text and the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, int Frame)
{
    public override string ToString() => $"[{Level}] {Text}";
}

/// <summary>
/// The log of one host: lines go to a bounded in-memory ring (read by tests through
/// <see cref="Entries"/>) and, when <see cref="EchoToConsole"/> is set, to standard error. The ring
/// keeps the last <see cref="MaxEntries"/> lines, each cut at <see cref="MaxTextLength"/> characters,
/// so a long session holds a fixed amount whatever it logs, and writing a line never moves the others.
/// </summary>
public sealed class Logger
{
    private readonly object _lock = new();
    private readonly Func<int> _frame;
    private LogEntry[] _ring = new LogEntry[DefaultMaxEntries];
    private int _start, _count;

    public const int DefaultMaxEntries = 10_000;

    public Logger(Func<int>? frame = null) => _frame = frame ?? (() => 0);

    /// <summary>Development builds also write the lines of <see cref="Dev"/>. True in Debug builds by default.</summary>
    public bool IsDevelopmentBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Copy lines to standard error as they are written.</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Lines kept; the oldest are overwritten past this many. Changing it keeps the newest lines.</summary>
    public int MaxEntries
    {
        get => _ring.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (_lock)
            {
                var keep = Snapshot();
                _ring = new LogEntry[value];
                _start = 0;
                _count = Math.Min(keep.Length, value);
                Array.Copy(keep, keep.Length - _count, _ring, 0, _count);
            }
        }
    }

    /// <summary>Longest text kept for one line; a longer one is kept cut, with its length noted.</summary>
    public int MaxTextLength { get; set; } = 8192;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>A snapshot of the captured lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock) return Snapshot();
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An information line written only in development builds.</summary>
    public void Dev(string text)
    {
        if (IsDevelopmentBuild) Write(LogLevel.Info, text);
    }

    public void Clear()
    {
        lock (_lock)
        {
            Array.Clear(_ring);
            _start = _count = 0;
        }
    }

    /// <summary>True when a line of that level contains <paramref name="fragment"/>.</summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (_lock)
            for (var i = 0; i < _count; i++)
            {
                var e = _ring[(_start + i) % _ring.Length];
                if (e.Level == level && e.Text.Contains(fragment, StringComparison.Ordinal)) return true;
            }
        return false;
    }

    public void Write(LogLevel level, string text)
    {
        text ??= "";
        if (text.Length > MaxTextLength) text = text[..MaxTextLength] + $"… ({text.Length} characters)";
        var entry = new LogEntry(level, text, _frame());
        lock (_lock)
        {
            if (_count < _ring.Length) _ring[(_start + _count++) % _ring.Length] = entry;
            else
            {
                _ring[_start] = entry;
                _start = (_start + 1) % _ring.Length;
            }
        }
        if (EchoToConsole) Console.Error.WriteLine(entry.ToString());
        Written?.Invoke(entry);
    }

    private LogEntry[] Snapshot()
    {
        var copy = new LogEntry[_count];
        for (var i = 0; i < _count; i++) copy[i] = _ring[(_start + i) % _ring.Length];
        return copy;
    }
}
