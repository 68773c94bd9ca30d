using Microsoft.Extensions.Logging;
using Zorva.Engine.Diagnostics;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Zorva.App.Frame.ErrorCapture;

/// <summary>
/// Passes the embedded server's warnings and errors to the app's log, so that the app's log file also says why a
/// request failed on the server's side. Written from the server's threads: no popup listens there.
/// </summary>
public sealed class ServerLogSink(EngineLog log) : ILoggerProvider
{
    /// <inheritdoc/>
    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);

    /// <inheritdoc/>
    public void Dispose()
    {
        // The engine's log outlives the server.
    }

    private sealed class Logger(EngineLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(MsLogLevel logLevel) => logLevel is >= MsLogLevel.Warning and < MsLogLevel.None;

        public void Log<TState>(MsLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            ArgumentNullException.ThrowIfNull(formatter);
            if (!IsEnabled(logLevel))
                return;
            string line = $"server {category}: {formatter(state, exception)}";
            if (exception is not null)
                line += $"\n{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}";
            if (logLevel == MsLogLevel.Warning)
                log.Warning(line);
            else
                log.Error(line);
        }
    }
}
