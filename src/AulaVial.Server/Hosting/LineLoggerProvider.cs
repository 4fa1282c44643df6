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

/// <summary>Appends lines to one log file per day in a folder; safe to call from any thread.</summary>
public sealed class DailyLogFile(string folder) : IDisposable
{
    readonly Lock _lock = new();
    StreamWriter? _writer;
    DateOnly _day;

    public void Write(string line)
    {
        lock (_lock)
        {
            try
            {
                var today = DateOnly.FromDateTime(DateTime.UtcNow);
                if (_writer is null || today != _day)
                {
                    _writer?.Dispose();
                    OwnerOnly.CreateFolder(folder);
                    var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
                    if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly.File;
                    _writer = new StreamWriter(Path.Combine(folder, $"server-{today:yyyyMMdd}.log"), options) { AutoFlush = true };
                    _day = today;
                }
                _writer.WriteLine(line);
            }
            catch (IOException)
            {
                // A full or read-only disk must not take the server down with it.
            }
        }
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
