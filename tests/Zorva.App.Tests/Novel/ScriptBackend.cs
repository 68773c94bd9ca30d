using Zorva.App.Novel;
using Zorva.Engine.Json;

namespace Zorva.App.Tests.Novel;

/// <summary>Answers the page's script request with a script written for the test and records every other call.</summary>
public sealed class ScriptBackend(JsonNode script) : INovelBackend
{
    public List<string> Calls { get; } = [];

    public JsonNode? ChoicesAnswer { get; set; } = JsonNode.Parse("{\"data\":[]}");

    public JsonNode ChapterEndAnswer { get; set; } = JsonNode.Parse("{\"data\":{\"reward_items\":{\"ticket\":0,\"zorva_stone\":0}}}");

    public void GetScript(string id, Action<JsonNode?> callback)
    {
        Calls.Add("script " + id);
        callback(script);
    }

    public void GetUserChoice(string id, Action<JsonNode?> callback)
    {
        Calls.Add("choices " + id);
        callback(ChoicesAnswer);
    }

    public void PostScenarioProgress(string id, int line, Action<JsonNode?>? callback) => Calls.Add($"progress {id} {line}");

    public void PostChoiceAfter(string chapterId, int line, Action<JsonNode?> callback)
    {
        Calls.Add($"finish {chapterId} {line}");
        callback(ChapterEndAnswer);
    }

    public void PostAlbumOpen(string stillId) => Calls.Add("album " + stillId);

    public void Post_EndBook(string blockId) => Calls.Add("block " + blockId);

    public void PostTracking(string eventName, params string[] labels) => Calls.Add("track " + eventName + " " + string.Join(" ", labels));
}
