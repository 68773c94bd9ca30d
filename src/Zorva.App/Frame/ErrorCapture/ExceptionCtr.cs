using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Diagnostics;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;

namespace Zorva.App.Frame.ErrorCapture;

/// <summary>Reports every logged error or exception to the backend and shows the error popup (quit or contact support).</summary>
public sealed class ExceptionCtr : Component
{
    public const string NoText = "json is null";

    public IMessagePopup? Message;

    private IDisposable? _listener;
    private bool _handling;

    public void HandleLog(string? condition, string? stackTrace, LogLevel type)
    {
        if (Message is null && Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<IMessagePopup>() is { } found)
            Message = found;
        // A fault while reporting a fault must not report itself without end.
        if (type is not (LogLevel.Error or LogLevel.Exception) || _handling)
            return;
        _handling = true;
        try
        {
            Post_Trackings_Error(Report(condition, stackTrace).ToJson());
            ShowPopup(condition, stackTrace);
        }
        finally
        {
            _handling = false;
        }
    }

    public void Post_Trackings_Error(string detail) =>
        TrackingEvents.Post(Host, "Trackings_UnityError", "unity_error", new WebForm().Add("detail", detail));

    /// <summary>The report sent as the event's detail, members in their fixed order.</summary>
    public static JsonNode Report(string? condition, string? stackTrace) => JsonNode.NewObject()
        .Set("condition", string.IsNullOrEmpty(condition) ? NoText : Relative(condition))
        .Set("stackTrace", string.IsNullOrEmpty(stackTrace) ? NoText : Relative(stackTrace))
        .Set("user_id", GameData.User_ID ?? "")
        .Set("normal_logs", Relative(LogHandler.returnJson()));

    // Where the data folder lies on this machine (a user's home, their name) is nobody else's business.
    private static string Relative(string text)
    {
        string? data = GameData.Host?.Application.DataPath;
        if (string.IsNullOrEmpty(data))
            return text;
        string folder = data.TrimEnd('/', '\\');
        return text.Replace(folder + "/", "", StringComparison.Ordinal).Replace(folder + "\\", "", StringComparison.Ordinal)
            .Replace(folder, ".", StringComparison.Ordinal);
    }

    protected override void OnEnable() =>
        _listener ??= Host.Application.AddLogListener(entry => HandleLog(entry.Message, entry.StackTrace, entry.Level));

    protected override void OnDisable()
    {
        _listener?.Dispose();
        _listener = null;
    }

    private void ShowPopup(string? condition, string? stackTrace)
    {
        if (Message is null)
            return;
        string text;
        if (OrvaneManager.CurrentDebugMode)
        {
            Message.Error_condition = condition ?? "";
            Message.Error_stackTrace = stackTrace ?? "";
            text = condition ?? "";
        }
        else
        {
            text = Word("game_error_description");
        }
        Message.ActivePopup(MessageCanvasCtr.MessageType.Error, Word("game_error"), text, Word("exit_button_common"), Word("support_contact"));
    }

    // Errors before the login have no server words yet; the app's own labels stand in.
    private static string Word(string key)
    {
        if (GameData.IsLogin)
            return GameData.UI_Label(key);
        if (GameData.Now_LocalLabel is null)
            GameData.LoadLocalLang();
        return GameData.UI_Local_Label(key);
    }
}
