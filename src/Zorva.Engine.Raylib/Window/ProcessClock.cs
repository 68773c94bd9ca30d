using System.Diagnostics;

namespace Zorva.Engine.Raylib.Window;

/// <summary>The desktop host's wall-clock reading: how long the process has been running.</summary>
internal static class ProcessClock
{
    public static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }
}
