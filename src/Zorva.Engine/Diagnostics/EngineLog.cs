using System.Diagnostics;

namespace Zorva.Engine.Diagnostics;

/// <summary>The engine's log: levelled lines handed to listeners, with stack traces.</summary>
/// <remarks>Thread-safe: background threads may write; listeners are called on the writing thread.</remarks>
public sealed class EngineLog
{
    private readonly Func<long> _frame;
    private readonly Lock _gate = new();
    private Action<LogEntry>[] _listeners = [];

    internal EngineLog(Func<long> frame) => _frame = frame;

    /// <summary>Whether ordinary, warning and error lines are delivered; exceptions are delivered always.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether ordinary lines carry the stack trace of the caller (errors and warnings always do).</summary>
    public bool StackTracesForInfo { get; set; }

    /// <summary>Adds a listener; disposing the returned handle removes it.</summary>
    public IDisposable AddListener(Action<LogEntry> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_gate)
            _listeners = [.. _listeners, listener];
        return new Subscription(this, listener);
    }

    /// <summary>Writes an ordinary line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message, null);

    /// <summary>Writes an ordinary line that is also worth keeping after the run (a request that failed or timed out):
    /// listeners see it as <see cref="LogLevel.Info"/> with <see cref="LogEntry.Notable"/> set.</summary>
    public void Notable(string message) => Write(LogLevel.Info, message, null, notable: true);

    /// <summary>Writes a warning.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    /// <summary>Writes an error.</summary>
    public void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>Writes an exception with its own stack trace.</summary>
    public void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string message = context is null ? $"{exception.GetType().Name}: {exception.Message}"
                                         : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Exception, message, exception);
    }

    private void Write(LogLevel level, string message, Exception? exception, bool notable = false)
    {
        if (level != LogLevel.Exception && !Enabled)
            return;
        var listeners = _listeners;
        if (listeners.Length == 0)
            return;
        string trace = exception is not null ? exception.ToString()
                     : level == LogLevel.Info && !StackTracesForInfo ? string.Empty
                     : new StackTrace(2, fNeedFileInfo: true).ToString();
        var entry = new LogEntry(level, message ?? string.Empty, trace, exception, _frame(), notable);
        foreach (var listener in listeners)
        {
            try
            {
                listener(entry);
            }
            catch (Exception)
            {
                // A failing listener must not take the writer down, nor recurse into the log.
            }
        }
    }

    private void Remove(Action<LogEntry> listener)
    {
        lock (_gate)
            _listeners = [.. _listeners.Where(l => l != listener)];
    }

    private sealed class Subscription(EngineLog log, Action<LogEntry> listener) : IDisposable
    {
        private EngineLog? _log = log;

        public void Dispose()
        {
            _log?.Remove(listener);
            _log = null;
        }
    }
}
