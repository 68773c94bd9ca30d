using System.Diagnostics;

namespace Zorva.Engine.Raylib.Window;

/// <summary>The desktop host's wall-clock reading: how long the process has been running.</summary>
internal static class ProcessClock
{
    public static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
#pragma warning disable RS0030 // the real clock of the desktop host, compared with the process's own start time
        return DateTime.Now - process.StartTime;
#pragma warning restore RS0030
    }
}
