/*
 * Carries one backend request from sending to its ending. Attempt sends it and waits while
 * TimeOutWatch counts seconds beside it; Decide then sorts the result into a retry, a popup or
 * OnOk, which checks the body and passes it to the callbacks or to OnMeta. A retry or a refreshed
 * token starts a new Attempt on the same object, so the fields filled by SetServerRequest must
 * stay valid between attempts. _finished marks a request that is over, and _request holds the
 * connection in use, which is released before the next attempt replaces it.
 */
using System.Globalization;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Platform;
using Zorva.Engine.Routines;

namespace Zorva.App.Api;

public sealed partial class ServerRequestCtr
{
    /// <summary>
    /// Retries come on top of the first attempt: ReStartCnt climbs from 0 to 3, which makes four
    /// sends before the failure is shown.
    /// </summary>
    private const int SilentRetries = 3;

    /// <summary>The largest answer of a chapter script; scripts are the longest answers by far.</summary>
    public const long MaxScriptBodyBytes = 4L * 1024 * 1024;

    /// <summary>The largest answer of any other endpoint.</summary>
    public const long MaxAnswerBodyBytes = 1L * 1024 * 1024;

    /// <summary>The largest body accepted from <paramref name="api"/>.</summary>
    public static long MaxBodyBytes(Api api) => api == Api.chapters ? MaxScriptBodyBytes : MaxAnswerBodyBytes;

    // Enough of a body to see what came back; a whole script would only fill the log viewer.
    private const int LoggedBodyLength = 4000;

    private string Url => UrlOf(p_Api, p_AddUrl);

    private string LoggedUrl => LogMask.Url(Url) + "?" + LogMask.Form(p_Param);

    // One run is one attempt: send, watch the clock, and act on whatever came back.
    private IEnumerator<Wait> Attempt()
    {
        // Each attempt gets the whole time-out for itself.
        Elapsed_Time = 0;
        string url = Url;
        string authorization = OrvaneManager.CurrentSercerHeaders + " " + p_AddHeader;
        // A GET carries only the URL, so whatever it has to pass must already be in p_AddUrl. A
        // PUT without bytes sends a pair of quotes, an empty JSON string, instead of an empty
        // body.
        var request = p_Type switch
        {
            RequestType.Post => Host.Web.PostForm(url, p_Param),
            RequestType.Put => Host.Web.Put(url, p_byte.Length == 0 ? "\"\""u8.ToArray() : p_byte, "application/x-www-form-urlencoded"),
            _ => Host.Web.Get(url),
        };
        request.MaxBodyBytes = MaxBodyBytes(p_Api);
        _request = request;
        if (!TrySetAuthorization(request, authorization))
            yield break;
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "URL : {0}?{1}\n{2}\nType : {3}",
            LogMask.Url(url), LogMask.Form(p_Param), "Authorization : " + LogMask.Authorization(authorization), p_Type));
        request.Send();
        var watch = StartRoutine(TimeOutWatch(request));
        yield return Wait.For(request.Completion);
        // Elapsed_Time is shared, so a watch left running would add its seconds to those of the
        // next attempt and cut its time short.
        StopRoutine(watch);
        // The time-out has already shown its popup, or the connection was dropped on purpose;
        // deciding now would report the same request twice.
        if (request.Result == WebResult.Aborted || _finished)
            yield break;
        Decide(request);
    }

    // A token holding a line break cannot be sent; that is a broken answer from earlier, not a reason to hang.
    private bool TrySetAuthorization(WebRequest request, string authorization)
    {
        try
        {
            request.SetRequestHeader("Authorization", authorization);
            return true;
        }
        catch (ArgumentException e)
        {
            Host.Log.Warning($"{p_Api}: {e.Message}");
            ShowErrorPopup();
            End();
            // Popup and clean-up are done by now, so the calling routine only has to stop.
            return false;
        }
    }

    private IEnumerator<Wait> TimeOutWatch(WebRequest request)
    {
        // The test comes before the wait and includes the limit: with TimeOut_Time at 20 the loop
        // runs for 0 through 20, so the time-out strikes after 21 waits of one second.
        while (Elapsed_Time <= TimeOut_Time)
        {
            yield return Wait.Seconds(1);
            Elapsed_Time += 1;
        }
        // The answer arrived during the last wait; Attempt deals with it.
        if (request.IsDone)
            yield break;
        var detail = JsonNode.NewObject()
            .Set("url", LogMask.Url(request.Url))
            .Set("internetReachability", ReachabilityText(Host.Application.Reachability));
        // Set before the connection is released, so that Attempt stops at its own check if the
        // release wakes it. The address was read into the detail above while the request was still
        // held.
        _finished = true;
        ReleaseRequest();
        GameObject.Destroy();
        ShowOverlayElement(ConnectingType.Connect, false);
        ShowOverlayElement(ConnectingType.Createing, false);
        HideOwnOverlay();
        Host.Log.Notable($"Server TIME OUT\nCall Back Type : {p_Type}\nCall Back API : {p_Api}\n");
        TrackingEvents.Post(Host, "Trackings_firstOpen", "front_time_out", new WebForm().Add("detail", detail.ToJson()));
        bool login = GameData.IsLogin;
        ShowMessage(MessageCanvasCtr.MessageType.ServerError,
            login ? GameData.UI_Label("connection_error") : LocalWord("connection_error"),
            login ? GameData.UI_Label("connection_time_out") : LocalWord("connection_time_out"),
            login ? GameData.UI_Label("home_button_common") : LocalWord("retry_button"));
    }

    private void Decide(WebRequest request)
    {
        switch (request.Result)
        {
            case WebResult.ProtocolError:
                OnHttpError(request);
                break;
            case WebResult.Success when request.ResponseCode == 200:
                OnOk(request);
                break;
            // Only 200 counts as an answer: a 204, say, is a success on the wire but ends here as
            // a failure.
            case WebResult.Success:
                OnFailureStatus(request.ResponseCode);
                break;
            case WebResult.DataProcessingError:
                // A body past its cap is refused as it is: sending it again would only fetch it again.
                Host.Log.Warning($"{p_Api}: {request.Error}");
                OnFailureStatus(request.ResponseCode);
                break;
            default:
                OnNetworkError(request);
                break;
        }
    }

    private void OnNetworkError(WebRequest request)
    {
        Host.Log.Notable(string.Create(CultureInfo.InvariantCulture,
            $"Server NETWORK ERROR\nCall Back API : {p_Api}\nAttempt : {ReStartCnt + 1} of {SilentRetries + 1}\n{request.Error}\nURL : {LoggedUrl}"));
        // The next attempt starts at once and the overlay stays up meanwhile. ReStartCnt is not
        // reset when the reader accepts a retry in AskRetry, so each "yes" there buys a single
        // attempt before the question returns.
        if (ReStartCnt < SilentRetries)
        {
            ReStartCnt++;
            ReleaseRequest();
            StartRoutine(Attempt());
            return;
        }
        ShowOverlayElement(ConnectingType.Connecting, false);
        if (OrvaneManager.CurrentDebugMode)
        {
            ShowMessage(MessageCanvasCtr.MessageType.ServerError, "ERROR CODE : " + request.ResponseCode, request.Error, HomeWord());
            End();
        }
        else if (!GameData.IsLogin)
        {
            // No End here: the "yes" button of AskRetry starts Attempt on this same object, which
            // must therefore stay alive. That button also brings the overlay back.
            HideOwnOverlay();
            ReleaseRequest();
            AskRetry();
        }
        else
        {
            ShowMessage(MessageCanvasCtr.MessageType.ServerError, GameData.UI_Label("connection_error"),
                GameData.UI_Label("game_error_description"), GameData.UI_Label("home_button_common"));
            End();
        }
    }

    private void OnHttpError(WebRequest request)
    {
        Host.Log.Notable($"HTTPS ERROR : {request.ResponseCode}\n{request.Error}\nURL : {LoggedUrl}");
        // No retry, since the server did answer. Status and error are read before End disposes the
        // request, and the raw error text is shown in debug mode only.
        ShowMessage(MessageCanvasCtr.MessageType.ServerError, "ERROR CODE : " + request.ResponseCode,
            OrvaneManager.CurrentDebugMode ? request.Error : Word("game_error_description"), HomeWord());
        End();
    }

    private void OnFailureStatus(long status)
    {
        if (p_Connecting)
            ShowConnectingCanvas(false);
        LogFailure(status);
        ShowErrorPopup();
        End();
    }

    private void OnOk(WebRequest request)
    {
        if (p_Connecting)
            ShowConnectingCanvas(false);
        if (!JsonNode.TryParse(request.Text, out var json, out _) || !json.IsObject)
        {
            // A cut or garbled body is a server fault, not an answer for the caller.
            LogFailure(request.ResponseCode);
            ShowErrorPopup();
            End();
            return;
        }
        // A "meta" object means the backend has something to say instead of data, even under
        // status 200, so the callbacks are not run for this answer.
        var meta = json["meta"];
        if (meta.IsObject)
        {
            OnMeta(meta);
            return;
        }
        // Checked first because masking a long body is wasted work when nothing is logged.
        if (Host.Log.Enabled)
        {
            Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "server success {0}秒\nURL : {1}\n{2}",
                Elapsed_Time, LoggedUrl, LogMask.Body(request.Text, LoggedBodyLength)));
        }
        ReleaseRequest();
        // Callbacks receive the whole body, not just its "data" member, or null when "data" is
        // null. The object is destroyed only afterwards, so InFlight still counts this request
        // while they run.
        RunCallbacks(json["data"].IsNull ? null : json);
        GameObject.Destroy();
    }

    private void OnMeta(JsonNode meta)
    {
        if (meta.HasKey("token"))
        {
            ReleaseRequest();
            // One refresh per request: if the resent request is told again that its token is bad,
            // the popup appears instead of an endless loop. Without a user id there is nothing to
            // ask a new token for.
            if (!string.IsNullOrEmpty(GameData.User_ID) && !_tokenRefreshed)
            {
                _tokenRefreshed = true;
                StartRoutine(RefreshToken());
            }
            else
            {
                ShowErrorPopup();
            }
            return;
        }
        // The presence of the key decides; its value is not read.
        if (meta.HasKey("isMaintenance"))
        {
            var (title, text) = MaintenanceTexts.For(DeviceLanguage.Name(Host.Application));
            ShowMessage(MessageCanvasCtr.MessageType.Maintenance, title, text, "OK");
            End();
            return;
        }
        ShowErrorPopup();
        End();
    }

    private void LogFailure(long status) =>
        Host.Log.Notable($"Server FAILURE\nResponse Code : {status}\nCall Back Type : {p_Type}\nCall Back API : {p_Api}\n");

    private static string ReachabilityText(Reachability reachability) => reachability switch
    {
        Reachability.None => "Not Reachable",
        // A desktop has no carrier network: whatever reaches out goes through the local network.
        _ => "Wifi Network",
    };
}
