using System.Globalization;
using System.Text;
using Zorva.App.Api;
using Zorva.Engine.Diagnostics;

namespace Zorva.App.Frame.ErrorCapture;

/// <summary>
/// The app's log file in its data folder: warnings, errors and exceptions from any thread, and the notable ordinary
/// lines (requests that failed or timed out), with credentials hidden. A one-off fault on a reader's machine leaves
/// evidence this way. Past <see cref="MaxBytes"/> the file becomes <see cref="PreviousFileName"/> (replacing the one
/// before) and a new one starts, so the two never hold more than twice that.
/// </summary>
public sealed class AppLogFile : IDisposable
{
    public const string FileName = "zorva.log";
    public const string PreviousFileName = "zorva.log.1";

    /// <summary>Size after which the file is rotated: thousands of incidents, and still a file one can mail.</summary>
    public const long DefaultMaxBytes = 1L << 20;

    // A stack trace is cut here: where it was thrown is at its top, and a log of a few long traces still rotates rarely.
    private const int MaxTraceLength = 4000;

    private readonly Lock _gate = new();
    private readonly string _path, _previous;
    private readonly TimeProvider _clock;
    private readonly IDisposable _subscription;
    private readonly string _runHeader;
    private FileStream? _file;
    private bool _disposed, _headerWritten;

    private AppLogFile(EngineLog log, string folder, TimeProvider clock, long maxBytes, string runHeader)
    {
        _runHeader = runHeader;
        _path = Path.Combine(folder, FileName);
        _previous = Path.Combine(folder, PreviousFileName);
        _clock = clock;
        MaxBytes = maxBytes;
        _subscription = log.AddListener(OnEntry);
    }

    /// <summary>Size in bytes after which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>Where the lines go.</summary>
    public string FilePath => _path;

    /// <summary>Why the file could not be written, once it could not; nothing more is written then.</summary>
    public string? Failure { get; private set; }

    /// <summary>Starts keeping the lines of <paramref name="log"/> in <paramref name="folder"/>, after what is there already.</summary>
    /// <param name="log">The engine's log.</param>
    /// <param name="folder">The app's data folder.</param>
    /// <param name="clock">The wall clock the lines are stamped with.</param>
    /// <param name="maxBytes">Size after which the file is rotated.</param>
    /// <param name="run">Names the run (version, process) in a line before its first entry, so that runs can be told apart.</param>
    public static AppLogFile Open(EngineLog log, string folder, TimeProvider clock, string run, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentNullException.ThrowIfNull(run);
        return new AppLogFile(log, folder, clock, maxBytes, run);
    }

    /// <summary>Whether a line is kept in the file.</summary>
    public static bool Keeps(LogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return entry.Level >= LogLevel.Warning || entry.Notable;
    }

    /// <summary>The text a line is kept as: time, level, frame and thread, the message, and for errors where it came from.</summary>
    public static string Format(LogEntry entry, DateTimeOffset at, int thread)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var text = new StringBuilder(256);
        text.Append(at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(' ').Append(entry.Level switch
            {
                LogLevel.Warning => "WARN",
                LogLevel.Error => "ERROR",
                LogLevel.Exception => "EXCEPTION",
                _ => "NOTE",
            })
            .Append(CultureInfo.InvariantCulture, $" [frame {entry.Frame}, thread {thread}] ")
            .Append(Indented(LogMask.Text(entry.Message.TrimEnd())));
        if (entry.Level >= LogLevel.Error && entry.StackTrace.Length > 0)
        {
            string trace = entry.StackTrace.Length > MaxTraceLength ? entry.StackTrace[..MaxTraceLength] + " …" : entry.StackTrace;
            text.Append("\n    ").Append(Indented(LogMask.Text(trace.Trim())));
        }
        return text.Append('\n').ToString();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _subscription.Dispose();
        lock (_gate)
        {
            _disposed = true;
            _file?.Dispose();
            _file = null;
        }
    }

    private void OnEntry(LogEntry entry)
    {
        if (!Keeps(entry))
            return;
        var now = _clock.GetUtcNow();
        byte[] line = Encoding.UTF8.GetBytes(Format(entry, now, Environment.CurrentManagedThreadId));
        lock (_gate)
        {
            if (_disposed || Failure is not null)
                return;
            try
            {
                if (!_headerWritten)
                {
                    _headerWritten = true;
                    line = [.. Encoding.UTF8.GetBytes(now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
                        + " RUN " + LogMask.Text(_runHeader) + "\n"), .. line];
                }
                if (_file is null)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                    _file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
                }
                if (_file.Length > 0 && _file.Length + line.Length > MaxBytes)
                    Rotate();
                _file.Write(line);
                _file.Flush(); // a crash right after the line must not lose it
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log cannot report its own failure through the log: it stops, and says why to whoever asks.
                Failure = e.Message;
                _file?.Dispose();
                _file = null;
            }
        }
    }

    private void Rotate()
    {
        _file!.Dispose();
        _file = null;
        File.Move(_path, _previous, overwrite: true);
        _file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    // Continuation lines are indented, so that every line of the file that starts at the margin starts an entry.
    private static string Indented(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\n    ", StringComparison.Ordinal);
}
