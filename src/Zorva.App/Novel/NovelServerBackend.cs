/*
 * Turns story page actions into GET or POST requests and hands the JSON replies back through
 * callbacks. The script, choice, progress, album, block and stone methods build a form and a URL
 * tail, then meet in Send, which creates the request, attaches the callback and starts it with the
 * current access token. Item refresh and tracking bypass Send and go to GameData and
 * TrackingEvents. The class keeps no state between calls beyond the host.
 */
using Zorva.App.Api;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Json;
using Zorva.Engine.Net;

namespace Zorva.App.Novel;

/// <summary>The novel page's calls sent through the request engine, each on its own request object.</summary>
public sealed class NovelServerBackend(EngineHost host) : INovelBackend
{
    public void GetScript(string id, Action<JsonNode?> callback) =>
        Send("Script_API", ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.chapters, new WebForm(), "/" + id + "/script", false, callback);

    public void GetUserChoice(string id, Action<JsonNode?> callback) =>
        Send("User_Choices_API", ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.users_self_chapters, new WebForm(), "/" + id + "/choices", false, callback);

    public void PostScenarioProgress(string id, int line, Action<JsonNode?>? callback)
    {
        var form = new WebForm().Add("finished", "false").Add("line_number", line.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Send("User_FinishChapter_API", ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_chapters, form, "/" + id, true, callback);
    }

    public void PostChoiceAfter(string chapterId, int line, Action<JsonNode?> callback)
    {
        var form = new WebForm().Add("line_number", line.ToString(System.Globalization.CultureInfo.InvariantCulture)).Add("finished", "true");
        Send("User_FinishChapter_API", ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_chapters, form, "/" + chapterId, true, callback);
    }

    /// <summary>
    /// With no callback, the caller gets neither a reply nor word of a failure from here.
    /// </summary>
    public void PostAlbumOpen(string stillId) =>
        Send("User_FinishChapter_API", ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_albums, new WebForm(), "/" + stillId, false, null);

    public void Post_EndBook(string blockId) =>
        Send("User_EndBook", ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_blocks, new WebForm(), "/" + blockId, false, null);

    public void PostChoice(string id, string choiceId, int line, Action<JsonNode?> callback)
    {
        var form = new WebForm().Add("choice_id", choiceId).Add("finished", "false")
            .Add("line_number", line.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Send("User_Choice_API", ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_chapters, form, "/" + id, true, callback);
    }

    public void ConsumeStones(int count, string scenarioId, string? choiceId, int? line, Action<JsonNode?> callback)
    {
        var form = new WebForm().Add("count", count.ToString(System.Globalization.CultureInfo.InvariantCulture)).Add("scenario_id", scenarioId);
        // Optional fields are left out when null, not sent empty.
        if (choiceId is not null)
            form.Add("choice_id", choiceId);
        if (line is { } at)
            form.Add("line_number", at.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Send("Item_Use_API", ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_items, form, "/zorva_stone/consume", true, callback);
    }

    /// <summary>
    /// Both arguments of the update's callback are dropped, so the caller learns that it was called
    /// but not with what result.
    /// </summary>
    public void RefreshItems(Action callback) => GameData.Update_Item((_, _) => callback());

    public void PostTracking(string eventName, params string[] labels) => TrackingEvents.PostLabels(host, eventName, labels);

    public void ReportTracking(string eventName, IReadOnlyDictionary<string, string>? sdkValues, params string[] labels) =>
        TrackingEvents.Report(host, eventName, sdkValues, labels);

    private void Send(string name, ServerRequestCtr.RequestType type, ServerRequestCtr.Api api, WebForm form, string addUrl, bool connecting,
        Action<JsonNode?>? callback)
    {
        var request = ServerRequestCtr.Create(host, name);
        // Attached before the request is started, so no reply can come ahead of it. Only the JSON
        // is passed on, and it may be null.
        if (callback is not null)
            request.ApiCallback.Add((_, json) => callback(json));
        // The token is read at each send, so a changed one applies from the next call; a null
        // token goes as empty text.
        request.SetServerRequest(type, api, form, GameData.Access_Token ?? "", addUrl, connecting, ServerRequestCtr.ConnectingType.Connect);
    }
}
