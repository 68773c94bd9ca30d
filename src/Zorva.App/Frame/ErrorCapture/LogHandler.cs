using Zorva.App.State;
using Zorva.Engine.Diagnostics;
using Zorva.Engine.Scene;

namespace Zorva.App.Frame.ErrorCapture;

/// <summary>Keeps the last five ordinary log lines, so that an error report can say what led up to it.</summary>
public sealed class LogHandler : Component
{
    public const int MaxLineLength = 100;

    public static string[] arrayLog { get => SessionState.Current.LogRing; set => SessionState.Current.LogRing = value; }

    private IDisposable? _listener;

    public static void OnLogMessage(string? i_logText, string? i_stackTrace, LogLevel i_type)
    {
        if (i_type != LogLevel.Info)
            return;
        string text = string.IsNullOrEmpty(i_logText) ? "Null"
                    : i_logText.Length >= MaxLineLength ? i_logText[..MaxLineLength]
                    : i_logText;
        Array.Copy(arrayLog, 1, arrayLog, 0, arrayLog.Length - 1);
        arrayLog[^1] = text;
    }

    /// <summary>The ring as one text: each entry in "&lt; … &gt;", four spaces between, two at either end.</summary>
    public static string returnJson() => "  < " + string.Join(" >    < ", arrayLog) + " >  ";

    protected override void Awake()
    {
        // Kept for the whole run: the ring must also see the lines written while this object is inactive.
        _listener ??= Host.Application.AddLogListener(entry => OnLogMessage(entry.Message, entry.StackTrace, entry.Level));
    }

    protected override void OnDestroy()
    {
        _listener?.Dispose();
        _listener = null;
    }
}
