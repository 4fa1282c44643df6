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
/// The log of one host: lines go to an in-memory list (read by tests through
/// <see cref="Entries"/>) and, when <see cref="EchoToConsole"/> is set, to standard error.
/// </summary>
public sealed class Logger
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _lock = new();
    private readonly Func<int> _frame;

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

    /// <summary>Oldest lines are dropped past this many, so a long run does not grow without end.</summary>
    public int MaxEntries { get; set; } = 10_000;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>A snapshot of the captured lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock) return _entries.ToArray();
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
        lock (_lock) _entries.Clear();
    }

    /// <summary>True when a line of that level contains <paramref name="fragment"/>.</summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (_lock)
            foreach (var e in _entries)
                if (e.Level == level && e.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text ?? "", _frame());
        lock (_lock)
        {
            if (_entries.Count >= MaxEntries && MaxEntries > 0) _entries.RemoveAt(0);
            _entries.Add(entry);
        }
        if (EchoToConsole) Console.Error.WriteLine(entry.ToString());
        Written?.Invoke(entry);
    }
}
