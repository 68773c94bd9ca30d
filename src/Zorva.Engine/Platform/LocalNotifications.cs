using Zorva.Engine.Diagnostics;

namespace Zorva.Engine.Platform;

/// <summary>Local notifications: a desktop stand-in that schedules nothing and logs what it is asked to do.</summary>
public sealed class LocalNotifications
{
    private readonly EngineLog _log;

    internal LocalNotifications(EngineLog log, bool permitted)
    {
        _log = log;
        IsPermitted = permitted;
    }

    /// <summary>Whether the system lets the app show notifications; settable for tests.</summary>
    public bool IsPermitted { get; set; }

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>How many times every scheduled notification was cancelled.</summary>
    public int CancelAllCount { get; private set; }

    /// <summary>How many times the app's notification settings were asked for.</summary>
    public int OpenSettingsCount { get; private set; }

    /// <summary>Prepares the facility; calling it again does nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        _log.Info("Local notifications ready (desktop: nothing is shown)");
    }

    /// <summary>Cancels every scheduled notification (there are none on the desktop).</summary>
    public void CancelAll()
    {
        CancelAllCount++;
        _log.Info("Local notifications: all cancelled");
    }

    /// <summary>Opens the app's notification settings; the desktop has none, so this is logged.</summary>
    public void OpenSettings()
    {
        OpenSettingsCount++;
        _log.Info("Local notifications: the app's settings page was requested");
    }
}
