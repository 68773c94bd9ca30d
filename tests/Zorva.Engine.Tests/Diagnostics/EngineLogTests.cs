/*
 * Checks what the engine log hands to its listeners: level, frame number, message and stack trace.
 * Each test creates its own engine, collects entries in a list through a listener, logs a few
 * messages and inspects the list. Listeners are removed by disposing the handle that AddListener
 * returns.
 */
using Zorva.Engine.Diagnostics;

namespace Zorva.Engine.Tests.Diagnostics;

public sealed class EngineLogTests
{
    [Fact]
    public void ListenersReceiveLevelsFramesAndStackTraces()
    {
        using var engine = new EngineHost();
        var entries = new List<LogEntry>();
        using var _ = engine.Log.AddListener(entries.Add);
        // One frame is run first, so the entries below must carry frame 1.
        engine.RunFrame(0.1);

        engine.Log.Info("ordinary");
        engine.Log.Warning("odd");
        engine.Log.Exception(Thrown(), "loading");

        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Exception], entries.Select(e => e.Level));
        Assert.All(entries, e => Assert.Equal(1, e.Frame));
        Assert.Empty(entries[0].StackTrace);
        // A warning's trace shows where it was logged, while the exception entry below shows where
        // the exception was thrown. Info carries no trace.
        Assert.Contains(nameof(ListenersReceiveLevelsFramesAndStackTraces), entries[1].StackTrace, StringComparison.Ordinal);
        Assert.Equal("loading: InvalidOperationException: broken", entries[2].Message);
        Assert.Contains(nameof(Thrown), entries[2].StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void DisablingTheLogKeepsOnlyExceptions()
    {
        using var engine = new EngineHost();
        var entries = new List<LogEntry>();
        using var _ = engine.Log.AddListener(entries.Add);
        engine.Log.Enabled = false;

        engine.Log.Info("hidden");
        engine.Log.Error("hidden too");
        engine.Log.Exception(Thrown());

        Assert.Equal(LogLevel.Exception, Assert.Single(entries).Level);
    }

    [Fact]
    public void ARemovedOrFailingListenerDoesNotStopTheOthers()
    {
        using var engine = new EngineHost();
        var entries = new List<LogEntry>();
        // Registered ahead of the kept listener, so its exception comes up while delivery to the
        // others is still due.
        using var failing = engine.Log.AddListener(_ => throw new InvalidOperationException("listener"));
        // If this listener were still called, the list would hold two entries and Assert.Single
        // would fail.
        var removed = engine.Log.AddListener(_ => entries.Add(null!));
        using var kept = engine.Log.AddListener(entries.Add);
        removed.Dispose();

        engine.Log.Error("still delivered");

        Assert.Equal("still delivered", Assert.Single(entries).Message);
    }

    /// <summary>
    /// Throws and catches because an exception only gets a stack trace once it has been thrown.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("broken");
        }
        catch (InvalidOperationException exception)
        {
            return exception;
        }
    }
}
