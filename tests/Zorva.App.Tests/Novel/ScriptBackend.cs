/*
 * Plays the server for the novel page inside a test: each request is written to Calls as one line
 * of text, and those with an answer call back at once on the same call stack. A test sets the
 * answers and the stone balance beforehand and afterwards compares Calls with the requests it
 * expects, in order.
 */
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
        // Logged before the callback, because the page may send further requests from inside it
        // and the log must keep their order.
        Calls.Add("script " + id);
        callback(script);
    }

    public void GetUserChoice(string id, Action<JsonNode?> callback)
    {
        Calls.Add("choices " + id);
        callback(ChoicesAnswer);
    }

    /// <summary>
    /// Only logs: the callback is not run, so nothing may wait for it.
    /// </summary>
    public void PostScenarioProgress(string id, int line, Action<JsonNode?>? callback) => Calls.Add($"progress {id} {line}");

    public void PostChoiceAfter(string chapterId, int line, Action<JsonNode?> callback)
    {
        Calls.Add($"finish {chapterId} {line}");
        callback(ChapterEndAnswer);
    }

    public void PostAlbumOpen(string stillId) => Calls.Add("album " + stillId);

    public void Post_EndBook(string blockId) => Calls.Add("block " + blockId);

    /// <summary>The stone balance the fake wallet holds; a payment above it fails as the server's 409 would.</summary>
    public int Stones { get; set; } = 10;

    public void PostChoice(string id, string choiceId, int line, Action<JsonNode?> callback)
    {
        Calls.Add($"choice {id} {choiceId} {line}");
        callback(JsonNode.Parse("{\"data\":{}}"));
    }

    public void ConsumeStones(int count, string scenarioId, string? choiceId, int? line, Action<JsonNode?> callback)
    {
        Calls.Add($"consume {count} {scenarioId} {choiceId}");
        // The call stays in the log, but the callback never runs and the balance is kept. With 10
        // stones a payment of 10 passes and leaves 0, while 11 stops here.
        if (count > Stones)
            return;
        Stones -= count;
        callback(JsonNode.Parse("{\"data\":{\"user\":{\"zorva_stone\":{\"total_count\":" + Stones + "}}}}"));
    }

    public void RefreshItems(Action callback)
    {
        Calls.Add("items");
        // The balance is stored before the callback, so the caller already reads the new number in
        // it.
        Zorva.App.State.GameData.Zorva_Stone = Stones;
        callback();
    }

    public void PostTracking(string eventName, params string[] labels) => Calls.Add("track " + eventName + " " + string.Join(" ", labels));

    /// <summary>
    /// Null values are logged like an empty set: the entry then ends after "sdk ".
    /// </summary>
    public void ReportTracking(string eventName, IReadOnlyDictionary<string, string>? sdkValues, params string[] labels) =>
        Calls.Add("track " + eventName + " " + string.Join(" ", labels) + " sdk " + string.Join(" ", (sdkValues ?? new Dictionary<string, string>()).Select(v => v.Key + "=" + v.Value)));
}
