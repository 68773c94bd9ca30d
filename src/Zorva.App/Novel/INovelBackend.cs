using Zorva.Engine.Json;

namespace Zorva.App.Novel;

/// <summary>The backend calls the novel page makes; answers arrive through the callbacks on the frame loop.</summary>
public interface INovelBackend
{
    /// <summary>Fetches the script rows of <paramref name="id"/>; the callback gets the response, or null on failure.</summary>
    void GetScript(string id, Action<JsonNode?> callback);

    /// <summary>Fetches the ids of the options already taken in <paramref name="id"/>.</summary>
    void GetUserChoice(string id, Action<JsonNode?> callback);

    /// <summary>Reports the reading position (not finished).</summary>
    void PostScenarioProgress(string id, int line, Action<JsonNode?>? callback);

    /// <summary>Reports a finished chapter; the callback gets the rewards.</summary>
    void PostChoiceAfter(string chapterId, int line, Action<JsonNode?> callback);

    /// <summary>Reports a still that a row unlocked.</summary>
    void PostAlbumOpen(string stillId);

    /// <summary>Reports a key block (ending) reached.</summary>
    void Post_EndBook(string blockId);

    /// <summary>Sends a tracking event with its label fields.</summary>
    void PostTracking(string eventName, params string[] labels);
}
