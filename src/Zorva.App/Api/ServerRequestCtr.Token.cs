/*
 * Replaces an expired access token and sends the refused request again. OnMeta starts
 * RefreshToken, at most once per request, after releasing the refused connection; the new token
 * goes into p_AddHeader, from which the next Attempt builds its Authorization header. Any failure
 * on the way shows a popup and ends the request without running its callbacks.
 */
using System.Globalization;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Routines;

namespace Zorva.App.Api;

public sealed partial class ServerRequestCtr
{
    // The backend said the token has expired: fetch a new one with the app token and send the request again with it.
    private IEnumerator<Wait> RefreshToken()
    {
        string url = OrvaneManager.CurrentSercerUrl + API_PATHS[(int)Api.users_self_token];
        var form = new WebForm().Add("uid", GameData.User_ID ?? "").Add("udid", Host.Application.DeviceUniqueId);
        var request = Host.Web.PostForm(url, form);
        _request = request;
        if (!TrySetAuthorization(request, OrvaneManager.CurrentSercerHeaders + " " + OrvaneManager.CurrentAppToken))
            yield break;
        request.Send();
        yield return Wait.For(request.Completion);
        if (request.Result == WebResult.Aborted)
            yield break;
        string shownUrl = LogMask.Url(url) + "?" + LogMask.Form(form);
        // Network failures land here too; unlike in Attempt, they are not retried.
        if (request.Result != WebResult.Success)
        {
            Host.Log.Notable(string.Format(CultureInfo.InvariantCulture,
                "Error Message : {0}\nResponse Code : {1}\nCall Back URL : {2}\nCall Back Json : {3}\n",
                request.Error, request.ResponseCode, shownUrl, LogMask.Body(request.Text, LoggedBodyLength)));
            // The texts are taken from the request before End disposes it.
            ShowMessage(MessageCanvasCtr.MessageType.ServerError, "ERROR CODE : " + request.ResponseCode,
                OrvaneManager.CurrentDebugMode ? DebugErrorText(request) : Word("game_error_description"),
                HomeWord());
            End();
            yield break;
        }
        if (request.ResponseCode != 200 || !JsonNode.TryParse(request.Text, out var json, out _) || !json.IsObject)
        {
            LogFailure(request.ResponseCode);
            ShowErrorPopup();
            End();
            yield break;
        }
        Host.Log.Info($"server success \nURL : {shownUrl}\n{LogMask.Body(request.Text, LoggedBodyLength)}");
        ReleaseRequest();
        // Only this request takes the new token; later requests refresh for themselves when told to.
        p_AddHeader = json["data"]["accessToken"].AsString();
        // OnOk took the overlay down when the refusal came in, so it is raised again for the
        // resend.
        if (p_Connecting)
            ShowConnectingCanvas(true);
        StartRoutine(Attempt());
    }

    private static string DebugErrorText(WebRequest request)
    {
        string text = request.Error;
        // The server's own message is added only when the unescaped body parses as a JSON object;
        // otherwise the transport's error stands alone.
        if (JsonNode.TryParse(GameData.UnEscape(request.Text), out var body, out _) && body.IsObject)
            text += "\n\n" + body["error"]["message"].AsString();
        return text;
    }
}
