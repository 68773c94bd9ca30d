using Zorva.Engine;
using Zorva.Engine.Scene;

namespace Zorva.App.Debug;

/// <summary>The scene of the test builds' debug tools, empty until they are built.</summary>
public static class DebugScene
{
    public const string Name = "Debug";

    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(Name, scene => scene.Add(new GameObject("DebugRoot")));
    }
}
