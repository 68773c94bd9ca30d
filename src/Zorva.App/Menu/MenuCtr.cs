using Zorva.Engine.Scene;

namespace Zorva.App.Menu;

/// <summary>The menu page; for now it holds the badge counts that the footer fills in.</summary>
public sealed class MenuCtr : Component
{
    public static int Badge_Present;
    public static int Badge_News;
}
