/*
 * Stands in for the three canvases in API tests: calls are stored instead of drawn, and tests read
 * them back.
 */
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.Engine.Scene;

namespace Zorva.App.Tests.Api;

/// <summary>Message, common and connecting canvases that record what they were asked to show.</summary>
public sealed class RecordingCanvases : Component, IMessagePopup, ICommonPopup, IConnectingOverlay
{
    public List<(MessageCanvasCtr.MessageType Type, string Title, string Descri, string Btn, string Btn2)> Messages { get; } = [];

    /// <summary>
    /// The callbacks are kept but not run, so a test plays a button press by invoking one.
    /// </summary>
    public List<(string Title, string Descri, string[] Buttons, Action[] Callbacks)> Commons { get; } = [];

    /// <summary>
    /// Holds the latest state per overlay part; a missing key means that the part was never
    /// switched.
    /// </summary>
    public Dictionary<string, bool> Overlay { get; } = [];

    public int Closed { get; private set; }

    public string Error_condition { get; set; } = "";

    public string Error_stackTrace { get; set; } = "";

    public void ActivePopup(MessageCanvasCtr.MessageType type, string title, string descri, string btn, string btn2) =>
        Messages.Add((type, title, descri, btn, btn2));

    public void OpenPopup_Normal(string title, string descri, string[] button, Action[] callback) =>
        Commons.Add((title, descri, button, callback));

    /// <summary>
    /// Counts calls, whether or not a popup was opened before.
    /// </summary>
    public void ClosePopup() => Closed++;

    public void ActiveConect(bool active) => Overlay["Content"] = active;

    public void ActiveCreateing(bool active) => Overlay["Createing"] = active;

    public void ActiveConnecting(bool active) => Overlay["Connecting"] = active;
}
