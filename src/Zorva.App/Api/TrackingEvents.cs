using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Net;

namespace Zorva.App.Api;

/// <summary>Reports what the user does: fire-and-forget posts to the backend, some also to the attribution SDK.</summary>
public static class TrackingEvents
{
    /// <summary>Posts the backend event <paramref name="eventName"/> with <paramref name="fields"/>, on an object named <paramref name="objectName"/>.</summary>
    /// <remarks>Without a user token there is no one to report for: the server's refusal would only replace whatever
    /// popup the event was reporting, so nothing is sent and null is returned.</remarks>
    public static ServerRequestCtr? Post(EngineHost host, string objectName, string eventName, WebForm? fields = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (string.IsNullOrEmpty(GameData.Access_Token))
        {
            host.Log.Info($"Tracking event {eventName} not sent: no user token yet.");
            return null;
        }
        var request = ServerRequestCtr.Create(host, objectName);
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_trackings,
            fields ?? new WebForm(), GameData.Access_Token ?? "", "/" + eventName, false, ServerRequestCtr.ConnectingType.Connect);
        return request;
    }

    /// <summary>Posts the backend event with one <c>label</c> field per value, in the order given.</summary>
    public static ServerRequestCtr? PostLabels(EngineHost host, string eventName, params string[] labels)
    {
        var form = new WebForm();
        foreach (string label in labels)
            form.Add("label", label);
        return Post(host, eventName, eventName, form);
    }

    /// <summary>Reports the SDK event and then the backend event of the same name.</summary>
    public static ServerRequestCtr? Report(EngineHost host, string eventName, IReadOnlyDictionary<string, string>? sdkValues, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Attribution.TrackEvent(eventName, sdkValues ?? new Dictionary<string, string>());
        return PostLabels(host, eventName, labels);
    }
}
