using System.ComponentModel;
using System.Diagnostics;

namespace Zorva.Engine.Platform;

/// <summary>Opens addresses in the desktop's browser or mail program (xdg-open, open, or the Windows shell).</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly string? _launcher;

    /// <summary>Uses the platform's own launcher.</summary>
    public SystemUrlOpener()
    {
    }

    /// <summary>Uses <paramref name="launcher"/>, a program that takes the address as its only argument.</summary>
    public SystemUrlOpener(string launcher)
    {
        ArgumentException.ThrowIfNullOrEmpty(launcher);
        _launcher = launcher;
    }

    /// <summary>The process started by the last successful <see cref="Open"/>, for callers that wait on it.</summary>
    public Process? LastProcess { get; private set; }

    /// <inheritdoc />
    public bool Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        ProcessStartInfo start;
        if (_launcher is null && OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            // The address goes over as one argument, never through a shell, so it cannot become a command.
            start = new ProcessStartInfo(_launcher ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open")) { UseShellExecute = false };
            start.ArgumentList.Add(url.AbsoluteUri);
        }
        try
        {
            LastProcess = Process.Start(start);
            return LastProcess is not null;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}
