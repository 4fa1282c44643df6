using Microsoft.Extensions.Logging;

namespace AulaVial.Server.Hosting;

/// <summary>
/// Writes log entries as single text lines to a sink: the caller's log, the log file. Stack traces go
/// only where asked for (the file); the caller's sink, often a terminal, gets the exception's message.
/// </summary>
public sealed class LineLoggerProvider(Action<string> write, bool withStackTraces = true) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(categoryName, write, withStackTraces);

    public void Dispose() { }

    sealed class LineLogger(string category, Action<string> write, bool withStackTraces) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var line = $"{DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Level(logLevel)} {category}: {formatter(state, exception)}";
            if (exception is not null)
                line += withStackTraces ? Environment.NewLine + exception : " (" + exception.GetType().Name + ": " + exception.Message + ")";
            write(line);
        }

        static string Level(LogLevel level) => level switch
        {
            LogLevel.Trace => "trce",
            LogLevel.Debug => "dbug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            _ => "crit",
        };
    }
}

/// <summary>
/// Appends lines to the log files of a folder; safe to call from any thread. One file per day, rolled
/// over to a numbered one once it holds <see cref="MaxFileBytes"/>; the oldest files are deleted so the
/// folder never holds more than <see cref="MaxTotalBytes"/>, whatever a flood or a long run writes.
/// </summary>
public sealed class DailyLogFile(string folder, long maxFileBytes = DailyLogFile.DefaultMaxFileBytes, long maxTotalBytes = DailyLogFile.DefaultMaxTotalBytes) : IDisposable
{
    public const long DefaultMaxFileBytes = 16L << 20;
    public const long DefaultMaxTotalBytes = 128L << 20;
    const string Prefix = "server-";

    readonly Lock _lock = new();
    StreamWriter? _writer;
    DateOnly _day;
    int _index;
    long _size;

    public long MaxFileBytes { get; } = maxFileBytes > 0 && maxTotalBytes >= 2 * maxFileBytes
        ? maxFileBytes : throw new ArgumentOutOfRangeException(nameof(maxFileBytes), "The total must hold at least two files.");

    public long MaxTotalBytes { get; } = maxTotalBytes;

    public void Write(string line)
    {
        lock (_lock)
        {
            try
            {
                var today = DateOnly.FromDateTime(DateTime.UtcNow);
                if (_writer is null || today != _day) Open(today, FirstFreeIndex(today));
                else if (_size >= MaxFileBytes) Open(today, _index + 1);
                _writer!.WriteLine(line);
                _size += System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            }
            catch (IOException)
            {
                // A full or read-only disk must not take the server down with it.
            }
        }
    }

    static string FileName(DateOnly day, int index) =>
        index == 0 ? $"{Prefix}{day:yyyyMMdd}.log" : $"{Prefix}{day:yyyyMMdd}.{index}.log";

    /// <summary>Today's newest file if it still has room (an earlier start of the server wrote it), else the next one.</summary>
    int FirstFreeIndex(DateOnly day)
    {
        var index = Directory.Exists(folder)
            ? new DirectoryInfo(folder).GetFiles($"{Prefix}{day:yyyyMMdd}*.log").Select(f => Age(f.Name).Index).DefaultIfEmpty(0).Max()
            : 0;
        var path = Path.Combine(folder, FileName(day, index));
        return File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes ? index + 1 : index;
    }

    void Open(DateOnly day, int index)
    {
        var old = _writer;
        _writer = null;
        // Its last lines may not fit a full disk; the file is closed all the same.
        try { old?.Dispose(); } catch (IOException) { }
        OwnerOnly.CreateFolder(folder);
        var path = Path.Combine(folder, FileName(day, index));
        // Room for the file about to grow: everything else together stays within the total less one file.
        DeleteOldest(keep: path, budget: MaxTotalBytes - MaxFileBytes);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly.File;
        _writer = new StreamWriter(path, options) { AutoFlush = true };
        _size = _writer.BaseStream.Length;
        _day = day;
        _index = index;
    }

    void DeleteOldest(string keep, long budget)
    {
        var files = new DirectoryInfo(folder).GetFiles(Prefix + "*.log")
            .Where(f => f.FullName != Path.GetFullPath(keep))
            .OrderByDescending(f => Age(f.Name))
            .ToList();
        long total = 0;
        foreach (var f in files)
        {
            total += f.Length;
            if (total > budget)
                try { f.Delete(); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Newer files sort higher: by day, then by roll-over number.</summary>
    static (string Day, int Index) Age(string name)
    {
        var parts = name[Prefix.Length..^".log".Length].Split('.');
        return (parts[0], parts.Length > 1 && int.TryParse(parts[1], out var n) ? n : 0);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
