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

    /// <summary>Reports an option taken, as reading progress; the callback runs once it is stored.</summary>
    void PostChoice(string id, string choiceId, int line, Action<JsonNode?> callback);

    /// <summary>Pays <paramref name="count"/> stones for an option or a special scenario; the callback gets the answer, or null on failure.</summary>
    void ConsumeStones(int count, string scenarioId, string? choiceId, int? line, Action<JsonNode?> callback);

    /// <summary>Refreshes the stone and ticket balances, then runs <paramref name="callback"/>.</summary>
    void RefreshItems(Action callback);

    /// <summary>Sends a tracking event with its label fields, to the backend only.</summary>
    void PostTracking(string eventName, params string[] labels);

    /// <summary>Sends a tracking event to the attribution SDK with <paramref name="sdkValues"/>, then to the backend with its label fields.</summary>
    void ReportTracking(string eventName, IReadOnlyDictionary<string, string>? sdkValues, params string[] labels);
}
