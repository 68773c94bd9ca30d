using Zorva.App.State;
using Zorva.Engine.Scene;

namespace Zorva.App.Menu;

/// <summary>The menu page; for now it holds the badge counts that the footer fills in.</summary>
public sealed class MenuCtr : Component
{
    public static int Badge_Present { get => SessionState.Current.Badge_Present; set => SessionState.Current.Badge_Present = value; }
    public static int Badge_News { get => SessionState.Current.Badge_News; set => SessionState.Current.Badge_News = value; }
}
