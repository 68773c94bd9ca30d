namespace Zorva.Engine.Diagnostics;

/// <summary>One line of the log as listeners receive it.</summary>
/// <param name="Level">How serious the line is.</param>
/// <param name="Message">The text of the line.</param>
/// <param name="StackTrace">Where it was written or thrown; empty when stack traces are off for the level.</param>
/// <param name="Exception">The exception of an <see cref="LogLevel.Exception"/> line.</param>
/// <param name="Frame">The frame count when the line was written.</param>
/// <param name="Notable">An ordinary line worth keeping after the run (see <see cref="EngineLog.Notable"/>).</param>
public sealed record LogEntry(LogLevel Level, string Message, string StackTrace, Exception? Exception, long Frame, bool Notable = false);
