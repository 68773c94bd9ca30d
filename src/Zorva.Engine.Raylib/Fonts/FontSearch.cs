using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Zorva.Engine.Diagnostics;

namespace Zorva.Engine.Raylib.Fonts;

/// <summary>A font discovery running on the thread pool while the caller does something else (opens the window).</summary>
internal sealed class FontSearch
{
    private readonly object _gate = new();
    private bool _finished;
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _notes = new();
    private FontChain? _chain;
    private ExceptionDispatchInfo? _failure;

    private FontSearch()
    {
    }

    /// <summary>What stopped the search, once <see cref="Take"/> has returned null.</summary>
    public Exception? Failure => _failure?.SourceException;

    public static FontSearch Start(IReadOnlyList<string> explicitFiles)
    {
        var search = new FontSearch();
        ThreadPool.UnsafeQueueUserWorkItem(s =>
        {
            try
            {
                s._chain = FontChain.Discover(explicitFiles, (level, text) => s._notes.Enqueue((level, text)));
            }
            catch (Exception e)
            {
                s._failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                lock (s._gate)
                {
                    s._finished = true;
                    Monitor.PulseAll(s._gate);
                }
            }
        }, search, preferLocal: false);
        return search;
    }

    /// <summary>Waits for the search, writes its lines to <paramref name="log"/> on the calling thread and returns the chain
    /// (null when it failed: see <see cref="Failure"/>).</summary>
    public FontChain? Take(EngineLog log)
    {
        lock (_gate)
        {
            while (!_finished)
                Monitor.Wait(_gate);
        }
        while (_notes.TryDequeue(out var note))
        {
            if (note.Level == LogLevel.Warning)
                log.Warning(note.Text);
            else
                log.Info(note.Text);
        }
        return _chain;
    }
}
