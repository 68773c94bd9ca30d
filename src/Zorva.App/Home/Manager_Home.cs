using Zorva.Engine.Scene;

namespace Zorva.App.Home;

/// <summary>The home page's controller; for now a shell that greets the reader and knows when it should reload.</summary>
public sealed class Manager_Home : Component
{
    /// <summary>Set when the home page is shown for the first time in a run.</summary>
    public static bool First_open;

    /// <summary>Set when the home page should fetch its contents again the next time it is shown.</summary>
    public static bool Reload;

    /// <summary>How many times the home page has reloaded its contents in this run.</summary>
    public static int ReloadCount { get; private set; }

    public static void Reload_Home()
    {
        Reload = false;
        ReloadCount++;
    }

    /// <summary>Puts the statics back to their start-of-process values.</summary>
    public static void Reset()
    {
        First_open = false;
        Reload = false;
        ReloadCount = 0;
    }

    protected override void OnEnable()
    {
        if (Reload)
            Reload_Home();
    }
}
