/*
 * Fetches the user's balances from the server and stores them in the shared state. Both public
 * methods lead to one request and differ only in the overlay shown. When the answer comes, the
 * balances are stored first and then the waiting callback is called, so it already sees the new
 * numbers. That callback waits in a single slot shared by all refreshes.
 */
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.Engine.Json;
using Zorva.Engine.Net;

namespace Zorva.App.State;

public static partial class GameData
{
    /// <summary>Refreshes the balances with the overlay's "connecting" element shown meanwhile.</summary>
    public static void Update_Item(Action<ServerRequestCtr.Api, JsonNode?>? callback) =>
        RefreshItems(callback, isConnecting: true, isRequestConnection: false);

    /// <summary>Refreshes the balances; <paramref name="isRequestConnecting"/> is the request's own overlay switch.</summary>
    public static void Update_Item_Without_Connecting(Action<ServerRequestCtr.Api, JsonNode?>? callback, bool isRequestConnecting) =>
        RefreshItems(callback, isConnecting: false, isRequestConnection: isRequestConnecting);

    private static void RefreshItems(Action<ServerRequestCtr.Api, JsonNode?>? callback, bool isConnecting, bool isRequestConnection)
    {
        var host = Host ?? throw new InvalidOperationException("The engine is not set up yet.");
        host.Log.Info("アイテム更新");
        if (callback is not null)
        {
            host.Log.Info($"{callback.Target?.GetType().Name ?? "(static)"}.{callback.Method.Name}");
            // Replaces a callback still waiting from an earlier refresh; a refresh without a
            // callback leaves the waiting one in place.
            UpdateItem_CallBack = callback;
        }
        var request = ServerRequestCtr.Create(host, "Users_API");
        request.ApiCallback.Add(CallBackItems);
        // The header is optional: without one in the scene, only the shared balances are updated.
        if (host.Scenes.Find(ScenePaths.HeaderCanvas)?.GetComponent<IBalanceHeader>() is { } header)
            request.ApiCallback.Add(header.CallBackUserItemAPI);
        // The small spinner belongs to the request, which takes it away however it ends, failures included.
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.users_self_items, new WebForm(),
            Access_Token ?? "", "", isConnecting || isRequestConnection,
            isConnecting ? ServerRequestCtr.ConnectingType.Connecting : ServerRequestCtr.ConnectingType.Connect);
    }

    private static void CallBackItems(ServerRequestCtr.Api api, JsonNode? json)
    {
        ApplyItems(json);
        HandOver(api, json);
    }

    private static void ApplyItems(JsonNode? json)
    {
        // Without an answer the old balances stay, yet the waiting callback is still called, with
        // null.
        if (json is null)
            return;
        var user = json["data"]["user"];
        // CountOf cuts fractions and limits the range: 12.7 is stored as 12, -3 as 0.
        Zorva_Stone = CountOf(user["zorva_stone"]["total_count"]);
        Zorva_Ticket = CountOf(user["ticket"]["total_count"]);
    }

    private static void HandOver(ServerRequestCtr.Api api, JsonNode? json)
    {
        var pending = UpdateItem_CallBack;
        if (pending is null)
            return;
        // Emptied before the call, so that a callback starting another refresh can leave its own
        // callback here without losing it.
        UpdateItem_CallBack = null;
        pending(api, json);
    }
}
