using Zorva.Engine.Json;
using Zorva.Engine.Scene;

namespace Zorva.App.Novel;

/// <summary>The epilogue offer of a row.</summary>
public sealed class NovelEpilogueCtr : Component
{
    /// <summary>Opens the offer of <paramref name="choice"/>; until offers are built, it is declined at once.</summary>
    public void SetExScenario(JsonNode choice)
    {
        Host.Log.Info("エピローグの案内 : " + choice["jump_scenario_title"].AsString());
        StartRoutine(NovelDataManager.TapNextFrame(GetComponent<NovelDataManager>()));
    }
}
