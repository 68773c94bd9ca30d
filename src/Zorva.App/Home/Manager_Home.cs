using Zorva.App.State;
using Zorva.Engine.Scene;

namespace Zorva.App.Home;

/// <summary>The home page's controller; for now a shell that greets the reader and knows when it should reload.</summary>
public sealed class Manager_Home : Component
{
    /// <summary>Set when the home page is shown for the first time in a run.</summary>
    public static bool First_open { get => SessionState.Current.Home_First_open; set => SessionState.Current.Home_First_open = value; }

    /// <summary>Set when the home page should fetch its contents again the next time it is shown.</summary>
    public static bool Reload { get => SessionState.Current.Home_Reload; set => SessionState.Current.Home_Reload = value; }

    /// <summary>How many times the home page has reloaded its contents in this run.</summary>
    public static int ReloadCount { get => SessionState.Current.Home_ReloadCount; private set => SessionState.Current.Home_ReloadCount = value; }

    public static void Reload_Home()
    {
        Reload = false;
        ReloadCount++;
    }

    protected override void OnEnable()
    {
        if (Reload)
            Reload_Home();
    }
}
